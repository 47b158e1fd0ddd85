using Engine;

namespace Game;

/// <summary>Marks the menu screen's root.</summary>
public class MenuCtrl : Component
{
}
