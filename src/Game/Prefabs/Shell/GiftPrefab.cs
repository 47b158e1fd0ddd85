/*
 * Builds the gift dialog in code and hands its pieces to a PopUpGifts component, which then drives
 * them. The dialog starts hidden, with the box closed and only OPEN and the close button ready;
 * the award, the burst and COLLECT wait switched off. OPEN calls OpenGiftBox, while close and
 * COLLECT both call HidePopUp. The box's movement is a two-state animator, started by the trigger
 * that PopUpGifts names. SpinSlowly and BurstFade are small helpers that run by themselves once
 * their object is active.
 */
using System.Numerics;
using Core.Audio;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Vintrel.Gameplay.Dravik;

namespace Game.Prefabs.Shell;

/// <summary>The gift-box pop-up offered after some races: a wrapped box that an advert opens onto a new car.</summary>
public static class GiftPrefab
{
    public const int SortOrder = 23;
    /// <summary>
    /// Length given to the "Open" clip; a new value changes the pace of the shake and the lid
    /// flight together, as both are curves of the same clip.
    /// </summary>
    public const float OpenSeconds = 0.9f;

    public sealed record Parts(PopUpGifts Gifts, Button Open, Button Close, Button Collect);

    public static Parts Build(CarList? carList)
    {
        var canvas = ShellUi.Canvas("GiftCanvas", SortOrder);
        var (over, box, title, close) = SettingsPrefab.Frame(canvas.Transform, "Gift", new Vector2(900, 1220), "A GIFT FOR YOU");
        // Sits on its own object beside the box, so switching the box off does not switch off the
        // component that controls it.
        var gifts = new GameObject("PopUpGifts", canvas.Transform).AddComponent<PopUpGifts>();
        gifts.container = box.GameObject;
        gifts.overBg = over;
        gifts.Title = title;
        gifts.popUp = box.GameObject;
        gifts.carList = carList;
        // Overshoots to 1.12 at 0.7 of the way, then settles at exactly 1, which gives the pop.
        gifts.showEase = AnimationCurve.Smooth((0f, 0f), (0.7f, 1.12f), (1f, 1f));
        // Looks the car up by id to choose the side view for its tier; an id absent from the
        // catalogue falls back to tier 1.
        gifts.carPicture = car => ShellArt.SpriteOf(ShellArt.CarSide(CarCatalogue.Entries.FirstOrDefault(e => e.Id == car.id)?.Tier ?? 1));

        var stage = UIFactory.CreateObject("Stage", box.Transform, new Vector2(700, 620));
        stage.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(700, 620));
        var rays = ShellUi.Picture(stage.Transform, ShellArt.Glow(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 680), new Color(1f, 0.8f, 0.35f, 0.55f), "Glow");
        rays.GameObject.AddComponent<SpinSlowly>();

