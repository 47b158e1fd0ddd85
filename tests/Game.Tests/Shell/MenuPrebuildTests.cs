using Engine;
using Engine.Rendering;
using Game.Scenes;
using Xunit;

namespace Game.Tests.Shell;

/// <summary>The menu made ahead on the loading screen, a piece a frame, against the menu built at once.</summary>
public sealed class MenuPrebuildTests : ShellTestBase
{
    /// <summary>Every object of the active scene with its components, depth first, roots in the order they were made.</summary>
    private static List<string> Shape()
    {
        var scene = SceneManager.ActiveScene;
        var lines = new List<string>();
        foreach (var root in World.Current.Objects.Where(o => o.Transform.Parent == null && !o.IsPersistent && o.Scene == scene).ToList())
            Walk(root, 0);
        return lines;

        void Walk(GameObject go, int depth)
        {
            lines.Add($"{new string(' ', depth)}{go.Name} [{string.Join(",", go.Components.Select(c => c.GetType().Name))}] {(go.ActiveSelf ? "" : "off")}");
            for (var i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject, depth + 1);
        }
    }

    [Fact]
    public void The_menu_made_ahead_is_the_menu_built_at_once_and_stays_out_of_the_loading_screen()
    {
        Host.LoadScene(ShellScenes.Menu);
        var direct = Shape();
        Assert.False(MenuPrebuild.Pending);

        Host.LoadScene(ShellScenes.Loading);
        var loadingCamera = Camera.Main;
        Assert.NotNull(loadingCamera);
        Assert.True(PumpUntil(() => MenuPrebuild.Complete || InMenu, 20), "the menu was not made ahead");
        var pieces = MenuPrebuild.PiecesMade;
        if (!InMenu)
        {
            // Made, and still asleep and out of sight: the loading screen's camera is the main one.
            Assert.Same(loadingCamera, Camera.Main);
            Assert.Null(UIMenuCtrl.Instance);
            Assert.Equal(ShellScenes.Loading, SceneManager.ActiveScene?.Name);
        }
        Assert.True(pieces >= 10, $"only {pieces} pieces were made a frame each");
        Assert.True(PumpUntil(() => SceneManager.ActiveScene?.Name == ShellScenes.Menu, 20), "the menu did not open");
        Assert.False(MenuPrebuild.Pending);
        Assert.Equal(direct, Shape());
        Assert.DoesNotContain(World.Current.Objects, o => o.Name == "MenuPrebuild" && o.IsAlive && !o.IsDestroying);

        Assert.True(PumpUntil(() => InMenu, 5), "the menu made ahead never woke");
        Assert.NotSame(loadingCamera, Camera.Main);
    }

    [Fact]
    public void A_scene_other_than_the_menu_after_the_loading_screen_drops_what_was_made_ahead()
    {
        Host.LoadScene(ShellScenes.Loading);
        Assert.True(PumpUntil(() => MenuPrebuild.PiecesMade >= 3, 20), "nothing was made ahead");
        var roots = MenuPrebuild.Roots();
        Assert.NotEmpty(roots);
        Host.LoadScene(RaceSceneBuilder.TestSceneName);
        Host.Step();
        Assert.False(MenuPrebuild.Pending);
        Assert.All(roots, r => Assert.False(r.IsAlive));
    }
}
