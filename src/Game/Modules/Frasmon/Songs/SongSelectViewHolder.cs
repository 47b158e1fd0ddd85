using Core.OSA;
using Engine.UI;

namespace Game.Music.Frasmon;

/// <summary>The list's holder of one visible song row: binds a <see cref="SongSelectModel"/> to the row's view.</summary>
public class SongSelectViewHolder : BaseVH
{
    /// <summary>Height of a song row, in canvas units.</summary>
    public const float RowHeight = 210f;

    static SongSelectViewHolder() => UIMultiPrefabsOSA.RegisterRowKind<SongSelectModel, SongSelectViewHolder>(p => p.songSelectTemplate, RowHeight);

    public ContentSizeFitter? contentSizeFitter;
    private SongSelectListviewItem? listviewItem;

    public SongSelectListviewItem? ListviewItem { get => listviewItem; set => listviewItem = value; }

    /// <summary>Makes sure song rows are a known row kind before a list is filled.</summary>
    public static void Register() { }

    public override void CollectViews()
    {
        base.CollectViews();
        contentSizeFitter = Root.GameObject.GetComponent<ContentSizeFitter>();
        listviewItem = Root.GameObject.GetComponent<SongSelectListviewItem>();
    }

    public override void MarkForRebuild()
    {
        base.MarkForRebuild();
        if (contentSizeFitter != null) contentSizeFitter.Enabled = true;
    }

    public override void UnmarkForRebuild()
    {
        if (contentSizeFitter != null) contentSizeFitter.Enabled = false;
        base.UnmarkForRebuild();
    }

    public override bool CanPresentModelType(Type modelType) => modelType == typeof(SongSelectModel);

    public override void UpdateViews(BaseModel model, BaseVH baseVH)
    {
        var song = (SongSelectModel)model;
        if (listviewItem == null) return;
        listviewItem.Data = song.Data;
        song.Data.ViewHolder = baseVH as SongSelectViewHolder;
        listviewItem.UpdateViews();
    }
}
