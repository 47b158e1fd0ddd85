using System.Text.Json.Nodes;
using Engine;
using Engine.Desktop;
using Game.Scenes;
using Game.WindowTests.Host;
using Vintrel.Gameplay.Dravik;
using Xunit;
using Xunit.Abstractions;

namespace Game.WindowTests.Race;

/// <summary>Three booster states side by side from the race camera: a shielded car, a frozen car and a car in turbo.</summary>
[Collection("Window")]
public sealed class BoosterStatesScreenshotTests(WindowFixture window, ITestOutputHelper output) : IDisposable
{
    private const float Frame = 1f / 30f;
    private readonly CanvasDrawer drawer = UiBackend.Install(window.Host);

    public void Dispose()
    {
        window.Host.RemoveLayer(drawer);
        drawer.Dispose();
        DravikService.usersIntLevels = null;
        DravikController.initPlayCount = 0;
        DravikController.Instance = null;
        MapController.ResetHistory();
    }

    private void Frames(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame) window.Host.Frame(Frame);
    }

    private static bool Fiery((int R, int G, int B) c) => c.R > 220 && c.G is > 70 and < 225 && c.B < 110;

    private static bool Icy((int R, int G, int B) c) => c.B > 140 && c.B - c.R > 25 && c.G - c.R > 10 && c.B >= c.G;

    private static int CountNear(Pixels px, float x0, float y0, float x1, float y1, Func<(int R, int G, int B), bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)y0); y < Math.Min(px.Height, (int)y1); y++)
            for (var x = Math.Max(0, (int)x0); x < Math.Min(px.Width, (int)x1); x++)
                if (match(px[x, y])) n++;
        return n;
    }

    [Fact]
    public void A_shielded_car_a_frozen_car_and_a_car_in_turbo_with_flames()
    {
        window.Reset(7);
        DravikController.Instance = null;
        MapController.ResetHistory();
        DravikService.usersIntLevels = new JsonArray { new JsonObject { ["id"] = 1, ["mapId"] = 0, ["mapThemeId"] = "City" } };
        DravikController.initPlayCount = 1;
        RaceSceneBuilder.RaceWorld? built = null;
        SceneManager.Register("BoosterStates", () => built = RaceSceneBuilder.Build());
        SceneManager.LoadSceneNow("BoosterStates");
        for (var i = 0; i < 10; i++) window.Host.Frame(Frame);
        var w = built!;
        w.Race.OnStartGame();
        // Just past the start, before the first obstacle and the side street.
        Frames(3.4f);

        var shielded = w.Cars[0];
        var turbo = w.Cars[3];
        var frozen = w.Cars[1];
        shielded.countShield = 1;
        shielded.EnergyShieldActive();
        turbo.countTurbo = 1;
        turbo.TurboBoost();
        frozen.OnFreezeTime();
        Frames(0.2f);
        // Held where they are, so the shot shows the three states at their fullest; the "GO!"
        // picture, still fading out, would cover the cars ahead.
        w.Race.OnPause(false);
        w.Race.counterImg?.SetActive(false);
        Frames(0.1f);

        var path = window.Screenshot("race-booster-states");
        output.WriteLine($"screenshot saved at {path}");
        var px = new Pixels(window.Host);
        var at = (CarController c) => w.Camera.WorldToScreenPoint(c.splineFollower!.Transform.Position);
        var (sx, sy) = (at(shielded).X, at(shielded).Y);
        var (fx, fy) = (at(frozen).X, at(frozen).Y);
        var (tx, ty) = (at(turbo).X, at(turbo).Y);
        // Bubble and ice: pale blue-cyan over the grey road; flames: orange to yellow behind the car.
        var bubble = CountNear(px, sx - 55, sy - 50, sx - 25, sy + 40, Icy);
        var ice = CountNear(px, fx - 35, fy - 45, fx + 35, fy + 45, Icy);
        var flames = CountNear(px, tx - 35, ty, tx + 35, ty + 70, Fiery);
        // The same window on the open road ahead finds neither.
        var roadIce = CountNear(px, sx - 35, sy - 245, sx + 35, sy - 155, Icy);
        var roadFlames = CountNear(px, sx - 35, sy - 245, sx + 35, sy - 155, Fiery);
        output.WriteLine($"bubble {bubble}, ice {ice}, flames {flames}; open road: icy {roadIce}, fiery {roadFlames}");
        Assert.True(bubble > 600, $"no shield bubble around the player ({bubble})");
        Assert.True(ice > 1500, $"no ice block over the frozen car ({ice})");
        Assert.True(flames > 200, $"no flames behind the car in turbo ({flames})");
        Assert.True(roadIce < 100 && roadFlames < 50, $"the open road reads as ice ({roadIce}) or flames ({roadFlames})");
        Assert.True(shielded.isShield, "shield");
        Assert.True(frozen.isFreeze, "freeze");
        Assert.True(turbo.isTurboBoosting, $"turbo (ramp {turbo.isEnterRamp}, crash {turbo.isCrashing}, frozen {turbo.isFreeze})");
    }
}
