using System.Diagnostics;

namespace Benchmarks;

/// <summary>
/// Start-up of the game against the bare scene: each is started N times, taking turns, and timed
/// from the process start to the line it writes once its first frame is drawn. One untimed start
/// of each comes first (warm file cache, the game's picture cache filled). Prints
/// {"bare_ms":..,"game_ms":..,"ratio":..} (medians) and, on stderr, the peak RSS of each.
/// Usage: startup-ratio [--runs N] (default 7) [--game PATH] (default: the build ./run.sh starts).
/// </summary>
public static class StartupRatio
{
    private const string GameLine = "Start-up: first splash frame drawn";
    private const string BareLine = "first frame ";

    public static int Run(string[] args)
    {
        var runs = FrameRatio.IntArg(args, "--runs", 7);
        var game = StringArg(args, "--game") ?? DefaultGame();
        if (!File.Exists(game)) { Console.Error.WriteLine($"The game '{game}' is not built (./run.sh --frames 1 builds it)."); return 1; }
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("No path of this program.");
        var data = Path.Combine(Path.GetTempPath(), "dravik-startup-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            var bareStart = new ProcessStartInfo(self) { ArgumentList = { "bare-run", "--frames", "1" } };
            var gameStart = new ProcessStartInfo(game) { ArgumentList = { "--frames", "3", "--offline", "--data-dir", data } };
            // The game alone: no driver warm-up children beside it.
            gameStart.Environment["DRAVIK_DRIVER_WARMUP"] = "0";
            Time(bareStart, BareLine);
            Time(gameStart, GameLine);
            var bare = new List<double>();
            var gameMs = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                bare.Add(Time(bareStart, BareLine));
                gameMs.Add(Time(gameStart, GameLine));
            }
            var b = FrameRatio.Median(bare);
            var g = FrameRatio.Median(gameMs);
            Console.WriteLine(FrameRatio.Json(("bare_ms", b), ("game_ms", g), ("ratio", g / b)));
            return 0;
        }
        catch (TimeoutException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Peak resident memory of the game against the bare scene, both read the same way (the kernel's
    /// VmHWM of the process, polled while it runs): the bare scene drawing --bare-frames frames (default 600),
    /// the game running from the splash through loading into the menu over the race world for
    /// --frames frames (default 2400, offline). Runs each --runs times (default 3) and prints
    /// {"bare_mb":..,"game_mb":..,"ratio":..} (medians).
    /// </summary>
    public static int Memory(string[] args)
    {
        var runs = FrameRatio.IntArg(args, "--runs", 3);
        var frames = FrameRatio.IntArg(args, "--frames", 2400);
        var bareFrames = FrameRatio.IntArg(args, "--bare-frames", 600);
        var game = StringArg(args, "--game") ?? DefaultGame();
        if (!File.Exists(game)) { Console.Error.WriteLine($"The game '{game}' is not built (./run.sh --frames 1 builds it)."); return 1; }
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("No path of this program.");
        var data = Path.Combine(Path.GetTempPath(), "dravik-memory-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            var bareStart = new ProcessStartInfo(self) { ArgumentList = { "bare-run", "--frames", bareFrames.ToString(System.Globalization.CultureInfo.InvariantCulture) } };
            var gameStart = new ProcessStartInfo(game) { ArgumentList = { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--offline", "--data-dir", data } };
            gameStart.Environment["DRAVIK_DRIVER_WARMUP"] = "0";
            // With --autoplay the run also plays a race (give it frames enough to finish).
            if (args.Contains("--autoplay")) gameStart.ArgumentList.Add("--autoplay");
            var bare = new List<double>();
            var gameMb = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                bare.Add(Peak(bareStart));
                gameMb.Add(Peak(gameStart));
            }
            var b = FrameRatio.Median(bare);
            var g = FrameRatio.Median(gameMb);
            Console.WriteLine(FrameRatio.Json(("bare_mb", b), ("game_mb", g), ("ratio", g / b)));
            return 0;
        }
        catch (TimeoutException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Peak resident memory (MB) of a run, read from /proc/PID/status (VmHWM) while it runs.</summary>
    private static double Peak(ProcessStartInfo start)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var p = new Process { StartInfo = start };
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var status = $"/proc/{p.Id}/status";
        long peakKb = 0;
        var clock = Stopwatch.StartNew();
        while (!p.HasExited)
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                        && long.TryParse(line[6..].Trim().Split(' ')[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var kb))
                        peakKb = Math.Max(peakKb, kb);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (clock.Elapsed > TimeSpan.FromMinutes(5)) { p.Kill(true); throw new TimeoutException($"{start.FileName} did not quit."); }
            Thread.Sleep(20);
        }
        p.WaitForExit();
        if (peakKb == 0) throw new TimeoutException($"{start.FileName} quit before its memory could be read (exit {p.ExitCode}).");
        // A run that failed (no display, a crash) measured nothing worth a figure.
        if (p.ExitCode != 0) throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} failed (exit {p.ExitCode}).");
        return peakKb / 1024.0;
    }

    /// <summary>Milliseconds from starting the process to its "first frame" line (stdout or stderr).</summary>
    private static double Time(ProcessStartInfo start, string line)
    {
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = new Stopwatch();
        void OnLine(object? _, DataReceivedEventArgs e)
        {
            if (e.Data != null && e.Data.Contains(line, StringComparison.Ordinal)) seen.TrySetResult(clock.Elapsed.TotalMilliseconds);
        }
        using var p = new Process { StartInfo = start };
        p.OutputDataReceived += OnLine;
        p.ErrorDataReceived += OnLine;
        clock.Start();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var done = seen.Task.Wait(TimeSpan.FromSeconds(60));
        if (!p.WaitForExit(60_000)) { p.Kill(true); throw new TimeoutException($"{start.FileName} did not quit."); }
        if (!done) throw new TimeoutException($"{start.FileName} never wrote '{line}' (exit {p.ExitCode}).");
        if (p.ExitCode != 0) throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} failed (exit {p.ExitCode}).");
        return seen.Task.Result;
    }

    private static string? StringArg(string[] args, string name)
    {
        for (var i = 0; i < args.Length - 1; i++) if (args[i] == name) return args[i + 1];
        return null;
    }

    /// <summary>The game as ./run.sh builds it, found from this program's folder up to the repository root.</summary>
    private static string DefaultGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dravik.slnx")))
                return Path.Combine(dir.FullName, "src", "App", "bin", "Release", "net10.0", "linux-x64", "publish", "Dravik");
        return "Dravik";
    }
}