        // The closed box: a base and a lid the animator lifts off.
        var giftbox = UIFactory.CreateObject("GiftBox", stage.Transform, new Vector2(400, 420));
        giftbox.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(400, 420));
        var baseImg = ShellUi.Picture(giftbox.Transform, ShellArt.GiftBase(), new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(384, 288), null, "Base");
        var lid = ShellUi.Picture(giftbox.Transform, ShellArt.GiftLid(), new Vector2(0.5f, 0f), new Vector2(0, 330), new Vector2(400, 200), null, "Lid");
        gifts.gifbox = giftbox.GameObject;
        var animator = giftbox.GameObject.AddComponent<Animator>();
        // Must come after the lid is placed, because the animation takes the lid's current
        // position as its resting place.
        animator.Controller = BoxAnimation(giftbox.Transform, lid.RectTransform, baseImg.RectTransform);
        gifts.animator = animator;

        var award = UIFactory.CreateObject("Award", stage.Transform, new Vector2(640, 420));
        award.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(640, 420));
        gifts.carImage = ShellUi.Picture(award.Transform, ShellArt.CarSide(1), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(600, 262), CarCatalogue.Palette[0], "Car");
        gifts.txtCarName = ShellUi.Text(award.Transform, "", 64, ShellArt.Cream, new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(600, 100), true, "CarName");
        award.GameObject.SetActive(false);
        gifts.award = award.GameObject;

        var particle = ShellUi.Picture(stage.Transform, ShellArt.Glow(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 900), new Color(1f, 0.95f, 0.7f, 0.8f), "Burst");
        particle.GameObject.AddComponent<BurstFade>();
        // Has to start inactive: the flash begins on enabling, so it would otherwise play out
        // before the box is opened.
        particle.GameObject.SetActive(false);
        gifts.uiParticle = particle.GameObject;

        var open = ShellUi.PillButton(box.Transform, "OPEN", MenuPrefab.PlayColor, new Vector2(0.5f, 0f), new Vector2(30, 150), new Vector2(420, 130), 58, "BtnOpen");
        ShellUi.Picture(open.Transform, ShellArt.AdBadge(), new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(80, 80), null, "Badge");
        // Takes the same height and size as OPEN and nearly the same spot, so the two must not be
        // active together.
        var collect = ShellUi.PillButton(box.Transform, "COLLECT", ShellArt.Orange, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(420, 130), 58, "BtnCollect");
        collect.GameObject.SetActive(false);
        gifts.btnHide = [open.GameObject, close.GameObject];
        gifts.btnShow = collect.GameObject;

        // The sound is optional: without an AudioController the click still does its work.
        open.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); gifts.OpenGiftBox(); });
        close.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); gifts.HidePopUp(); });
        collect.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); gifts.HidePopUp(); });
        over.SetActive(false);
        box.GameObject.SetActive(false);
        return new Parts(gifts, open, close, collect);
    }

    /// <summary>"Closed" rests the lid on the box; "Open" shakes the box, then flips the lid up and away.</summary>
    private static AnimatorController BoxAnimation(Transform box, RectTransform lid, RectTransform body)
    {
        // Read once while the lid is at rest; both clips measure from it, so repeated openings do
        // not drift.
        var lidHome = lid.AnchoredPosition;
        var controller = new AnimatorController();
        controller.AddParameter(PopUpGifts.OpenTrigger, AnimatorParameterType.Trigger);
        var layer = controller.AddLayer("Base");
        // Writes the same four values that the "Open" clip moves, so a return to this state undoes
        // an earlier opening completely.
        var closed = layer.AddState("Closed", new AnimationClip("Closed", 0.1f, _ =>
        {
            lid.AnchoredPosition = lidHome;
            lid.Transform.LocalRotation = Quaternion.Identity;
            box.LocalRotation = Quaternion.Identity;
            body.LocalScale = Vector3.One;
        }));
        closed.AddTransition("Open", AnimatorCondition.Trigger(PopUpGifts.OpenTrigger));
        layer.AddState("Open", new AnimationClip("Open", OpenSeconds, t =>
        {
            // The swing starts at up to 6 degrees and shrinks evenly to 0 at t = 0.45 (up to 3
            // degrees at t = 0.225), so the box comes to rest without a jump.
            var shake = t < 0.45f ? MathF.Sin(t * 70f) * 6f * (1 - t / 0.45f) : 0f;
            box.LocalRotation = Mathx.Euler(0, 0, shake);
            // Half a sine wave: at t = 0.225 the height is 0.94 and the width 2 - 0.94 = 1.06, and
            // both are back at 1 by t = 0.45.
            var squash = t < 0.45f ? 1f - 0.06f * MathF.Sin(t / 0.45f * MathF.PI) : 1f;
            body.LocalScale = new Vector3(2f - squash, squash, 1);
            // The lid leaves at t = 0.4, just before the shake ends, and lift reaches 1 at t = 1.
            var lift = Mathx.Clamp01((t - 0.4f) / 0.6f);
            // The squared term slows the climb: lift 0.5 gives an offset of (90, 145), and lift 1
            // gives (180, 260).
            lid.AnchoredPosition = lidHome + new Vector2(lift * 180f, lift * 320f - lift * lift * 60f);
            lid.Transform.LocalRotation = Mathx.Euler(0, 0, -lift * 40f);
        }));
        layer.DefaultState = "Closed";
        return controller;
    }
}

/// <summary>Turns a picture slowly (the rays behind the gift).</summary>
public sealed class SpinSlowly : Component
{
    public float degreesPerSecond = 18f;

    /// <summary>
    /// Scaling by the frame time keeps the speed independent of frame rate; 18 degrees a second is
    /// one turn in 20 seconds.
    /// </summary>
    public override void Update() => Transform.LocalRotation *= Mathx.Euler(0, 0, degreesPerSecond * Time.DeltaTime);
}

/// <summary>A flash that grows and fades each time it is shown.</summary>
public sealed class BurstFade : Component
{
    private float age;

    /// <summary>
    /// Restarting the age here is what lets the same object flash again after being switched off
    /// and on.
    /// </summary>
    public override void OnEnable() => age = 0;

    public override void Update()
    {
        age += Time.DeltaTime;
        // Runs from 0 to 1 in 0.8 seconds and then holds. At 0.4 seconds the scale is 0.8 and the
        // alpha 0.4; from 0.8 seconds on the picture stays active but fully transparent.
        var t = Mathx.Clamp01(age / 0.8f);
        Transform.LocalScale = Vector3.One * (0.4f + 0.8f * t);
        if (GameObject.GetComponent<Image>() is { } image) image.Color = image.Color with { A = 0.8f * (1 - t) };
    }
}
