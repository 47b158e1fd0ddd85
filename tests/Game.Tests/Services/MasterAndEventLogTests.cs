using Core.Language;
using System.Text.Json.Nodes;
using Core.Net.Services;
using Core.Storage;
using Engine;
using LocalServer;
using Xunit;
using AppConstants = Core.Constants.Constants;

namespace Game.Tests.Services;

public class MasterAndEventLogTests : ServicesTestBase
{
    [Fact]
    public void FirstRunStoresTheBuiltInAddressesAfterAnAnswer()
    {
        MasterService.Init();
        Assert.Equal(AppConstants.URL_API, MasterService.Instance.MasterModel.UrlApi);
        var record = Run(cb => MasterService.Instance.Initialize(cb));
        Assert.Equal(["success"], record.Events);
        var sent = Assert.Single(Server.Requests.For("gameMetadatas"));
        Assert.Equal(("GET", ServerKind.Master, "?id=8"), (sent.Method, sent.Server!.Value, sent.Query));
        var stored = JsonNode.Parse(new LocalStorage("MasterServiceModel").LoadData())!;
        Assert.Equal([AppConstants.URL_API, AppConstants.URL_SOCKET, AppConstants.PATH_SOCKET],
            new[] { "UrlApi", "UrlSocket", "PathSocket" }.Select(k => (string?)stored[k]));
        Assert.Empty(MasterService.Instance.RequestHelpers);
    }

    [Theory]
    [InlineData("{\"statusCode\":500,\"message\":\"down for maintenance\",\"isError\":true}")]
    [InlineData("{\"statusCode\":200,\"isError\":false,\"data\":{\"other\":[]}}")]
    [InlineData("{\"statusCode\":200}")]
    public void AnyEnvelopeCountsAsSuccessAndAStoredRecordSurvives(string answer)
    {
        new LocalStorage("MasterServiceModel").SetData("{\"UrlApi\":\"https://elsewhere.example.org/api/v1\",\"UrlSocket\":\"u\",\"PathSocket\":\"/p\"}");
        MasterService.Init();
        Server.Faults.Set("gameMetadatas", Fault.Answer(answer));
        Assert.Equal(["success"], Run(cb => MasterService.Instance.Initialize(cb)).Events);
        Assert.Equal("https://elsewhere.example.org/api/v1", MasterModel.FromJson(new LocalStorage("MasterServiceModel").LoadData())!.UrlApi);
    }

    [Fact]
    public void ATimeOutFailsAndLeavesTheStore()
    {
        new LocalStorage("MasterServiceModel").SetData("{\"UrlApi\":\"kept\"}");
        var before = File.ReadAllBytes(Env.PathOf("MasterServiceModel.dat"));
        MasterService.Init();
        BaseService.TimeoutSeconds = 0.4;
        Server.Faults.Set("gameMetadatas", Fault.Delay(3));
        var record = Run(cb => MasterService.Instance.Initialize(cb));
        Assert.Equal(["fail"], record.Events);
        Assert.Equal(LanguageManager.GetString(LanguageKey.TimedOut), record.Failure);
        Assert.Equal(before, File.ReadAllBytes(Env.PathOf("MasterServiceModel.dat")));
        Assert.Empty(MasterService.Instance.RequestHelpers);
    }

    [Fact]
    public void AppOpenIsPostedAndNotMirrored()
    {
        SceneManager.Register("loading", () => { });
        SceneManager.LoadSceneNow("loading");
        new GameObject("Analytics").AddComponent<global::Core.Firebase.FirebaseAnalyticsManager>();
        Assert.NotNull(LogEvent.Instance.LogOpenApp());
        Assert.True(PumpUntil(() => Server.State.Events.Count == 1));
        var sent = Assert.Single(Server.Requests.For("logs"));
        Assert.Equal(("POST", ServerKind.Auth), (sent.Method, sent.Server!.Value));
        Assert.Equal("{\"screen\":\"loading\",\"event\":\"OPENAPP\",\"message\":\"\"}", sent.Body);
        Assert.Empty(Analytics);
    }

    [Fact]
    public void OtherEventsAreMirroredFirstAndAllReachTheBackend()
    {
        SceneManager.Register("Menu", () => { });
        SceneManager.LoadSceneNow("Menu");
        new GameObject("Analytics").AddComponent<global::Core.Firebase.FirebaseAnalyticsManager>();
        LogEvent.Instance.LogSaveMeAdsInPlay("{\"id\":3}");
        Assert.Equal([("SAVEMEADSINPLAY", "Menu", "{\"id\":3}")], Analytics);
        LogEvent.Instance.LogsEvent("custom event", "m");
        LogEvent.Instance.LogFailGame("x");
        Assert.True(PumpUntil(() => Server.State.Events.Count == 3));
        Assert.Equal(["FAILGAME", "SAVEMEADSINPLAY", "custom event"], Server.State.Events.Select(e => (string?)e["event"]).Order(StringComparer.Ordinal));
        Assert.Equal(3, Analytics.Count);
    }

    [Fact]
    public void ABackendThatIsDownSurfacesNothing()
    {
        AppConstants.URL_AUTH = AccountServiceTests.RefusedBase();
        Assert.NotNull(LogEvent.Instance.LogSaveMeDiamondInPlayFail("{}"));
        Assert.Single(Analytics);
        PumpFrames(30);
        Assert.Empty(LogEvent.Instance.RequestHelpers);
        Assert.DoesNotContain(Env.LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void WithoutTheEndpointNothingIsMirroredOrSent()
    {
        LogEvent.Instance.endPoint.Remove("logs");
        Assert.Null(LogEvent.Instance.LogPayMusic("1"));
        PumpFrames();
        Assert.Empty(Analytics);
        Assert.Equal(0, Server.Requests.Count);
    }
}
