namespace Vintrel.Gameplay.Dravik;

/// <summary>The four map themes; the numbers are what the server's intro levels may send.</summary>
public enum MapType
{
    City = 0,
    Desert = 1,
    Arctic = 2,
    Island = 3,
}
