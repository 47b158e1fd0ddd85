using System.Numerics;
using Engine.UI;

namespace Engine.Sdk;

/// <summary>
/// A full-window advert of the stand-in facade: a dark screen that swallows every touch, a card
/// with the advert's name and a countdown, and a close button. When the countdown ends the advert
/// counts as completed (and closes itself unless told to wait for the button); closing it earlier
/// leaves it not completed. Runs on real time, so a paused game does not stop it.
/// </summary>
public sealed class AdOverlay : Component
{
    public const int SortOrder = 32000;

    private Action<bool>? finished;
    private Label? countdown;
    private int shownSeconds = -1;
    private bool autoClose;
    private bool rewarded;

    public AdKind Kind { get; private set; }
    public string Title { get; private set; } = "";
    public float Remaining { get; private set; }
    public bool Completed { get; private set; }
    public bool IsClosed { get; private set; }
    public Button CloseButton { get; private set; } = null!;
    public string CountdownText => countdown?.Text ?? "";

    /// <summary>Puts an advert on screen; <paramref name="finished"/> gets whether it completed, once, when it closes.</summary>
    public static AdOverlay Open(AdKind kind, string title, float seconds, bool autoClose, Action<bool> finished)
    {
        var canvas = UIFactory.CreateCanvas("Advert " + kind, SortOrder);
        canvas.GameObject.DontDestroyOnLoad();
        var shade = UIFactory.CreatePanel(canvas.Transform, new Color(0.05f, 0.05f, 0.08f, 0.94f), "Shade");
        shade.RaycastTarget = true;

        var card = UIFactory.CreateImage(canvas.Transform, new Vector2(900, 1100), new Color(0.98f, 0.78f, 0.16f), null, "Card");
        UIFactory.CreateLabel(card.Transform, "Advertisement", 90, new Color(0.1f, 0.1f, 0.12f), TextAnchor.MiddleCenter, new Vector2(860, 150), "Heading")
            .RectTransform.AnchoredPosition = new Vector2(0, 320);
        UIFactory.CreateLabel(card.Transform, title, 64, new Color(0.1f, 0.1f, 0.12f), TextAnchor.MiddleCenter, new Vector2(860, 120), "Title")
            .RectTransform.AnchoredPosition = new Vector2(0, 150);
        var count = UIFactory.CreateLabel(card.Transform, "", 72, new Color(0.55f, 0.08f, 0.08f), TextAnchor.MiddleCenter, new Vector2(860, 120), "Countdown");
        count.RectTransform.AnchoredPosition = new Vector2(0, -120);

        var close = UIFactory.CreateButton(canvas.Transform, "Close", new Color(0.9f, 0.9f, 0.92f), new Color(0.1f, 0.1f, 0.12f), 48,
            new Vector2(240, 110), "Close");
        close.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -60), new Vector2(240, 110));

        var overlay = canvas.GameObject.AddComponent<AdOverlay>();
        overlay.Kind = kind;
        overlay.Title = title;
        overlay.rewarded = kind is AdKind.RewardedVideo or AdKind.RewardedInterstitial;
        overlay.Remaining = MathF.Max(0, seconds);
        overlay.autoClose = autoClose;
        overlay.finished = finished;
        overlay.countdown = count;
        overlay.CloseButton = close;
        close.OnClick.AddListener(overlay.Close);
        overlay.ShowCountdown();
        return overlay;
    }

    public override void Update()
    {
        if (IsClosed || Completed) return;
        Remaining = MathF.Max(0, Remaining - Time.UnscaledDeltaTime);
        if (Remaining > 0)
        {
            ShowCountdown();
            return;
        }
        Completed = true;
        if (autoClose) Close();
        else if (countdown != null) countdown.Text = rewarded ? "Reward earned" : "Advert finished";
    }

    /// <summary>Closes the advert (the close button does this); a second call does nothing.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        GameObject.Destroy(GameObject);
        var done = finished;
        finished = null;
        try { done?.Invoke(Completed); }
        catch (Exception e) { Log.Error($"Advert: the closing handler threw {e.GetType().Name}: {e.Message}"); }
    }

    public override void OnDestroy()
    {
        // Destroyed from outside (a world reset): the advert counts as closed early.
        if (!IsClosed) Close();
    }

    private void ShowCountdown()
    {
        var whole = (int)MathF.Ceiling(Remaining);
        if (whole == shownSeconds || countdown == null) return;
        shownSeconds = whole;
        countdown.Text = (rewarded ? "Reward in " : "Closes in ") + whole;
    }
}
