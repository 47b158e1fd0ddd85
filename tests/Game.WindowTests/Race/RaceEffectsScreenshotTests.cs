/*
 * Plays a crash, a rocket hit and a freeze on the player's car in a City race, and checks each
 * look by counting pixels in a screen box round the car. Each test calls StartCity for a running
 * race, triggers the effect directly on the car objects, steps the host with Frames, then reads
 * the window into Pixels and passes colour rules to Count or Shades. The tests also wait for the
 * effect to end and check that the car looks normal again. Time moves only when a frame is
 * stepped, so the moments chosen for the shots are counted in frames.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Desktop;
using Game.Scenes;
using Game.WindowTests.Host;
using Vintrel.Gameplay.Dravik;
using Xunit;
using Xunit.Abstractions;

namespace Game.WindowTests.Race;

/// <summary>The crash clip and the rocket-hit look drawn in the race: the player's car seen from the chase camera.</summary>
[Collection("Window")]
public sealed class RaceEffectsScreenshotTests(WindowFixture window, ITestOutputHelper output) : IDisposable
{
    private const float Frame = 1f / 30f;
    /// <summary>
    /// xUnit makes a new instance for each test, so each one installs its own canvas layer, and
    /// Dispose takes it off again.
    /// </summary>
    private readonly CanvasDrawer drawer = UiBackend.Install(window.Host);

    /// <summary>
    /// The window and these static fields outlive the test, so both are cleaned here. The layer
    /// leaves the host before it is disposed, so that no later frame draws a disposed layer.
    /// </summary>
    public void Dispose()
    {
        window.Host.RemoveLayer(drawer);
        drawer.Dispose();
        DravikService.usersIntLevels = null;
        DravikController.initPlayCount = 0;
        DravikController.Instance = null;
        MapController.ResetHistory();
    }

    /// <summary>
    /// Returns a race that has been running for some seconds. The statics must be set before the
    /// scene loads: the old controller and map history are cleared, and a list with one City level
    /// fixes the map. The world comes out through the registered builder, which fills the local
    /// variable when the scene is loaded.
    /// </summary>
    private RaceSceneBuilder.RaceWorld StartCity()
    {
        window.Reset(7);
        DravikController.Instance = null;
        MapController.ResetHistory();
        DravikService.usersIntLevels = new JsonArray { new JsonObject { ["id"] = 1, ["mapId"] = 0, ["mapThemeId"] = nameof(MapType.City) } };
        DravikController.initPlayCount = 1;
        RaceSceneBuilder.RaceWorld? built = null;
        SceneManager.Register("RaceFx", () => built = RaceSceneBuilder.Build());
        SceneManager.LoadSceneNow("RaceFx");
        for (var i = 0; i < 10; i++) window.Host.Frame(Frame);
        built!.Race.OnStartGame();
        // Past the start banner, before the first obstacle and the side street; the "GO!" picture gone.
        Frames(4.6f);
        built.Race.counterImg?.SetActive(false);
        return built;
    }

    private void Frames(float seconds)
    {
        // The small margin keeps rounding in the running sum from adding a frame: 0.6 seconds
        // gives 18 frames, not 19. Times between frames round up, so 0.15 seconds gives 5.
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) window.Host.Frame(Frame);
    }

    private string Shot(string name)
    {
        var path = window.Screenshot(name);
        output.WriteLine($"screenshot saved at {path}");
        return path;
    }

    /// <summary>The screen box round a car: its body spans about 70 x 110 pixels from the chase camera.</summary>
    private static (int X0, int Y0, int X1, int Y1) Box(RaceSceneBuilder.RaceWorld w, CarController car, int half = 50)
    {
        var p = w.Camera.WorldToScreenPoint(car.carContains!.Position + new Vector3(0, 0.8f, 0));
        // Rows grow downwards. With half = 50 the box is 100 wide and 130 high, reaching 70 above
        // the projected point and 60 below it.
        return ((int)p.X - half, (int)p.Y - half - 20, (int)p.X + half, (int)p.Y + half + 10);
    }

    /// <summary>
    /// The box is clipped to the picture, so a car near the edge is counted by its visible part and
    /// no pixel outside is read.
    /// </summary>
    private static int Count(Pixels px, (int X0, int Y0, int X1, int Y1) b, Func<(int R, int G, int B), bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, b.Y0); y < Math.Min(px.Height, b.Y1); y++)
            for (var x = Math.Max(0, b.X0); x < Math.Min(px.Width, b.X1); x++)
                if (match(px[x, y])) n++;
        return n;
    }

    /// <summary>
    /// The gap between the strongest and weakest channel tells paint from road: (200, 40, 30) gives
    /// 170 and passes, a grey (90, 92, 95) gives 5 and does not.
    /// </summary>
    private static bool Saturated((int R, int G, int B) c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 70;
    /// <summary>
    /// Yellow to orange glare; the limit on blue keeps white out.
    /// </summary>
    private static bool Hot((int R, int G, int B) c) => c.R > 230 && c.G > 150 && c.B < 170;
    /// <summary>
    /// Nearly equal channels of middle brightness, so neither dark asphalt nor white passes.
    /// </summary>
    private static bool Smoky((int R, int G, int B) c) => Math.Abs(c.R - c.G) < 10 && Math.Abs(c.G - c.B) < 12 && c.R is > 110 and < 200;

    [Fact]
    public void A_crash_throws_the_car_smoking_then_it_stands_upright_and_blinks_with_its_lights()
    {
        var w = StartCity();
        var player = w.Cars[0];
        var block = new GameObject("Block") { Tag = RaceTags.Obstacle };
        // The block stands 2.5 units ahead and a little to one side. The crash is then called by
        // hand, so the test does not depend on the car driving into it.
        block.Transform.Position = player.carContains!.Position + player.carContains.Forward * 2.5f + new Vector3(0.6f, 1f, 0);
        var collider = block.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1.5f, 2f, 1.5f);
        player.CrashObstacle(collider);
        Assert.True(player.isCrashing);
        // Taken before the car is thrown and used for both the impact and the smoke, so those
        // counts look at a fixed part of the screen.
        var box = Box(w, player, 70);

        Frames(0.15f);
        Shot("race-crash-1-impact");
        var px = new Pixels(window.Host);
        var hot = Count(px, box, Hot);
        var shown = Count(px, box, Saturated);
        output.WriteLine($"impact: hot {hot}, car {shown}");
        Assert.True(player.carBase!.IsShown, "the car vanished at the crash");
        Assert.True(shown > 300, $"no car in sight at the impact ({shown})");
        Assert.True(hot > 40, $"no burst at the impact ({hot})");

        Frames(1.15f);
        Shot("race-crash-2-smoking");
        px = new Pixels(window.Host);
        // The top edge moves up 60 rows and the bottom edge 40, because the smoke rises above the
        // car.
        var smoke = Count(px, (box.X0, box.Y0 - 60, box.X1, box.Y1 - 40), Smoky);
        // The angle is taken as the shortest turn from straight ahead, so a yaw of 350 counts as
        // 10 and not as a large turn.
        var turned = MathF.Abs(Mathx.DeltaAngle(0f, player.carBase.carMesh!.Transform.LocalEulerAngles.Y));
        output.WriteLine($"lying: smoke {smoke}, turned {turned}");
        Assert.True(smoke > 300, $"no smoke over the crashed car ({smoke})");
        Assert.True(turned > 20f, $"the car lies straight ({turned})");

        while (player.isCrashing) window.Host.Frame(Frame);
        Assert.True(player.carBase.IsBlinking);
        Assert.Equal(Quaternion.Identity, player.carBase.carMesh.Transform.LocalRotation);
        // A hidden frame of the blink, then a shown one.
        while (player.carBase.IsShown) window.Host.Frame(Frame);
        px = new Pixels(window.Host);
        // The box is worked out anew, here and for the shown frame, since the car no longer stands
        // where it crashed.
        var hidden = Count(px, Box(w, player), Saturated);
        Shot("race-crash-3b-blink-hidden");
        while (!player.carBase.IsShown) window.Host.Frame(Frame);
        window.Host.Frame(Frame);
        Shot("race-crash-3-blink");
        px = new Pixels(window.Host);
        var back = Count(px, Box(w, player), Saturated);
        output.WriteLine($"blink: car pixels hidden {hidden}, shown {back}");
        // Hidden means all of it: no lamps or pipes left floating over the road.
        Assert.True(hidden < 40, $"parts of the car stay drawn while it is hidden ({hidden})");
        Assert.True(back > 600, $"the car does not come back between blinks ({back})");
    }

    [Fact]
    public void A_rocket_chars_the_car_dark_but_lit_with_soot_smoke_and_the_look_clears()
    {
        var w = StartCity();
        var player = w.Cars[0];
        var shooter = w.Cars[2];
        shooter.countMissile = 1;
        shooter.UseBomb();
        // Checked first because the wait below has no time limit: it ends only when the player's
        // car crashes.
        Assert.True(player.isBombPlaced);
        while (!player.isCrashing) window.Host.Frame(Frame);
        Frames(0.45f);
        Shot("race-rocket-blast");
        Assert.True(player.carBase!.carMesh!.Transform.LocalPosition.Y > 1f, "the blast does not throw the car up");
        Frames(0.85f);
        Shot("race-rocket-hit");
        var px = new Pixels(window.Host);
        var box = Box(w, player, 45);
        // The rules work on the sum of the channels. Below 24 is black and 50 to 259 is charred,
        // so (40, 35, 30), with 105, is charred; sums from 24 to 49 count as neither.
        var black = Count(px, box, c => c.R + c.G + c.B < 24);
        var charred = Count(px, box, c => c.R + c.G + c.B is >= 50 and < 260);
        var shades = Shades(px, box, c => c.R + c.G + c.B is >= 50 and < 260);
        output.WriteLine($"rocket: black {black}, charred {charred}, shades {shades}");
        Assert.True(charred > 800, $"no charred body ({charred})");
        Assert.True(black < charred / 10, $"flat black body ({black} of {charred})");
        // Lit: the faces of the body come out in several shades, not one flat colour.
        Assert.True(shades >= 8, $"charred body in {shades} shades only");

        while (player.isCrashing || player.carBase!.IsBlinking) window.Host.Frame(Frame);
        // The rocket look changes the materials of the parts, so each one must be back to white
        // with no glow once the blinking is over.
        Assert.All(player.carBase.m_carParts, p => { Assert.Equal(Color.White, p.Material!.Color); Assert.False(p.Material.EmissionEnabled); });
    }

    [Fact]
    public void A_frozen_car_is_iced_lit_and_frosted_not_one_flat_colour_and_thaws_clean()
    {
        var w = StartCity();
        var player = w.Cars[0];
        var bot = w.Cars[2];
        bot.countFreeze = 1;
        bot.ActiveFreezeTime();
        Assert.True(player.isFreeze);
        Frames(0.6f);
        Shot("race-frozen");
        var px = new Pixels(window.Host);
        var box = Box(w, player, 45);
        // Blue must beat red by more than 25, which leaves out white and grey: (150, 200, 230)
        // passes, (250, 250, 250) does not.
        var icy = Count(px, box, c => c.B > 150 && c.B - c.R > 25 && c.B >= c.G);
        var flat = Count(px, box, c => c.R > 245 && c.G > 245 && c.B > 245);
        var shades = Shades(px, box, c => c.B > 110);
        output.WriteLine($"frozen: icy {icy}, flat white {flat}, shades {shades}, frost {player.carBase!.m_frost!.ParticleCount}");
        Assert.True(icy > 1500, $"no ice over the frozen car ({icy})");
        Assert.True(flat < icy / 8, $"the frozen car is washed out white ({flat} of {icy})");
        Assert.True(shades >= 10, $"the frozen car shows {shades} shades only");
        Assert.True(player.carBase.m_frost.ParticleCount > 5, "no frost");

        while (player.isFreeze || player.iceObj!.ActiveSelf) window.Host.Frame(Frame);
        Frames(0.2f);
        Assert.All(player.carBase.m_carParts, p => { Assert.Equal(Color.White, p.Material!.Color); Assert.False(p.Material.EmissionEnabled); });
        // Looks at the emitter, not the particle count, as flakes already in the air may outlive
        // the thaw.
        Assert.False(player.carBase.m_frost.IsEmitting);
    }

    /// <summary>Distinct brightness steps among the matching pixels of the box: a lit body shows many, a flat colour one.</summary>
    private static int Shades(Pixels px, (int X0, int Y0, int X1, int Y1) b, Func<(int R, int G, int B), bool> match)
    {
        var steps = new HashSet<int>();
        for (var y = Math.Max(0, b.Y0); y < Math.Min(px.Height, b.Y1); y++)
            for (var x = Math.Max(0, b.X0); x < Math.Min(px.Width, b.X1); x++)
                if (match(px[x, y])) steps.Add((px[x, y].R + px[x, y].G + px[x, y].B) / 12);
        // Sums are grouped in steps of 12, so tiny differences do not count as shades: a grey of
        // 100 falls in step 25 (300 / 12), a grey of 104 in step 26.
        return steps.Count;
    }
}
