using Engine;

namespace Core.OSA;

/// <summary>The row templates of the mixed list (scene data).</summary>
public class MyParams
{
    public Func<GameObject>? songSelectTemplate;
    public Func<GameObject>? rankTemplate;
}
