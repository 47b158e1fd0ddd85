/*
 * Builds the advert-missions pop-up and leaves it hidden until its controller opens it. Build
 * makes the dialog frame through SettingsPrefab.Frame, attaches an AdMissionsController and calls
 * Row once for each of the seven steps. Row assembles one strip and hands its pieces to an
 * ItemAdMisstions component, which Build adds to the controller's list and links to the row before
 * it. Amounts are left empty here and every row carries all three reward groups, so a row has to
 * be filled in by its component before it makes sense on screen.
 */
using System.Numerics;
using Core.Audio;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Vintrel.Gameplay.Dravik;

namespace Game.Prefabs.Shell;

/// <summary>The advert-missions pop-up: a panel with a vertical chain of seven reward rows joined by connectors.</summary>
public static class MissionsPrefab
{
    /// <summary>
    /// Applies only when Build makes its own canvas; with a parent given, the pop-up takes the
    /// order of the parent's canvas.
    /// </summary>
    public const int SortOrder = 22;
    /// <summary>
    /// Sets the panel height, the number of list entries and which row goes without a connector, so
    /// a change here carries through all three.
    /// </summary>
    public const int Rows = 7;
    public const float RowWidth = 840f;
    public const float RowHeight = 150f;
    public const float Gap = 44f;

    public sealed record Parts(AdMissionsController Controller, Button Close);

    /// <summary>
    /// Returns with the list filled and linked but the dialog switched off. The close control is
    /// passed out as well, already wired to HidePopUp.
    /// </summary>
    public static Parts Build(Transform? parent = null)
    {
        var canvasRoot = parent ?? ShellUi.Canvas("MissionsCanvas", SortOrder).Transform;
        // With seven rows this is 230 + 1050 + 264 + 60 = 1604 units: header, rows, the six gaps
        // between them and a bottom margin.
        var height = 230 + Rows * RowHeight + (Rows - 1) * Gap + 60;
        var (over, box, title, close) = SettingsPrefab.Frame(canvasRoot, "AdMissions", new Vector2(940, height), "MISSIONS");
        // The controller sits on its own object beside the dialog rather than on the box, so
        // switching the box off does not switch off the controller.
        var ctrl = new GameObject("AdMissionsController", canvasRoot).AddComponent<AdMissionsController>();
        ctrl.container = box.GameObject;
        ctrl.overBg = over;
        ctrl.Title = title;

        var chain = UIFactory.CreateObject("Chain", box.Transform, new Vector2(RowWidth, height - 230));
        // Hangs from the top of the box, 200 units down. The rows fill 1314 of its 1374 units, so
        // the last one ends 90 units above the box's lower edge.
        chain.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(RowWidth, height - 230));
        // The sprite sets are made once and handed to all rows. Index 0 of the button pair is
        // MissionButton(true) and index 1 is MissionButton(false); the label pair holds the advert
        // badge first, then the free badge.
        var btnSprites = new Sprite?[] { ShellArt.SpriteOf(ShellArt.MissionButton(true)), ShellArt.SpriteOf(ShellArt.MissionButton(false)) };
        var labelSprites = new Sprite?[] { ShellArt.SpriteOf(ShellArt.AdBadge()), ShellArt.SpriteOf(ShellArt.FreeBadge()) };
        var boosterSprites = Enumerable.Range(0, 5).Select(i => (Sprite?)ShellArt.SpriteOf(ShellArt.BoosterPicture(i))).ToArray();

        ItemAdMisstions? previous = null;
        for (var i = 0; i < Rows; i++)
        {
            var row = Row(chain.Transform, i, btnSprites, labelSprites, boosterSprites);
            ctrl.itemAdList.Add(row);
            // Links each row to the one after it. The last row keeps whatever nextItem it started
            // with, as nothing follows it.
            if (previous != null) previous.nextItem = row;
            previous = row;
        }

