using Engine;
using Engine.UI;

namespace Core.OSA;

/// <summary>
/// A recycling list mixing rows of several kinds, each with its own template and holder. Every
/// model's <see cref="BaseModel.id"/> is kept equal to its position. A kind is a model class
/// registered with its holder and the template it takes from <see cref="MyParams"/>; the song
/// rows and the ranking rows register themselves. Holders are never shared across kinds.
/// </summary>
public class UIMultiPrefabsOSA : RecyclingList<BaseVH>
{
    private sealed record RowKind(Func<BaseVH> Create, Func<MyParams, Func<GameObject>?> Template, float Height);

    private static readonly Dictionary<Type, RowKind> kinds = new();
    private SimpleDataList<BaseModel>? data;

    public MyParams Parameters = new();

    /// <summary>Registers a row kind: models of <typeparamref name="TModel"/> shown by <typeparamref name="THolder"/>.</summary>
    public static void RegisterRowKind<TModel, THolder>(Func<MyParams, Func<GameObject>?> template, float height = 0)
        where TModel : BaseModel where THolder : BaseVH, new()
        => kinds[typeof(TModel)] = new RowKind(() => new THolder(), template, height);

    public static bool IsRowKind(Type modelType) => kinds.ContainsKey(modelType);

    /// <summary>The rows; replacing, inserting or removing through it updates the list.</summary>
    public SimpleDataList<BaseModel> Data => data ??= SimpleDataList<BaseModel>.For(this);

    protected override float GetItemSize(int itemIndex)
    {
        var model = Data[itemIndex];
        return kinds.TryGetValue(model.CachedType, out var kind) && kind.Height > 0 ? kind.Height : DefaultItemSize;
    }

    protected override BaseVH CreateViewsHolder(int itemIndex)
    {
        var model = Data[itemIndex];
        if (!kinds.TryGetValue(model.CachedType, out var kind))
            throw new InvalidOperationException("Unrecognized model type: " + model.CachedType.Name);
        var template = kind.Template(Parameters)
            ?? throw new InvalidOperationException("No row template for model type: " + model.CachedType.Name);
        var holder = kind.Create();
        holder.Init(template, Content, itemIndex, true, true);
        return holder;
    }

    protected override void UpdateViewsHolder(BaseVH holder)
    {
        holder.UpdateViews(Data[holder.ItemIndex], holder);
        Renumber();
    }

    protected override void OnItemSizeChanged(int itemIndex)
    {
        if ((uint)itemIndex < (uint)Data.Count) Data[itemIndex].hasPendingSizeChange = false;
    }

    protected override bool IsRecyclable(BaseVH holder, int itemIndex, float itemSize)
    {
        var model = Data[itemIndex];
        Renumber();
        return holder.CanPresentModelType(model.CachedType);
    }

    protected override void OnItemsRefreshed(int previousCount, int newCount) => Renumber();

    protected override void OnItemIndexChangedDueInsertOrRemove(BaseVH holder, int oldIndex, bool wasInsert, int changeIndex)
    {
        Renumber();
        holder.MarkForRebuild();
    }

    /// <summary>Every model's id becomes its index.</summary>
    public void Renumber()
    {
        var list = Data.List;
        for (var i = 0; i < list.Count; i++) list[i].id = i;
    }
}
