namespace Game;

/// <summary>Names the product shows.</summary>
public static class GameInfo
{
    public const string Title = "Dravik";
}
