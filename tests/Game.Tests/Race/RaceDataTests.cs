/*
 * Checks the stored car choice, the car catalogue, the model table built from it, JSON number
 * reading and the relay of trigger contacts. Most tests call these classes directly on a table of
 * their own; two load a scene to see how the choice and the table behave when it is reloaded.
 * PlayerStats, DravikController and DravikService hold static state, so that state is reset both
 * before and after each test.
 */
using System.Text.Json.Nodes;
using Core.Net.Services;
using Core.Storage;
using Engine;
using Game.Music.Quillet2;
using Game.Tests.Core;
using Vintrel.Gameplay.Dravik;
using Xunit;

namespace Game.Tests.Race;

/// <summary>Player stats stores, the car catalogue and the car model table, the contact relay.</summary>
public sealed class RaceDataTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this environment is in place when the
    /// static state is reset, and it is disposed after the last reset.
    /// </summary>
    private readonly CoreTestEnvironment env = new();

    public RaceDataTests()
    {
        RaceScene.ResetProcessState();
        // No reference to the host is kept. The tests work through World.Current, and the relay
        // test does so without loading a scene, so it relies on what this set-up leaves behind.
        _ = new HeadlessHost(1);
    }

    public void Dispose()
    {
        RaceScene.ResetProcessState();
        env.Dispose();
    }

    /// <summary>
    /// Builds a new table on each call, so flags set by one test cannot reach another.
    /// </summary>
    private static List<CarModel> Models() => CarModelTable.Build(CarCatalogue.CreateCarList());

    /// <summary>
    /// Missing or unreadable text counts as 0, and so does index 99, which lies beyond the table.
    /// The two values fail separately: with "99" and "3", car 0 gets colour 3. The colour ends up
    /// on the chosen model, and the corrected index is written back to its store.
    /// </summary>
    [Theory]
    [InlineData("2", "5", 2, 5)]
    [InlineData("abc", "5", 0, 5)]
    [InlineData("2", " x", 2, 0)]
    [InlineData(null, null, 0, 0)]
    [InlineData("99", "3", 0, 3)]
    public void RestoreReadsTheStoredCarAndColour(string? index, string? color, int expectIndex, int expectColor)
    {
        if (index != null) new LocalStorage("localStorageCarIndex").SetData(index);
        if (color != null) new LocalStorage("localStorageCarColor").SetData(color);
        var models = Models();
        PlayerStats.RestoreCarChoice(models);
        Assert.Equal(expectIndex, PlayerStats.currentCarIndex);
        Assert.Equal(expectColor, PlayerStats.currentCarColor);
        Assert.Equal(expectColor, models[expectIndex].currentColorIndex);
        Assert.Equal(expectIndex.ToString(), new LocalStorage("localStorageCarIndex").LoadData());
    }

    /// <summary>
    /// What decides is the text, not the number: "02" and " 5" read as 2 and 5 but are rewritten as
    /// "2" and "5", while text already in that form leaves the file alone.
    /// </summary>
    [Theory]
    [InlineData("2", "5", false, false)]
    [InlineData("2", " 5", false, true)]
    [InlineData("02", "5", true, false)]
    [InlineData("99", "3", true, false)]
    public void RestoringWritesOnlyTheStoresWhoseTextItChanges(string index, string color, bool indexWritten, bool colorWritten)
    {
        var indexStore = new LocalStorage("localStorageCarIndex");
        var colorStore = new LocalStorage("localStorageCarColor");
        indexStore.SetData(index);
        colorStore.SetData(color);
        string indexFile = indexStore.FilePath!, colorFile = colorStore.FilePath!;
        // Setting the write time back an hour makes a later write visible, since writing would
        // move it to the present.
        var old = DateTime.UtcNow - TimeSpan.FromHours(1);
        File.SetLastWriteTimeUtc(indexFile, old);
        File.SetLastWriteTimeUtc(colorFile, old);
        PlayerStats.RestoreCarChoice(Models());
        Assert.Equal(indexWritten, File.GetLastWriteTimeUtc(indexFile) != old);
        Assert.Equal(colorWritten, File.GetLastWriteTimeUtc(colorFile) != old);
        Assert.Equal(PlayerStats.currentCarIndex.ToString(), indexStore.LoadData());
        Assert.Equal(PlayerStats.currentCarColor.ToString(), colorStore.LoadData());
    }

    [Fact]
    public void TheStoredChoiceIsRestoredOncePerProcess()
    {
        new LocalStorage("localStorageCarIndex").SetData("2");
        new LocalStorage("localStorageCarColor").SetData("5");
        RaceScene.Load(new RaceSceneOptions { ServerData = false, Traffic = false, Obstacle = false, Ramp = false, Pools = false });
        World.Current.Tick(0.02f);
        Assert.Equal(2, PlayerStats.currentCarIndex);
        Assert.Equal(5, DravikController.carModels![2].currentColorIndex);

        // A choice made during play has to survive the reload of the scene.
        PlayerStats.CurrentCarIndex = 4;
        SceneManager.ReloadActiveScene();
        World.Current.Tick(0.02f);
        World.Current.Tick(0.02f);
        Assert.Equal(4, PlayerStats.currentCarIndex);
    }

    [Fact]
    public void EverySetterWritesItsStoreAlsoWithAnUnchangedValue()
    {
        PlayerStats.CurrentCarIndex = 3;
        PlayerStats.CurrentCarColor = 4;
        Assert.Equal("3", new LocalStorage("localStorageCarIndex").LoadData());
        Assert.Equal("4", new LocalStorage("localStorageCarColor").LoadData());
        // The stores are changed behind the back of PlayerStats, which still holds 3 and 4.
        // Assigning the same values must write again, so the setters may not skip unchanged
        // values.
        new LocalStorage("localStorageCarIndex").SetData("9");
        new LocalStorage("localStorageCarColor").SetData("9");
        PlayerStats.CurrentCarIndex = 3;
        PlayerStats.CurrentCarColor = 4;
        Assert.Equal("3", new LocalStorage("localStorageCarIndex").LoadData());
        Assert.Equal("4", new LocalStorage("localStorageCarColor").LoadData());
    }

    [Fact]
    public void TheCatalogueHoldsAtLeastEightCarsOverThreeTiersWithSevenColoursEach()
    {
        var list = CarCatalogue.CreateCarList();
        Assert.True(list.Cars.Count >= 8);
        Assert.True(CarCatalogue.Entries.Select(e => e.Tier).Distinct().Count() >= 3);
        Assert.All(list.Cars, c => Assert.Equal(7, c.Color.Count));
        // Ids must be unique, because server rows and owned cars are matched to models by id.
        Assert.Equal(CarCatalogue.Entries.Count, CarCatalogue.Entries.Select(e => e.Id).Distinct().Count());
        Assert.All(CarCatalogue.Entries, e => Assert.InRange(e.BaseSpeed, 35f, 60f));
        // The first car carries the speed of 40 that the race tests expect as their base.
        Assert.Equal(40f, CarCatalogue.Entries[0].BaseSpeed);
    }

    [Fact]
    public void TheTableIsBuiltInCatalogueOrder()
    {
        var list = CarCatalogue.CreateCarList();
        var models = CarModelTable.Build(list);
        Assert.Equal(list.Cars.Count, models.Count);
        for (var i = 0; i < models.Count; i++)
        {
            // A model's indexLocal equals its position, which lets the stored choice and the bots'
            // car ids be used directly as list indexes.
            Assert.Equal(i, models[i].indexLocal);
            Assert.Equal(list.Cars[i].id, models[i].id);
            Assert.Equal(list.Cars[i].Name, models[i].carName);
            // Price, tier and ownership do not come from the catalogue; they stay at zero and
            // false until server data is laid over the table.
            Assert.Equal((0, 0, false), (models[i].price, models[i].tier, models[i].isOwn));
            Assert.All(models[i].carColors, c => Assert.False(c.isUsed));
        }
    }

    /// <summary>
    /// Rows match by id, as number or as text, and each member is read separately. "fast" and
    /// "12,5" do not parse, so the brake stays at 1.8 and the speed at 41, while " 2.0 ", "-1e0"
    /// and "4.5e1" are accepted as 2, -1 and 45. Models without a row keep their values.
    /// </summary>
    [Fact]
    public void RefreshOverlaysServerValuesByIdAndKeepsWhatDoesNotParse()
    {
        var models = Models();
        models[3].carColors[2].isUsed = true;
        var server = JsonNode.Parse("""
            [{"id":1,"name":"Alpha","price":120,"tier":"2","baseSpeed":"52.5","baseBrake":"fast","baserRepawn":" 2.0 "},
             {"id":"2","name":"Beta","price":50,"tier":1,"baseSpeed":"12,5","baseBrake":1.25,"baserRepawn":"-1e0"},
             {"id":5,"name":"Gamma","price":"x","tier":3,"baseSpeed":"4.5e1"}]
            """);
        CarModelTable.Refresh(models, server);
        Assert.Equal(("Alpha", 120, 2, 52.5f, 1.8f, 2.0f), (models[0].carName, models[0].price, models[0].tier, models[0].baseSpeed, models[0].baseBrake, models[0].baserRepawn));
        Assert.Equal(("Beta", 50, 1, 41f, 1.25f, -1f), (models[1].carName, models[1].price, models[1].tier, models[1].baseSpeed, models[1].baseBrake, models[1].baserRepawn));
        Assert.Equal(("Gamma", 0, 3, 45f), (models[4].carName, models[4].price, models[4].tier, models[4].baseSpeed));
        Assert.Equal((CarCatalogue.Entries[2].Name, 0, 0), (models[2].carName, models[2].price, models[2].tier));
        // This model has no server row, yet its colour flag is cleared: the refresh resets flags
        // over the table, not just on matched rows.
        Assert.False(models[3].carColors[2].isUsed);

        CarModelTable.Refresh(models, null);
        Assert.Equal("Alpha", models[0].carName);
    }

    /// <summary>
    /// Numbers inside text are accepted, exponents included, and 2.9 is cut to 2, not rounded.
    /// Booleans, JSON null and an absent member give the fallback; JsonNode returns null for the
    /// last two alike. A fallback of -3 cannot be mistaken for a parsed zero.
    /// </summary>
    [Theory]
    [InlineData("7", 7)]
    [InlineData("\"12\"", 12)]
    [InlineData("2.9", 2)]
    [InlineData("\"1e2\"", 100)]
    [InlineData("\"x\"", -3)]
    [InlineData("true", -3)]
    [InlineData("null", -3)]
    public void ConfigurationIntegersTruncateFractionsAndKeepTheFallbackForTheRest(string json, int expected)
    {
        var entry = JsonNode.Parse("{\"v\":" + json + "}");
        Assert.Equal(expected, JsonLookup.Int(entry!["v"], -3));
        Assert.Equal(-3, JsonLookup.Int(entry["absent"], -3));
    }

    [Fact]
    public void OwnedCarsMatchJsonNumbersByValueAndStayOwned()
    {
        var models = Models();
        CarModelTable.MarkOwned(models, JsonNode.Parse("""[{"idCar":3},{"idCar":3.0},{"idCar":"5"},{"idCar":404},{"other":1}]"""));
        // 3 and 3.0 are the same number and mark one car. The text "5" does not match here, unlike
        // the row ids in Refresh, and an unknown id or an entry without idCar is passed over.
        Assert.Equal(new[] { 3 }, models.Where(m => m.isOwn).Select(m => m.id));
        CarModelTable.MarkOwned(models, JsonNode.Parse("[]"));
        CarModelTable.MarkOwned(models, null);
        // Ownership is only ever added: neither an empty list nor null takes it away. Car id 3
        // sits at index 2.
        Assert.True(models[2].isOwn);
    }

    [Fact]
    public void ASecondRaceRefreshesTheSameTableAndClearsTheColourFlags()
    {
        RaceScene.Load(new RaceSceneOptions { Traffic = false, Obstacle = false, Ramp = false, Pools = false });
        World.Current.Tick(0.02f);
        var models = DravikController.carModels!;
        DravikController.Instance!.OnStartGame();
        // Starting the race gives the five cars five different colours of the first model, so
        // there are flags for the restart to clear.
        Assert.Equal(5, models[0].carColors.Count(c => c.isUsed));
        models[0].currentColorIndex = 4;
        DravikService.usersConfigCars = JsonNode.Parse("""[{"id":1,"name":"Renamed"}]""");
        DravikService.userOwnCars = JsonNode.Parse("""[{"idCar":2}]""");

        DravikController.Instance.OnRestart();
        World.Current.Tick(0.02f);
        World.Current.Tick(0.02f);
        // The restart must update the existing list in place. The colour chosen in the meantime
        // stays at 4, while the new name and ownership arrive and the colour flags are cleared.
        Assert.Same(models, DravikController.carModels);
        Assert.Equal("Renamed", models[0].carName);
        Assert.Equal(4, models[0].currentColorIndex);
        Assert.True(models[1].isOwn);
        Assert.DoesNotContain(models[0].carColors, c => c.isUsed);
    }

    [Fact]
    public void TheRelayRunsOnlyTheFirstEntryOfTheTagOnEnterAndExit()
    {
        var calls = new List<string>();
        var carObj = new GameObject("Car");
        var box = carObj.AddComponent<BoxCollider>();
        var relay = carObj.AddComponent<TriggerRelay>();
        // Two entries share the tag "ramp", and the second must stay silent on enter. The exit
        // action is optional, as the other entries show.
        relay.triggerContents.Add(new TriggerRelay.TriggerContent("ramp", _ => calls.Add("ramp1 in"), _ => calls.Add("ramp1 out")));
        relay.triggerContents.Add(new TriggerRelay.TriggerContent("ramp", _ => calls.Add("ramp2 in")));
        relay.triggerContents.Add(new TriggerRelay.TriggerContent("mud", _ => calls.Add("mud in")));
        var ramp = new GameObject("Ramp") { Tag = "ramp" };
        ramp.AddComponent<BoxCollider>();
        var wall = new GameObject("Wall") { Tag = "wall" };
        wall.AddComponent<BoxCollider>();
        wall.Transform.Position = new System.Numerics.Vector3(50, 0, 0);
        // Car and ramp both stand at the origin, so they overlap from the start. Two ticks must
        // still yield a single enter call.
        World.Current.Tick(0.02f);
        World.Current.Tick(0.02f);
        Assert.Equal(new[] { "ramp1 in" }, calls);
        // The move ends the contact with the ramp and starts one with the wall. The wall's tag has
        // no entry, so the ramp's exit is the one new call.
        carObj.Transform.Position = new System.Numerics.Vector3(50, 0, 0);
        World.Current.Tick(0.02f);
        Assert.Equal(new[] { "ramp1 in", "ramp1 out" }, calls);
        _ = box;
    }
}
