namespace Engine.Desktop;

/// <summary>Screen-space drawing after the 3D pass (the UI canvas, overlays). Lower order draws first.</summary>
public interface IDrawLayer
{
    int Order { get; }
    void Draw();
}
