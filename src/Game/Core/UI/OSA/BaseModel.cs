namespace Core.OSA;

/// <summary>The data of one list row; <see cref="id"/> is kept equal to its position by the list.</summary>
public abstract class BaseModel
{
    public int id;
    /// <summary>Set by a row that wants its size measured again; cleared once the list took it in.</summary>
    public bool hasPendingSizeChange;

    protected BaseModel() => CachedType = GetType();

    /// <summary>The model's own class: it picks the row kind.</summary>
    public Type CachedType { get; }
}
