using System.Globalization;

namespace App;

/// <summary>The executable's command line.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }
    public string? BackendUrl { get; init; }
    public int? Seed { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Help { get; init; }
    /// <summary>Reports the network as unreachable (the loading chain's no-internet road).</summary>
    public bool Offline { get; init; }
    /// <summary>Presses Play once the menu is interactive and lets the player's car drive itself to the finish.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Opens no sound device: the game runs on the silent backend, with the same play state and timing.</summary>
    public bool NoSound { get; init; }
    /// <summary>Runs as the driver warm-up's child (see <see cref="DriverWarmup"/>) instead of the game.</summary>
    public bool WarmDriver { get; init; }
    /// <summary>Starts no driver warm-up, even on a cold machine.</summary>
    public bool NoDriverWarmup { get; init; }
    /// <summary>With <see cref="WarmDriver"/>: quit when this process (the game) is gone.</summary>
    public int? ParentPid { get; init; }
    /// <summary>With <see cref="WarmDriver"/>: the share of the work this child does (1-based) and the number of children.</summary>
    public (int Index, int Count) WarmShare { get; init; } = (1, 1);
    /// <summary>The UI's first frame also makes its layer's programs (the driver's shader cache looks cold); not an option.</summary>
    public bool PrimeFirstFrame { get; init; }
    /// <summary>With <see cref="WarmDriver"/>: the local game server's program, which the child starts for itself.</summary>
    public string? WarmServer { get; init; }

    public const string Usage = """
        Usage: Dravik [options]
          --data-dir DIR      folder for saved data (default: the user's data folder)
          --backend URL       base address of the game backend (http or https)
          --seed N            seed of the random source
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG when quitting
          --width N           window width in pixels (default 540)
          --height N          window height in pixels (default 960)
          --offline           behave as if the device had no network
          --autoplay          press Play once the menu is ready; the car drives itself to the finish
          --no-sound          run silently: no sound device is opened
          --no-driver-warmup  start no hidden warm-up runs beside the game on a machine whose GL
                              shader cache is cold (also DRAVIK_DRIVER_WARMUP=0)
          --help              show this text
        """;

    // The warm-up child's own options, which the game gives it (docs/engine.md): --warm-driver
    // (be the child), --parent-pid PID (quit when that process is gone), --warm-share I/N (the
    // I-th of N children) and --warm-server FILE (race against a local game server started from FILE).

    /// <summary>Parses the arguments; on failure <paramref name="error"/> says why.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, value;
            var eq = arg.IndexOf('=');
            bool inline = arg.StartsWith("--", StringComparison.Ordinal) && eq > 2;
            if (inline) { name = arg[..eq]; }
            if (name is "--help" or "-h") { options = options with { Help = true }; continue; }
            if (name == "--offline" && !inline) { options = options with { Offline = true }; continue; }
            if (name == "--autoplay" && !inline) { options = options with { Autoplay = true }; continue; }
            if (name == "--no-sound" && !inline) { options = options with { NoSound = true }; continue; }
            if (name == DriverWarmup.ChildOption && !inline) { options = options with { WarmDriver = true }; continue; }
            if (name == DriverWarmup.OffOption && !inline) { options = options with { NoDriverWarmup = true }; continue; }
            if (name is not ("--data-dir" or "--backend" or "--seed" or "--frames" or "--screenshot" or "--width" or "--height" or "--parent-pid" or "--warm-share" or "--warm-server"))
            {
                error = $"Unknown option '{arg}'.";
                return false;
            }
            if (inline) value = arg[(eq + 1)..];
            else if (i + 1 < args.Count) value = args[++i];
            else { error = $"Option '{name}' needs a value."; return false; }
            if (value.Length == 0) { error = $"Option '{name}' needs a value."; return false; }

            switch (name)
            {
                case "--data-dir": options = options with { DataDir = value }; break;
                case "--screenshot": options = options with { Screenshot = value }; break;
                case "--backend":
                    if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
                    {
                        error = $"Option '--backend' needs an http or https address, not '{value}'.";
                        return false;
                    }
                    options = options with { BackendUrl = value };
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = $"Option '--seed' needs a whole number, not '{value}'."; return false; }
                    options = options with { Seed = seed };
                    break;
                case "--warm-share":
                    var parts = value.Split('/');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1 || count > 16 || index < 1 || index > count)
                    {
                        error = $"Option '--warm-share' needs I/N with 1 <= I <= N <= 16, not '{value}'.";
                        return false;
                    }
                    options = options with { WarmShare = (index, count) };
                    break;
                case "--warm-server":
                    options = options with { WarmServer = value };
                    break;
                case "--parent-pid":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid < 1) { error = $"Option '--parent-pid' needs a process id, not '{value}'."; return false; }
                    options = options with { ParentPid = pid };
                    break;
                default:
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0 || n > 100_000_000)
                    {
                        error = $"Option '{name}' needs a positive whole number, not '{value}'.";
                        return false;
                    }
                    if (name == "--frames") options = options with { Frames = n };
                    else if (n > 16384) { error = $"Option '{name}' is too large: {n}."; return false; }
                    else options = name == "--width" ? options with { Width = n } : options with { Height = n };
                    break;
            }
        }
        if (options.WarmDriver && options.DataDir != null) { error = $"Option '{DriverWarmup.ChildOption}' takes no '--data-dir': it makes a temporary data folder of its own."; return false; }
        if (!options.WarmDriver && (options.ParentPid != null || options.WarmShare != (1, 1) || options.WarmServer != null))
        {
            error = $"Options '--parent-pid', '--warm-share' and '--warm-server' belong to '{DriverWarmup.ChildOption}'.";
            return false;
        }
        return true;
    }
}
