using Engine;
using Engine.Desktop;
using Engine.Device;
using Game.Scenes;

namespace App;

public static class Program
{
    public const int ExitUsage = 2;
    public const int ExitNoDisplay = 2;

    public static int Main(string[] args)
    {
        // The game never puts its run state back (tests and the race simulation do): no snapshots.
        RunState.Snapshots = false;
        NativeHeap.ReturnFreedMemory();
        if (!AppOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(AppOptions.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        if (options.WarmDriver) return WarmupRun.Run(options);
        options = options with { PrimeFirstFrame = DriverWarmup.LooksCold(options) };
        // The warm-up's checks and child run on a worker from here on.
        DriverWarmup.Begin(options);
        try
        {
            return Play(options, new RaylibHostOptions
            {
                Width = options.Width,
                Height = options.Height,
                Seed = options.Seed,
                MaxFrames = options.Frames,
                ScreenshotOnExit = options.Screenshot,
                NoAudio = options.NoSound,
            }, host =>
            {
                DriverWarmup.DriverKnown(host.GlRenderer, host.GlVersion);
                host.AddLayer(new StartupClock());
            });
        }
        finally
        {
            DriverWarmup.Stop();
        }
    }

    /// <summary>The game's road from the splash on, in a window made with <paramref name="hostOptions"/>; <paramref name="setUp"/> adds to the host before the first frame.</summary>
    internal static int Play(AppOptions options, RaylibHostOptions hostOptions, Action<RaylibHost> setUp)
    {
        LaunchOptions.DataDir = options.DataDir;
        LaunchOptions.BackendUrl = options.BackendUrl;
        LaunchOptions.Seed = options.Seed;
        StartJitProfile();
        if (options.Offline)
        {
            Device.ReachabilityOverride = NetworkReachability.NotReachable;
            Engine.Net.Http.Offline = true;
        }
        Core.Constants.BackendOptions.Apply();
        if (options.Autoplay) Game.Scenes.Autoplay.Arm();
        if (options.NoSound) Log.Info("Sound is off (--no-sound): no sound device is opened, the game runs silently.");
        // While the window opens: fonts and pictures are loaded on workers.
        UiBackend.PreloadFonts();
        Game.Prefabs.PictureWarmup.Start();
        // The cipher's native library and the JSON reader of the first store read load on a worker
        // too, instead of in the splash's start-up chain.
        _ = Task.Run(WarmStoreRead);

        RaylibHost host;
        try
        {
            host = new RaylibHost(hostOptions);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitNoDisplay;
        }

        using (host)
        {
            UiBackend.Install(host).BothWaysFirst = options.PrimeFirstFrame;
            Core.Libs.PictureDecoder.JpegDecoder = SkiaPictures.Decode;
            setUp(host);
            var frames = new FrameWatch(host);
            host.AddLayer(frames);
            host.AddLayer(new MenuUploads(host) { Budget = options.WarmDriver ? 60_000 : MenuUploads.BudgetMs });
            ShellScenes.Register();
            var code = host.Run(ShellScenes.Splash);
            frames.ReportAll();
            Console.Error.WriteLine(PeakMemory.Line());
            return code;
        }
    }

    /// <summary>The data folder's record of the methods a start compiles (see <see cref="StartJitProfile"/>).</summary>
    public const string JitProfileFile = "startup.jitprofile";

    /// <summary>
    /// Has the runtime record, in the data folder, the methods this run compiles, and compile the ones
    /// the last run recorded on background threads ahead of their first call (its multi-core JIT):
    /// the code the ahead-of-time build cannot hold (generic code over the game's own value types)
    /// then no longer stops the main thread, about 25 ms before the first splash frame. A missing or
    /// damaged record only means no head start.
    /// </summary>
    private static void StartJitProfile()
    {
        try
        {
            // A folder with a record of its own needs no seed (nor the look-up of the warm-up's).
            if (!File.Exists(Path.Combine(Device.PersistentDataPath, JitProfileFile)))
                SeedJitProfile(Device.PersistentDataPath, DriverWarmup.JitSeedPath(), Path.Combine(AppContext.BaseDirectory, JitProfileFile));
            System.Runtime.ProfileOptimization.SetProfileRoot(Device.PersistentDataPath);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
        }
        catch (Exception e)
        {
            Log.Warning($"Start-up profile: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// A data folder with no compile record of its own gets a copy of the first of
    /// <paramref name="seeds"/> that is there (the driver warm-up's child records one for this build
    /// in the user's cache folder; one beside the game is also taken), so a new folder's first start
    /// also compiles ahead; a record of another build only matches none of the methods. False when
    /// there was none to copy or the folder has one.
    /// </summary>
    internal static bool SeedJitProfile(string dataDir, params string?[] seeds)
    {
        var record = Path.Combine(dataDir, JitProfileFile);
        if (File.Exists(record) || seeds.FirstOrDefault(File.Exists) is not { } seed) return false;
        try
        {
            Directory.CreateDirectory(dataDir);
            File.Copy(seed, record);
            Log.Info($"Start-up profile: a new data folder starts from {seed}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Start-up profile not copied from {seed}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// One throwaway AES block (no key material of the game) and one throwaway service record read
    /// and written: the cipher's tables and the JSON code for that record are ready when the
    /// start-up chain first reads a store.
    /// </summary>
    private static void WarmStoreRead()
    {
        try
        {
            using var aes = new Engine.Security.AesCbc(new byte[32]);
            aes.EncryptCbc(new byte[16], new byte[16], Engine.Security.CbcPadding.None);
            _ = Core.Net.Services.MasterModel.FromJson("{\"UrlApi\":\"http://127.0.0.1\"}")?.ToJson();
        }
        catch (Exception e)
        {
            // The stores report it where they use the cipher or read the record.
            Log.Warning($"Store-read warm-up: {e.GetType().Name}: {e.Message}");
        }
    }
}
