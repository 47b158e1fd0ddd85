namespace Vintrel.Gameplay.Dravik;

/// <summary>Reserved for race settings; holds nothing yet.</summary>
public class Settings
{
}
