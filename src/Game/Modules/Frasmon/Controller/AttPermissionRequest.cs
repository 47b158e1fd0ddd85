using Engine;

namespace Game;

/// <summary>Keeps its object across scene loads; there is no tracking permission to ask for on the desktop.</summary>
public class AttPermissionRequest : Component
{
    public override void Awake() => GameObject.DontDestroyOnLoad();
}
