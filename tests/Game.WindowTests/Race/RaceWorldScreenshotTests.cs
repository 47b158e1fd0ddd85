using System.Text.Json.Nodes;
using Engine;
using Engine.Desktop;
using Game.Scenes;
using Game.WindowTests.Host;
using Vintrel.Gameplay.Dravik;
using Xunit;
using Xunit.Abstractions;

namespace Game.WindowTests.Race;

/// <summary>The race world drawn: each theme at the countdown, a frame in the middle of a race, boosters at work.</summary>
[Collection("Window")]
public sealed class RaceWorldScreenshotTests(WindowFixture window, ITestOutputHelper output) : IDisposable
{
    private const float Frame = 1f / 30f;
    // The HUD (countdown picture included) is drawn on the race's canvas.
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

    /// <summary>Loads the race on the map of <paramref name="theme"/> (an intro level picks it) and returns the build.</summary>
    private RaceSceneBuilder.RaceWorld Load(MapType theme, int variant = 0)
    {
        window.Reset(7);
        DravikController.Instance = null;
        MapController.ResetHistory();
        DravikService.usersIntLevels = new JsonArray { new JsonObject { ["id"] = 1, ["mapId"] = variant, ["mapThemeId"] = theme.ToString() } };
        DravikController.initPlayCount = 1;
        RaceSceneBuilder.RaceWorld? built = null;
        SceneManager.Register("RaceShot", () => built = RaceSceneBuilder.Build());
        SceneManager.LoadSceneNow("RaceShot");
        for (var i = 0; i < 10; i++) window.Host.Frame(Frame);
        return built!;
    }

    private void Frames(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame) window.Host.Frame(Frame);
    }

    [Theory]
    [InlineData(MapType.City)]
    [InlineData(MapType.Desert)]
    [InlineData(MapType.Arctic)]
    [InlineData(MapType.Island)]
    public void Each_theme_shows_its_road_five_cars_on_the_line_and_the_big_three(MapType theme)
    {
        var w = Load(theme);
        Assert.Equal(theme, w.Maps.m_mapBase!.MapType);
        w.Race.OnStartGame();
        Frames(0.5f);
        Assert.Equal(3, w.Hud.CounterPicture);
        var path = window.Screenshot("race-" + theme.ToString().ToLowerInvariant() + "-countdown");
        output.WriteLine($"screenshot saved at {path}");

        var px = new Pixels(window.Host);
        // The digit is red in the middle of the upper half; the road under the cars is asphalt grey.
        Assert.True(CountNear(px, 200, 300, 340, 440, c => c.R > 200 && c.G < 110 && c.B < 100) > 400, "no red digit");
        Assert.True(CountNear(px, 180, 600, 360, 760, c => Math.Abs(c.R - c.G) < 14 && Math.Abs(c.G - c.B) < 18 && c.R is > 35 and < 120) > 800, "no asphalt around the cars");
    }

    [Fact]
    public void Mid_race_frame_follows_the_player_from_behind()
    {
        var w = Load(MapType.City);
        w.Race.OnStartGame();
        Frames(3.2f);
        Assert.Equal(0, w.Hud.CounterPicture);
        output.WriteLine($"screenshot saved at {window.Screenshot("race-city-go")}");
        // Just past the start the road heads +Z, so the fixed camera looks over the player's back.
        Frames(1.5f);
        Assert.True(w.Race.isStart);
        Assert.True(w.Cars[0].splineFollower!.Percent > 0.02f);
        var path = window.Screenshot("race-city-midrace");
        output.WriteLine($"screenshot saved at {path}");
        Frames(9f);
        path = window.Screenshot("race-city-later");
        output.WriteLine($"screenshot saved at {path}");
    }

    [Fact]
    public void Boosters_show_shield_ice_mud_target_and_explosion()
    {
        var w = Load(MapType.Desert, 1);
        w.Race.OnStartGame();
        // Right after the start, before the first obstacle and the side street.
        Frames(3.3f);
        var player = w.Cars[0];
        player.countShield = 1; player.countMud = 1;
        player.EnergyShieldActive();
        player.CreateMud();
        var bot = w.Cars[1];
        bot.countFreeze = 1; bot.countMissile = 1;
        bot.ActiveFreezeTime();
        bot.UseBomb();
        Frames(0.6f);
        Vintrel.Gameplay.Dravik.VfxController.OnVfxMissileExplosion(w.Cars[2].Transform.Position);
        Frames(0.25f);
        var path = window.Screenshot("race-desert-boosters");
        output.WriteLine($"screenshot saved at {path}");
        Assert.True(player.isShield);
    }

    [Fact]
    public void A_shielded_car_a_frozen_car_and_a_car_in_turbo_with_flames()
    {
        var w = Load(MapType.City);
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
        // The frozen body is lit through its ice, not washed out to one flat white.
        var flatWhite = CountNear(px, fx - 35, fy - 45, fx + 35, fy + 45, c => c.R > 245 && c.G > 245 && c.B > 245);
        output.WriteLine($"flat white over the frozen car {flatWhite}");
        Assert.True(flatWhite < ice / 5, $"the frozen car is washed out ({flatWhite} of {ice})");
        Assert.False(frozen.carBase!.m_carParts.Exists(p => p.Material!.Unlit), "an unlit frozen body");
        Assert.True(shielded.isShield, "shield");
        Assert.True(frozen.isFreeze, "freeze");
        Assert.True(turbo.isTurboBoosting, $"turbo (ramp {turbo.isEnterRamp}, crash {turbo.isCrashing}, frozen {turbo.isFreeze})");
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
}
