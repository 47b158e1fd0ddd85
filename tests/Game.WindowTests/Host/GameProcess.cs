using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Game.WindowTests.Host;

/// <summary>Runs the built game (Dravik.dll beside the tests) as a process of its own and collects its output.</summary>
internal static class GameProcess
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Dravik.dll");

    /// <summary>Exit code, standard output and error; fails the test when the game runs longer than <paramref name="seconds"/>.</summary>
    public static (int Code, string Out, string Err) Run(ITestOutputHelper output, string args, IReadOnlyDictionary<string, string>? env = null, string? display = null, int seconds = 60)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{AppDll}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (display != null) psi.Environment["DISPLAY"] = display;
        foreach (var (name, value) in env ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(seconds * 1000)) { p.Kill(true); Assert.Fail($"Dravik did not exit within {seconds} s"); }
        output.WriteLine($"exit {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
