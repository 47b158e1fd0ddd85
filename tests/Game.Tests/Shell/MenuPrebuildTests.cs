using Engine;
using Engine.Rendering;
using Game.Scenes;
using Vintrel.Gameplay.Dravik;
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

    /// <summary>Names and components of the subtree under <paramref name="go"/> (not whether each is active: the crossing's traffic comes and goes).</summary>
    private static List<string> Tree(GameObject go)
    {
        var lines = new List<string>();
        Walk(go, 0);
        return lines;

        void Walk(GameObject o, int depth)
        {
            var mesh = o.GetComponent<MeshRenderer>()?.Mesh;
            lines.Add($"{new string(' ', depth)}{o.Name} [{string.Join(",", o.Components.Select(c => c.GetType().Name))}] {mesh?.VertexCount}");
            for (var i = 0; i < o.Transform.ChildCount; i++) Walk(o.Transform.GetChild(i).GameObject, depth + 1);
        }
    }

    /// <summary>While the test runs, the draws of the map choice start afresh from <paramref name="seed"/> when the loading chain leaves for the menu.</summary>
    private sealed class DrawsFromLeaving : IDisposable
    {
        private readonly Action reseed;

        public DrawsFromLeaving(int seed, int playCount = 0)
        {
            reseed = () =>
            {
                Rng.Seed(seed);
                MapController.ResetHistory();
                if (playCount > 0) Vintrel.Gameplay.Dravik.DravikController.initPlayCount = playCount;
            };
            UILoadingCtrl.LeavingForMenu += reseed;
        }

        public void Dispose() => UILoadingCtrl.LeavingForMenu -= reseed;
    }

    private MapController Maps() => World.Current.Objects.Select(o => o.GetComponent<MapController>()).Single(m => m != null && m.IsAlive)!;

    [Fact]
    public void The_menu_made_ahead_is_the_menu_built_at_once_and_stays_out_of_the_loading_screen()
    {
        using var draws = new DrawsFromLeaving(11);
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
        Assert.NotNull(Maps().m_mapBase);
        // Before the first Start pass: the menu built at once has no map yet.
        var ahead = Shape();
        Assert.Equal(direct, WithoutMap(ahead));
        Assert.DoesNotContain(World.Current.Objects, o => o.Name == "MenuPrebuild" && o.IsAlive && !o.IsDestroying);

        // After it: the same race world (the player's car on its road) as a menu built at once with its
        // map chosen from the same draws; the map itself is compared in depth below. The rest of the
        // menu differs by the transition that brought it in.
        Host.Step();
        ahead = RaceWorld();
        var map = Maps().m_mapBase!.GameObject.Name;
        Assert.True(PumpUntil(() => InMenu, 5), "the menu made ahead never woke");
        Assert.NotSame(loadingCamera, Camera.Main);
        Host.LoadScene(ShellScenes.Menu);
        Rng.Seed(11);
        MapController.ResetHistory();
        Host.Step();
        Assert.Equal(map, Maps().m_mapBase!.GameObject.Name);
        Assert.Equal(WithoutMap(ahead), WithoutMap(RaceWorld()));
    }

    private static List<string> RaceWorld()
    {
        var shape = Shape();
        var start = shape.FindIndex(l => l.StartsWith("RaceWorld ", StringComparison.Ordinal));
        Assert.True(start >= 0, "no race world");
        return shape.Skip(start).TakeWhile((l, i) => i == 0 || l.StartsWith(' ')).ToList();
    }

    /// <summary>A shape without the lines of the race's map (those under "Maps").</summary>
    private static List<string> WithoutMap(List<string> shape)
    {
        var maps = shape.FindIndex(l => l.StartsWith(" Maps ", StringComparison.Ordinal));
        if (maps < 0) return shape;
        var mapLines = shape.Skip(maps + 1).TakeWhile(l => l.StartsWith("  ", StringComparison.Ordinal)).Count();
        return shape.Take(maps + 1).Concat(shape.Skip(maps + 1 + mapLines)).ToList();
    }

    [Fact]
    public void The_map_made_ahead_is_the_map_its_start_builds_from_the_same_draws_and_stays_asleep_until_taken_over()
    {
        // Built once at once first: its pictures are painted, so the loading screen's pass needs no second one.
        Host.LoadScene(ShellScenes.Menu);
        var maps = new HashSet<string>();
        foreach (var seed in new[] { 3, 8, 21, 34 })
        {
            // Past the intro races, so the map is a random one.
            using var draws = new DrawsFromLeaving(seed, playCount: 50);
            List<string>? made = null;
            foreach (var ahead in new[] { true, false })
            {
                MenuPrebuild.MapAhead = ahead;
                try
                {
                    Host.LoadScene(ShellScenes.Loading);
                    var loadingCamera = Camera.Main;
                    Assert.True(PumpUntil(() => MenuPrebuild.MapMade || ActiveScene == ShellScenes.Menu, 20), "the loading screen did not end");
                    if (ahead)
                    {
                        Assert.True(MenuPrebuild.MapMade, "the map was not made ahead");
                        Assert.Equal(ShellScenes.Loading, ActiveScene);
                        var map = Maps().m_mapBase!.GameObject;
                        Assert.False(map.ActiveInHierarchy);
                        Assert.All(map.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.IsVisible));
                        Assert.DoesNotContain(map.GetComponentsInChildren<Component>(true), c => c.IsActiveAndEnabled);
                        Assert.Same(loadingCamera, Camera.Main);
                    }
                    else Assert.False(MenuPrebuild.MapMade);
                    Assert.True(PumpUntil(() => ActiveScene == ShellScenes.Menu, 20), "the menu did not open");
                    Host.Step();
                    var built = Maps().m_mapBase;
                    Assert.NotNull(built);
                    Assert.True(built.GameObject.ActiveInHierarchy);
                    // The props join once the worker has shaped them.
                    Assert.True(PumpUntil(() => built.GetComponent<SceneryLoader>() == null, 10), "the props never joined the map");
                    var tree = Tree(built.GameObject);
                    if (made == null) made = tree;
                    else Assert.True(made.SequenceEqual(tree), string.Join("\n", made.Zip(tree).Where(p => p.First != p.Second).Take(5).Select(p => p.First + " <> " + p.Second)));
                }
                finally { MenuPrebuild.MapAhead = true; }
            }
            maps.Add(made![0]);
        }
        // The seeds pick more than one map: the choice follows the draws.
        Assert.True(maps.Count > 1, string.Join(", ", maps));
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
