/*
 * Picks a plain runner by the first argument and returns its exit code, or hands all the arguments
 * to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        // Plain runners first; everything else goes to BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "race-sim") return RaceSim.Run(args[1..]);
        if (args.Length > 0 && args[0] == "race-alloc") return RaceAllocTrace.Run(args[1..]);
        if (args.Length > 0 && args[0] == "frame-ratio") return FrameRatio.Run(args[1..]);
        if (args.Length > 0 && args[0] == "startup-ratio") return StartupRatio.Run(args[1..]);
        // The whole array can be passed here because the option is looked up by name; without it,
        // one frame is drawn.
        if (args.Length > 0 && args[0] == "bare-run") return BareScene.Run(FrameRatio.IntArg(args, "--frames", 1));
        if (args.Length > 0 && args[0] == "memory-ratio") return StartupRatio.Memory(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
