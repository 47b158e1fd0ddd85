using Core.Extensions;
using Core.Language;
using Core.Libs;
using Core.Net.Services;
using Core.Storage;
using Engine;
using Engine.Net;
using Game.Scenes;
using LocalServer;
using Xunit;

namespace Game.Tests.Shell;

/// <summary>The whole start against a backend and a data folder that misbehave.</summary>
public sealed class StartupFaultTests : ShellTestBase
{
    private UILoadingCtrl? Ui => GameObject.FindObjectOfType<UILoadingCtrl>();

    private string MessageText() => Ui is { } ui && ui._message!.GameObject.ActiveSelf ? ui._message.Text : "";

    private bool RetryShown => Ui is { } ui && ui._retryButton!.GameObject.ActiveSelf;

    /// <summary>Starts the loading scene as a new run would, and waits for the menu (with its first frames) or a stop.</summary>
    private void StartRun(bool expectMenu = true)
    {
        Host.LoadScene(ShellScenes.Loading);
        if (expectMenu)
        {
            Assert.True(PumpUntil(() => InMenu, 20), $"the menu did not open; message: \"{MessageText()}\"");
            Host.StepFrames(4);
        }
    }

    /// <summary>A new run: the key file read again, the services made afresh.</summary>
    private void NewRun()
    {
        if (InMenu) Host.LoadScene(ShellScenes.Loading);
        KeyMaterial.KeyFilePath = Env.PathOf(KeyMaterial.DefaultFileName);
        UILoadingCtrl.ResetRunState();
        Restart();
    }

    private bool NoticeShown =>
        AlertConfirmCtrl.Instance is { } alert && alert.IsShow()
        && alert.message!.Text == LanguageManager.GetString(LanguageKey.SavedDataUnreadable);

    public static TheoryData<string> KeyFaults() => new() { "empty", "BOM", "truncated", "not JSON", "folder", "another valid key" };

    private void Damage(string fault, string keyFile)
    {
        var good = File.ReadAllBytes(keyFile);
        switch (fault)
        {
            case "empty": File.WriteAllBytes(keyFile, []); break;
            case "BOM": File.WriteAllBytes(keyFile, [0xEF, 0xBB, 0xBF, .. good[..(good.Length / 3)]]); break;
            case "truncated": File.WriteAllBytes(keyFile, good[..(good.Length / 2)]); break;
            case "not JSON": File.WriteAllText(keyFile, "this is not a key"); break;
            case "folder":
                File.Delete(keyFile);
                Directory.CreateDirectory(keyFile);
                File.WriteAllText(Path.Combine(keyFile, "inside.txt"), "kept");
                break;
            case "another valid key": File.WriteAllBytes(keyFile, KeyMaterial.CreateRandom().ToJsonBytes()); break;
        }
    }

    [Theory]
    [MemberData(nameof(KeyFaults))]
    public void KeyFileFault_StartsAfresh_SavesAgain_TellsOnce_KeepsTheOldFiles_AndTheOldKeyBringsTheUserBack(string fault)
    {
        // A first run with a real key file registers a guest and stores it.
        KeyMaterial.Use(null);
        NewRun();
        StartRun();
        var oldUser = Users.userModel!;
        var keyFile = Env.PathOf(KeyMaterial.DefaultFileName);
        var goodKey = File.ReadAllBytes(keyFile);
        Assert.False(NoticeShown);

        Damage(fault, keyFile);
        NewRun();
        StartRun();

        // A new guest, saved under a working key, and the player told about it.
        Assert.Equal(2, Server.Requests.For("auth/register-guest").Count);
        Assert.NotEqual(oldUser.id, Users.userModel!.id);
        Assert.Equal(Users.userModel.id, UserModel.FromJson(Stored("userModel"))!.id);
        Assert.True(NoticeShown, "the player was not told");
        AlertConfirmCtrl.Instance!.OnBtnConfirm();
        Assert.NotEmpty(Directory.GetFileSystemEntries(Env.DataDir, "userModel.dat.unreadable-*"));
        if (fault != "another valid key")
        {
            var keptKey = Assert.Single(Directory.GetFileSystemEntries(Env.DataDir, "storage.key.unreadable-*"));
            if (fault == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(keptKey, "inside.txt")));
        }

        // Told once: the next run says nothing and keeps the new guest.
        NewRun();
        StartRun();
        Assert.False(NoticeShown);
        Assert.Equal(2, Server.Requests.For("auth/register-guest").Count);

