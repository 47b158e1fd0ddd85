/*
 * Builds and draws the race ranking. PopUpRank generates the players and hands them to a mixed
 * list as RakingModel rows. The list pairs that model type with RankingViewHolder through the
 * registration in the model's static constructor, and the holder passes each row's data to
 * RankingListviewItem for drawing. The list must have started before it is filled, so a pop-up
 * opened early waits a few frames under the loading circle.
 */
using System.Globalization;
using Core.Extensions;
using Core.OSA;
using Engine;
using Timer = Engine.Timer;
using Engine.Rendering;
using Engine.UI;

namespace Vintrel.Gameplay.Dravik;

/// <summary>One ranked player of the race ranking list.</summary>
public class RankingData
{
    public string username = "";
    public int rank;
    public int round;
    public int score;

    public string Username { get => username; set => username = value; }
    public int Rank { get => rank; set => rank = value; }
    public int Round { get => round; set => round = value; }
    public int Score { get => score; set => score = value; }
}

/// <summary>The ranking row kind of the mixed list.</summary>
public class RakingModel : BaseModel
{
    public const float RowHeight = 150f;

    // The kind registers itself with the list the first time a ranking row is made.
    static RakingModel() => UIMultiPrefabsOSA.RegisterRowKind<RakingModel, RankingViewHolder>(p => p.rankTemplate, RowHeight);

    public RankingData Data = new();

    public RakingModel() { }
    public RakingModel(RankingData data) => Data = data;
}

/// <summary>The row component of a ranking row: name, score, round and rank, a cup for the top three.</summary>
public class RankingListviewItem : Component
{
    public Label? textName, textScore, textRound, textRank;
    public Image? imageCup;
    /// <summary>
    /// Needs at least four entries: 0 to 2 are the cups for ranks 1 to 3, and 3 is the picture for
    /// all other ranks. With fewer, the image is left unchanged.
    /// </summary>
    public List<Sprite?> spritesCup = new();
    public RankingData Data = new();

    public void UpdateViews()
    {
        // Labels interpret formatting tags, so the name is escaped before it is shown.
        if (textName != null) textName.Text = RichText.Escape(Data.Username);
        if (textScore != null) textScore.Text = Data.Score.ToString(CultureInfo.InvariantCulture);
        if (textRound != null) textRound.Text = Data.Round.ToString(CultureInfo.InvariantCulture);
        if (textRank != null) textRank.Text = Data.Rank.ToString(CultureInfo.InvariantCulture);
        // The ordinary look is set first and then overridden for the top three, so a row object
        // drawn again for a lower rank loses its cup and gets its number back.
        if (imageCup != null && spritesCup.Count > 3) imageCup.Sprite = spritesCup[3];
        textRank?.GameObject.SetActive(true);
        if (Data.Rank is >= 1 and <= 3)
        {
            // Rank 2 takes entry 1 and hides its number; rank 4 does not get here and keeps entry
            // 3 with the number visible.
            if (imageCup != null && spritesCup.Count > 3) imageCup.Sprite = spritesCup[Data.Rank - 1];
            textRank?.GameObject.SetActive(false);
        }
    }
}

/// <summary>The list's handle on one ranking row.</summary>
public class RankingViewHolder : BaseVH
{
    public RankingListviewItem? listviewItem;

    public override void CollectViews()
    {
        base.CollectViews();
        // Looked up once per row; if the component is missing, UpdateViews leaves the row undrawn.
        listviewItem = Root.GameObject.GetComponent<RankingListviewItem>();
    }

    public override void MarkForRebuild() => base.MarkForRebuild();
    public override void UnmarkForRebuild() => base.UnmarkForRebuild();

    /// <summary>
    /// Compares the exact type, so a class derived from RakingModel would not be accepted.
    /// </summary>
    public override bool CanPresentModelType(Type modelType) => modelType == typeof(RakingModel);

    public override void UpdateViews(BaseModel model, BaseVH baseVH)
    {
        base.UpdateViews(model, baseVH);
        if (listviewItem == null || model is not RakingModel ranking) return;
        listviewItem.Data = ranking.Data;
        listviewItem.UpdateViews();
    }
}

/// <summary>The race ranking pop-up: fifty sample players (it sends no request), the top three named above the list.</summary>
public class PopUpRank : Popup
{
    public Label? textRank1, textRank2, textRank3;
    public UIMultiPrefabsOSA? rankOSA;
    /// <summary>The list finished its own start (set once it has run a frame).</summary>
    public bool listReady;

    public override void Start() => Timer.DelayFrames(GameObject, 1, () => listReady = true);

    public void ShowPopUp()
    {
        Show(false);
        if (listReady) UpdateViews();
        else
        {
            LoadingCircle.Instance?.Show();
            // Two frames is one more than Start needs to set listReady.
            Timer.DelayFrames(GameObject, 2, UpdateViews);
        }
    }

    public void UpdateViews()
    {
        if (rankOSA == null) return;
        // Only an empty list is filled; on later openings the existing rows stay and the list just
        // scrolls back to the top.
        if (rankOSA.Data.Count == 0) RefreshData();
        else rankOSA.ScrollTo(0, 0.5f, 0.5f);
        LoadingCircle.Instance?.Hide();
    }

    public void RefreshData()
    {
        if (rankOSA == null) return;
        LoadingCircle.Instance?.Show();
        var models = new List<BaseModel>();
        // Rank rises while round and score fall: i = 0 gives rank 1, round 50 and score 7500; i =
        // 49 gives rank 50, round 1 and score 150.
        for (var i = 0; i < 50; i++)
        {
            models.Add(new RakingModel(new RankingData
            {
                Username = string.Format(CultureInfo.InvariantCulture, "username {0}", i),
                Rank = i + 1,
                Round = 50 - i,
                Score = 7500 - 150 * i,
            }));
            // The three labels above the list repeat the names of the first three rows, so both
            // must use the same name format.
            if (i == 0 && textRank1 != null) textRank1.Text = string.Format(CultureInfo.InvariantCulture, "username {0}", 0);
            if (i == 1 && textRank2 != null) textRank2.Text = string.Format(CultureInfo.InvariantCulture, "username {0}", 1);
            if (i == 2 && textRank3 != null) textRank3.Text = string.Format(CultureInfo.InvariantCulture, "username {0}", 2);
        }
        // Replaces the whole content in one call, so a repeated refresh does not add a second set
        // of rows.
        rankOSA.Data.ResetItems(models);
        if (rankOSA.Data.Count > 0) rankOSA.ScrollTo(0, 0.5f, 0.5f);
        LoadingCircle.Instance?.Hide();
    }
}
