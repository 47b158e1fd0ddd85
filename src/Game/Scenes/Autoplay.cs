using Engine;
using Engine.Sdk;
using Vintrel.Gameplay.Dravik;

namespace Game.Scenes;

/// <summary>
/// Plays one race unattended: once the menu is interactive it presses Play, the player's car drives
/// itself (<see cref="PlayerAutopilot"/>) to the finish, and an advert in the way is closed with its
/// close button, as a player would.
/// </summary>
public sealed class Autoplay : Component
{
    static Autoplay() => RunState.Register(typeof(Autoplay), Disarm);

    private static bool armed;
    private bool pressed;

    /// <summary>The next menu that becomes interactive starts the run.</summary>
    public static void Arm()
    {
        if (armed) return;
        armed = true;
        UIMenuCtrl.MenuReady += OnMenuReady;
    }

    public static void Disarm()
    {
        armed = false;
        UIMenuCtrl.MenuReady -= OnMenuReady;
    }

    private static void OnMenuReady()
    {
        Disarm();
        new GameObject("Autoplay").AddComponent<Autoplay>();
    }

    public override void Update()
    {
        var ad = (Sdks.Adverts as LocalAdMediation)?.Current ?? (Sdks.InterstitialClient as LocalInterstitialClient)?.Current;
        if (ad != null)
        {
            if (!ad.IsClosed) ad.CloseButton.Press();
            return;
        }
        if (pressed) return;
        var play = UIMenuCtrl.Instance?.UIButtonCtrl?.btnPlay;
        var player = DravikController.Instance?.PlayerCar;
        if (play == null || player == null) return;
        if (player.GetComponent<PlayerAutopilot>() == null) player.GameObject.AddComponent<PlayerAutopilot>();
        pressed = true;
        play.Press();
    }
}