        // The old key put back: the old user is back.
        File.WriteAllBytes(keyFile, goodKey);
        NewRun();
        StartRun();
        Assert.Equal(oldUser.id, Users.userModel!.id);
        Assert.Equal(oldUser.token, Users.userModel.token);
        Assert.Equal(2, Server.Requests.For("auth/register-guest").Count);
    }

    /// <summary>The start-up requests sent with GET.</summary>
    public static TheoryData<string> StartupGets() => new()
    {
        "gameMetadatas", "gameconfigs", "users/info", "users/config", "public/bot_levels.json", "users/bots",
    };

    [Theory]
    [MemberData(nameof(StartupGets))]
    public void DroppedConnection_OnEachStartupGet_IsOneRequest_AndTheStartEnds(string endpoint)
    {
        // Connections that a pool could hand out again (and resend on) exist before the fault.
        var warm = Enumerable.Range(0, 3).Select(_ => Engine.Net.Http.Get(Server.BaseFor(ServerKind.Master) + "/gameMetadatas?id=8")).ToList();
        Assert.True(PumpUntil(() => warm.All(r => r.IsDelivered)));
        Server.Requests.Clear();
        Server.Faults.Set(endpoint, Fault.DropConnection());

        StartRun(expectMenu: false);
        Assert.True(PumpUntil(() => InMenu || RetryShown, 20), "the start neither reached the menu nor stopped with a retry");

        Assert.Single(Server.Requests.For(endpoint));
    }

    /// <summary>Every start-up request the game makes, GET or POST.</summary>
    public static TheoryData<string> StartupEndpoints() => new()
    {
        "gameMetadatas", "gameconfigs", "auth/register-guest", "users/info", "users/config", "public/bot_levels.json", "users/bots", "logs",
    };

    [Theory]
    [MemberData(nameof(StartupEndpoints))]
    public void HundredMegabyteAnswer_OnEachStartupEndpoint_IsRefusedWithoutTakingTheMemory(string endpoint)
    {
        Server.Faults.Set(endpoint, Fault.HugeBody(100L << 20));
        GC.Collect();
        var before = GC.GetTotalAllocatedBytes(precise: true);

        StartRun(expectMenu: false);
        Assert.True(PumpUntil(() => InMenu || RetryShown, 20), "the start neither reached the menu nor stopped with a retry");

        var allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.True(allocated < 300L << 20, $"{allocated >> 20} MB allocated");
        Assert.Contains(Env.LogLines, l => l.Text.Contains("over the limit"));
        var message = MessageText();
        if (message.Length > 0) Assert.Equal(LanguageManager.GetString(LanguageKey.BadAnswer), message);
        // Nothing of the answer is kept in any store.
        Assert.All(Directory.GetFiles(Env.DataDir, "*.dat"), f => Assert.True(new FileInfo(f).Length < 1 << 20, f));
    }

    public static TheoryData<string> ChainSteps() => new() { "start", "master", "config", "login", "usersConfig", "botStats", "usersBots", "menu" };

    [Theory]
    [MemberData(nameof(ChainSteps))]
    public void AThrowInAnyLoadingStep_EndsOnTheFailureRoad(string step)
    {
        // A stored, signed-in user, so the chain runs every step and has no guest to fall back on.
        AddAccount();
        SignIn();
        Restart();
        LoadingCtrl.StepProbe = s => { if (s == step) throw new InvalidOperationException("step broke: " + s); };
        try
        {
            StartRun(expectMenu: false);
            Assert.True(PumpUntil(() => MessageText().Length > 0, 20), "no failure message");
            Assert.Equal(LanguageManager.GetString(LanguageKey.SystemError), MessageText());
            Assert.Contains(Env.LogLines, l => l.Text.Contains("step broke: " + step));
            // Then on: the menu after the message (or the retry control when nothing can go on).
            Assert.True(PumpUntil(() => InMenu || RetryShown, 20), "the screen stayed up");
        }
        finally
        {
            LoadingCtrl.StepProbe = null;
        }
    }

    [Fact]
    public void AThrowOnTheFailureRoadItself_StillShowsAMessageAndTheRetry()
    {
        Server.Faults.Set("gameconfigs", Fault.HttpStatus(500));
        LoadingCtrl.StepProbe = s => { if (s == "failure") throw new InvalidOperationException("failure road broke"); };
        try
        {
            StartRun(expectMenu: false);
            Assert.True(PumpUntil(() => RetryShown, 20), "no retry control");
            Assert.Equal(LanguageManager.GetString(LanguageKey.SystemError), MessageText());
        }
        finally
        {
            LoadingCtrl.StepProbe = null;
        }
        Server.Faults.Clear();
        Ui!._retryButton!.Press();
        Assert.True(PumpUntil(() => InMenu, 20), "retry did not reach the menu");
    }

    [Fact]
    public void Offline_SendsNothingAtAll()
    {
        Http.Offline = true;
        try
        {
            Engine.Device.Device.ReachabilityOverride = Engine.Device.NetworkReachability.NotReachable;
            StartRun();
            // Whatever asks for the network while offline fails at once, unsent.
            var r = Http.Get(Server.BaseFor(ServerKind.Master) + "/gameMetadatas?id=8");
            Assert.True(PumpUntil(() => r.IsDelivered));
            Assert.Equal(HttpErrorKind.ConnectionFailed, r.Response!.Error);
            LogEvent.Instance.LogsEvent("tap", "offline");
            PumpFrames(10);
            Assert.Equal(0, Server.Requests.Count);
        }
        finally
        {
            Http.Offline = false;
        }
    }
}
