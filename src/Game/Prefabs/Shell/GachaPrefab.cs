/*
 * Builds the reward dialog and the cards it shows, with the card flip computed in code. Build lays
 * out the backdrop, grid, note and button, leaves them closed, and gives the controller a delegate
 * that makes cards through Card. Card stacks a back and a front, the front holding one face per
 * kind of prize, and passes the moving parts to Reveal. Reveal returns an animator controller
 * whose clips set face, scale and glow from the clip's time alone, apart from one flag that keeps
 * the sound to a single play.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Vintrel.Gameplay.Dravik;

namespace Game.Prefabs.Shell;

/// <summary>
/// The gacha result dialog over the store, and its card template: a card lies face down, then
/// flips over with a flash of light and the prize sound, and settles with a soft glow.
/// </summary>
public static class GachaPrefab
{
    public const int SortOrder = 25;
    /// <summary>
    /// Shared by the grid, the controller's default and the card itself, so a card fills its cell
    /// exactly.
    /// </summary>
    public static readonly Vector2 CellSize = new(ShellArt.CardWidth, ShellArt.CardHeight);
    /// <summary>
    /// Has to stay shorter than RevealSeconds: the difference, 0.25 s here, is the time left for
    /// the closing pop.
    /// </summary>
    public const float FlipSeconds = 0.5f;
    public const float RevealSeconds = 0.75f;
    public static readonly Color GlowColor = new(1f, 0.78f, 0.3f);

    public static GachaController Build(CarList? carList)
    {
        var canvas = ShellUi.Canvas("GachaCanvas", SortOrder);
        var rootRt = UIFactory.CreateObject("Gacha", canvas.Transform);
        rootRt.Stretch();
        var over = UIFactory.CreatePanel(rootRt.Transform, new Color(0.02f, 0.03f, 0.08f, 0.86f), "Over");
        over.RaycastTarget = true;
        var container = UIFactory.CreateObject("Container", rootRt.Transform);
        container.Stretch();

        // Decoration only: the dialog gets no reference to it, and it appears and disappears with
        // the container.
        var burst = ShellUi.Picture(container.Transform, ShellArt.Glow(), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1300, 1300), new Color(1f, 0.6f, 0.2f, 0.28f), "Burst");
        var title = ShellUi.Text(container.Transform, "YOUR REWARDS", 76, ShellArt.Cream, new Vector2(0.5f, 0.5f), new Vector2(0, 470), new Vector2(900, 120), true, "Title");
        title.BestFit = true;
        title.MinSize = 40;

        var gridRt = UIFactory.CreateObject("Grid", container.Transform, new Vector2(1000, 560));
        gridRt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1000, 560));
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = CellSize;
        grid.Spacing = new Vector2(16, 24);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five columns with four gaps of 16 leave 1000 - 64 = 936 units, so a card may be about
        // 187 wide before a row outgrows the grid.
        grid.ConstraintCount = 5;
        grid.ChildAlignment = TextAnchor.MiddleCenter;

        var empty = ShellUi.Text(container.Transform, "No prize this time.", 52, ShellArt.Cream, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 100), false, "Empty");
        // Switched off by itself, so opening the container does not show it; the controller turns
        // it on through emptyNote.
        empty.GameObject.SetActive(false);

        var close = ShellUi.PillButton(container.Transform, "COLLECT", MenuPrefab.PlayColor, new Vector2(0.5f, 0.5f), new Vector2(0, -420), new Vector2(440, 130), 56, "BtnClose");

        var dialog = rootRt.GameObject.AddComponent<GachaController>();
        dialog.overBg = over.GameObject;
        dialog.container = container.GameObject;
        dialog.gridLayout = grid;
        dialog.defaultCellSize = CellSize;
        // Each call builds a new card with its own parts and animation state, and nothing is built
        // until the controller asks for one.
        dialog.cardTemplate = () => Card(carList);
        dialog.btnClose = close.GameObject;
        dialog.emptyNote = empty.GameObject;
        close.OnClick.AddListener(() => global::Core.Audio.AudioController.Instance?.Play("button"));
        close.OnClick.AddListener(dialog.HidePopUp);
        _ = burst;

        // The button is closed separately from its parent container, so opening the dialog does
        // not yet show it; the controller holds it as btnClose.
        close.GameObject.SetActive(false);
        over.GameObject.SetActive(false);
        container.GameObject.SetActive(false);
        return dialog;
    }

    /// <summary>The card template: face down until its "Card_Idle" state turns it over.</summary>
    public static GameObject Card(CarList? carList)
    {
        var rt = UIFactory.CreateObject("GachaCard", new GameObject("CardHolder").Transform, CellSize);
        // Detaches the card, so it is returned without a parent for the caller to place. Passing
        // false keeps the local values instead of preserving the world position.
        rt.Transform.SetParent(null, false);
        var card = rt.GameObject.AddComponent<GachaCard>();
        card.carList = carList;

        // A sibling of the flip object and not its child, so the glow keeps its full width while
        // the card narrows. It starts fully transparent.
        var glow = ShellUi.Picture(rt.Transform, ShellArt.Glow(), new Vector2(0.5f, 0.5f), Vector2.Zero, CellSize * 1.9f, GlowColor.WithAlpha(0), "Glow");
        // Only this object is scaled by the animation. The card's root, which the grid lays out,
        // keeps its size.
        var flip = UIFactory.CreateObject("Flip", rt.Transform);
        flip.Stretch();
        var back = UIFactory.CreateImage(flip.Transform, CellSize, Color.White, ShellArt.SpriteOf(ShellArt.CardBack()), "Back");
        back.RectTransform.Stretch();
        back.RaycastTarget = false;
        var front = UIFactory.CreateImage(flip.Transform, CellSize, Color.White, ShellArt.SpriteOf(ShellArt.CardFront()), "Front");
        front.RectTransform.Stretch();
        front.RaycastTarget = false;

        var gift = ShellUi.Picture(front.Transform, ShellArt.GiftBox(), new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(130, 130), new Color(1, 1, 1, 0.3f), "GiftBox");
        card.giftbox = gift.Transform;

        var carFace = UIFactory.CreateObject("CarFace", front.Transform, new Vector2(170, 150));
        carFace.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 150));
        card.carImage = ShellUi.Picture(carFace.Transform, ShellArt.CarSide(1), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(168, 74), null, "Car");
        ShellUi.Text(carFace.Transform, "NEW CAR", 26, ShellArt.Red, new Vector2(0.5f, 0.5f), new Vector2(0, -52), new Vector2(170, 36), true, "Caption");
        card.carObj = carFace.GameObject;
        card.drawCar = (image, index) =>
        {
            var models = DravikController.carModels;
            // Null when the list is missing, the index is out of range or the entry itself is
            // null; the two choices below then fall back to values of their own.
            var model = models != null && index >= 0 && index < models.Count ? models[index] : null;
            // Without a positive tier the index decides, three cars to a tier: index 4 gives 1 + 1
            // = 2. Index 9 would give 4, which the clamp below brings down to 3.
            var tier = model is { tier: > 0 } ? model.tier : 1 + index / 3;
            image.Sprite = ShellArt.SpriteOf(ShellArt.CarSide(Math.Clamp(tier, 1, 3)));
            image.Color = model is { carColors.Count: > 0 } ? model.carColors[0].color : ShellArt.Red;
        };

        var coinFace = UIFactory.CreateObject("CoinFace", front.Transform, new Vector2(170, 170));
        coinFace.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        ShellUi.Picture(coinFace.Transform, ShellArt.GemIcon(), new Vector2(0.5f, 0.5f), new Vector2(0, 24), new Vector2(96, 96), null, "Gem");
        var amount = ShellUi.Text(coinFace.Transform, "0", 44, new Color(0.1f, 0.3f, 0.6f), new Vector2(0.5f, 0.5f), new Vector2(0, -52), new Vector2(170, 56), true, "Amount");
        amount.BestFit = true;
        amount.MinSize = 22;
        card.txtCoinAmount = amount;
        card.coinObj = coinFace.GameObject;

        var boosterFace = UIFactory.CreateObject("BoosterFace", front.Transform, new Vector2(170, 170));
        boosterFace.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
        card.boosterImage = ShellUi.Picture(boosterFace.Transform, ShellArt.BoosterPicture(0), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(120, 120), null, "Booster");
        card.boosterObj = boosterFace.GameObject;
        // The array position equals the picture number, 0 to 4, so a booster's index picks its
        // sprite directly.
        card.boosterSprite = Enumerable.Range(0, 5).Select(i => (Sprite?)ShellArt.SpriteOf(ShellArt.BoosterPicture(i))).ToArray();

        card.animator = rt.GameObject.AddComponent<Animator>();
        card.animator.Controller = Reveal(card, flip.Transform, back.GameObject, front.GameObject, glow);
        return rt.GameObject;
    }

    /// <summary>
    /// The card's states: "Card_Hidden" face down; "Card_Idle" narrows the card to an edge, turns it
    /// over at the middle of the flip (the prize sound), pops it a little and leaves a glow behind.
    /// </summary>
    private static AnimatorController Reveal(GachaCard card, Transform flip, GameObject back, GameObject front, Image glow)
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        // Sets every property the flip changes, so returning to this state restores a face-down
        // card from any point of the animation.
        layer.AddState("Card_Hidden", new AnimationClip("Card_Hidden", 0.1f, _ =>
        {
            back.SetActive(true);
            front.SetActive(false);
            flip.LocalScale = Vector3.One;
            glow.Color = GlowColor.WithAlpha(0);
        }));
        // Captured by the clip and by OnEnter below, and separate for each card because each call
        // of Reveal has its own.
        var faceUp = false;
        var idle = layer.AddState(GachaCard.IdleState, new AnimationClip(GachaCard.IdleState, RevealSeconds, t =>
        {
            // The clip's time comes as a fraction of its length; it is turned into seconds to
            // compare with the flip's share.
            var seconds = t * RevealSeconds;
            var f = Mathx.Clamp01(seconds / FlipSeconds);
            var up = f >= 0.5f;
            // Fires only on the change from face down to face up, so the sound plays once although
            // this runs for every sample.
            if (up && !faceUp) card.PlaySfx();
            faceUp = up;
            back.SetActive(!up);
            front.SetActive(up);
            // Half a sine wave after the flip: at 0.625 s it peaks and the card is 1.12 times its
            // size, and at 0.75 s it is back to 1.
            var pop = seconds <= FlipSeconds ? 0f : 0.12f * MathF.Sin(MathF.PI * Mathx.Clamp01((seconds - FlipSeconds) / (RevealSeconds - FlipSeconds)));
            // The cosine goes from 1 through 0 to -1, and its absolute value keeps the front from
            // being mirrored. At 0.25 s the width is at its floor of 0.02, which is when the faces
            // are swapped.
            var width = MathF.Max(0.02f, MathF.Abs(MathF.Cos(MathF.PI * f)));
            flip.LocalScale = new Vector3(width * (1 + pop), 1 + pop, 1);
            // Full strength at the turn, 0.25 s, then falling by 2.2 a second: at 0.5 s it reaches
            // 1 - 0.55 = 0.45 and stays there as the lasting glow.
            var flash = up ? MathF.Max(0.45f, 1f - (seconds - FlipSeconds * 0.5f) * 2.2f) : 0f;
            glow.Color = GlowColor.WithAlpha(flash);
        }));
        // Without this reset, a replay whose first sample already lies past the middle would find
        // the flag still set and play no sound.
        idle.OnEnter = () => faceUp = false;
        layer.DefaultState = "Card_Hidden";
        return controller;
    }
}