        // Added after the chain, so the burst draws over the rows; it stays off until something
        // activates it.
        var particle = UIFactory.CreateObject("UIParticle", box.Transform, new Vector2(260, 260));
        ShellUi.Picture(particle.Transform, ShellArt.Glow(), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 260), new Color(1f, 0.85f, 0.35f, 0.9f), "Burst");
        particle.GameObject.SetActive(false);
        ctrl.UIParticle = particle.GameObject;

        close.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); ctrl.HidePopUp(); });
        // Built closed: the menu's missions button opens it.
        over.SetActive(false);
        box.GameObject.SetActive(false);
        return new Parts(ctrl, close);
    }

    /// <summary>
    /// Builds strip number index, counted from 0 at the top, and returns its component with the
    /// references set.
    /// </summary>
    private static ItemAdMisstions Row(Transform chain, int index, Sprite?[] btnSprites, Sprite?[] labelSprites, Sprite?[] boosterSprites)
    {
        // Steps down by 194 units a row: row 0 is at 0, row 1 at -194 and row 6 at -1164.
        var top = -index * (RowHeight + Gap);
        var face = UIFactory.CreateImage(chain, new Vector2(RowWidth, RowHeight), new Color(1f, 1f, 1f, 0.08f),
            ShellArt.RoundedFace((int)RowHeight, 44), "Mission" + index);
        face.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, top), new Vector2(RowWidth, RowHeight));
        face.RaycastTarget = false;
        var item = face.GameObject.AddComponent<ItemAdMisstions>();
        item.rectTransform = face.RectTransform;
        item.btnSprite = btnSprites;
        item.labelSprite = labelSprites;
        item.boostersSprite = boosterSprites;

        // The connector runs from under this row to the next one, filling downwards.
        var pipeBack = UIFactory.CreateImage(face.Transform, new Vector2(18, Gap + 12), new Color(0, 0, 0, 0.45f), null, "PipeBack");
        // The bar is 56 units long for a gap of 44 and starts 6 units above this row's lower edge,
        // so it reaches 6 units into the next row and leaves no seam at either end.
        pipeBack.RectTransform.Set(new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(95, 6), new Vector2(18, Gap + 12));
        pipeBack.RaycastTarget = false;
        var pipe = UIFactory.CreateImage(pipeBack.Transform, new Vector2(18, Gap + 12), new Color(1f, 0.8f, 0.25f), null, "Pipe");
        pipe.RectTransform.Stretch();
        pipe.Type = ImageType.Filled;
        pipe.FillMethod = FillMethod.Vertical;
        pipe.FillOrigin = 1;
        // Starts empty and inactive, so only the dark back bar shows; unlocking has to activate
        // the pipe as well as raise its fill.
        pipe.FillAmount = 0;
        pipe.RaycastTarget = false;
        pipe.GameObject.SetActive(false);
        item.pipeUnlock = pipe;
        // The last row has no neighbour below, so its bar would hang under the chain.
        if (index == Rows - 1) pipeBack.GameObject.SetActive(false);

        var step = ShellUi.Text(face.Transform, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 40, ShellArt.Cream,
            new Vector2(0f, 0.5f), new Vector2(95, 0), new Vector2(90, 90), true, "Step");
        ShellUi.Picture(face.Transform, ShellArt.Disc(), new Vector2(0f, 0.5f), new Vector2(95, 0), new Vector2(96, 96), new Color(0.2f, 0.24f, 0.38f), "StepDisc");
        // The disc was created after the number and would cover it; moving the number to the end
        // draws it on top.
        step.Transform.SetAsLastSibling();

        // One object per reward kind: coins, boosters, lucky box.
        var coin = UIFactory.CreateObject("Coin", face.Transform, new Vector2(380, RowHeight));
        // All three reward groups take this same place in the row, so they overlap unless just one
        // is left active.
        coin.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(170, 0), new Vector2(380, RowHeight));
        ShellUi.Picture(coin.Transform, ShellArt.GemIcon(), new Vector2(0f, 0.5f), new Vector2(55, 0), new Vector2(96, 96), null, "Icon");
        var coinText = ShellUi.Text(coin.Transform, "", 52, ShellArt.Cream, new Vector2(0f, 0.5f), new Vector2(230, 0), new Vector2(220, 90), true, "Amount");
        coinText.Alignment = TextAnchor.MiddleLeft;
        item.coinText = coinText;

        var boosters = UIFactory.CreateObject("Boosters", face.Transform, new Vector2(380, RowHeight));
        boosters.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(170, 0), new Vector2(380, RowHeight));
        item.boosterImgae = ShellUi.Picture(boosters.Transform, ShellArt.BoosterPicture(0), new Vector2(0f, 0.5f), new Vector2(55, 0), new Vector2(100, 100), null, "Icon");
        var boosterText = ShellUi.Text(boosters.Transform, "", 52, ShellArt.Cream, new Vector2(0f, 0.5f), new Vector2(230, 0), new Vector2(220, 90), true, "Amount");
        boosterText.Alignment = TextAnchor.MiddleLeft;
        item.boostersText = boosterText;

        var lucky = UIFactory.CreateObject("LuckyBox", face.Transform, new Vector2(380, RowHeight));
        lucky.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(170, 0), new Vector2(380, RowHeight));
        ShellUi.Picture(lucky.Transform, ShellArt.GiftBox(), new Vector2(0f, 0.5f), new Vector2(55, 4), new Vector2(110, 110), null, "Icon");
        var luckyText = ShellUi.Text(lucky.Transform, "x10 CARDS", 40, ShellArt.Cream, new Vector2(0f, 0.5f), new Vector2(250, 0), new Vector2(260, 90), true, "Label");
        luckyText.Alignment = TextAnchor.MiddleLeft;
        // The order coins, boosters, lucky box is what an index into typeObj relies on; keep it
        // when adding a kind.
        item.typeObj = [coin.GameObject, boosters.GameObject, lucky.GameObject];

        // Starts with the MissionButton(false) face; the image, button and badge go to the item so
        // it can change them later.
        var claim = UIFactory.CreateImage(face.Transform, new Vector2(260, 110), Color.White, btnSprites[1], "BtnGetMission");
        claim.RectTransform.Set(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(260, 110));
        var button = claim.GameObject.AddComponent<Button>();
        button.TargetGraphic = claim;
        button.OnClick.AddListener(() => { AudioController.Instance?.Play("button"); item.OnClick(); });
        var caption = ShellUi.Text(claim.Transform, "CLAIM", 40, Color.White, new Vector2(0.5f, 0.5f), new Vector2(28, 0), new Vector2(170, 80), true, "Caption");
        caption.BestFit = true;
        caption.MinSize = 24;
        var badge = ShellUi.Picture(claim.Transform, ShellArt.AdBadge(), new Vector2(0f, 0.5f), new Vector2(48, 0), new Vector2(64, 64), null, "Badge");
        item.btnBackground = claim;
        item.btnGetMission = button;
        item.labelImage = badge;

        // Created last and stretched over the row, so it dims the reward and the button together
        // once shown. The check mark is centred on the claim button: 24 + 260 / 2 = 154 units from
        // the right edge.
        var received = UIFactory.CreateImage(face.Transform, new Vector2(RowWidth, RowHeight), new Color(0.05f, 0.07f, 0.15f, 0.8f),
            ShellArt.RoundedFace((int)RowHeight, 44), "Received");
        received.RectTransform.Stretch();
        received.RaycastTarget = false;
        ShellUi.Picture(received.Transform, ShellArt.CheckIcon(), new Vector2(1f, 0.5f), new Vector2(-154, 0), new Vector2(90, 90), new Color(0.35f, 0.95f, 0.5f), "Check");
        received.GameObject.SetActive(false);
        item.receivedImage = received.GameObject;
        return item;
    }
}
