using Engine;
using Engine.UI;

namespace Game.Prefabs.Shell;

/// <summary>The transition dialog of a scene: a full-screen picture on its own top canvas, closed at first.</summary>
public static class TransitionPrefab
{
    public static PopUpTransition Build(int sortOrder)
    {
        var canvas = ShellUi.Canvas("TransitionCanvas", sortOrder);
        var container = UIFactory.CreatePanel(canvas.Transform, Color.White, "Container");
        container.RaycastTarget = true;
        container.GameObject.AddComponent<CanvasGroup>();
        var transition = canvas.GameObject.AddComponent<PopUpTransition>();
        transition.container = container.GameObject;
        transition.imageBackground = container;
        transition.images = [ShellArt.SpriteOf(ShellArt.Transition())];
        container.Sprite = transition.images[0];
        container.GameObject.SetActive(false);
        return transition;
    }
}
