using Engine.UI;

namespace Core.OSA;

/// <summary>The views of one list row, able to show the model classes it names.</summary>
public abstract class BaseVH : ListViewHolder
{
    public override void CollectViews() => base.CollectViews();

    public abstract bool CanPresentModelType(Type modelType);

    public virtual void UpdateViews(BaseModel model, BaseVH baseVH) { }
}
