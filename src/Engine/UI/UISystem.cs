namespace Engine.UI;

/// <summary>
/// Drives the UI of a world: before the frame's callbacks it lays out every canvas and routes the
/// pointer; after the late callbacks it lays out again so drawing sees this frame's changes.
/// </summary>
public sealed class UISystem : WorldSystem
{
    private readonly List<Canvas> canvases = new();
    private long sequence;

    public UISystem() { Events = new EventSystem(this); }

    public override int Order => 1000;
    public EventSystem Events { get; }
    /// <summary>Enabled canvases, in drawing order (lowest sort order first).</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    public static UISystem Get() => World.Current.GetSystem<UISystem>();
    public static UISystem? Current => World.Current.FindSystem<UISystem>();

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.Sequence = ++sequence;
        canvases.Add(c);
        SortCanvases();
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void SortCanvases()
    {
        // Insertion sort: stable, no allocation, lists are short.
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i]; var j = i - 1;
            while (j >= 0 && Compare(canvases[j], c) > 0) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
        static int Compare(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence);
    }

    public override void PreUpdate()
    {
        LayoutAll();
        Events.Process();
    }

    public override void LateUpdate() => LayoutAll();

    public override void OnObjectDestroyed(GameObject obj)
    {
        if (Events.Selected == obj) Events.SetSelectedGameObject(null);
    }

    /// <summary>Fits every root canvas to the window and lays out its tree.</summary>
    public void LayoutAll()
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            c.FitToScreen();
            LayoutPass.Run(c.RectTransform);
        }
    }
}
