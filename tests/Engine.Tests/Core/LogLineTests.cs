/*
 * Checks that an interpolated log line costs no formatting while logging is off and comes out
 * correctly when it is on. A probe counts its own ToString calls, and a sink collects the finished
 * lines.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class LogLineTests
{
    private sealed class Probe
    {
        public int Formatted;
        public override string ToString() { Formatted++; return "probe"; }
    }

    [Fact]
    public void InterpolatedLinesAreFormattedOnlyWhileLoggingIsOn()
    {
        var lines = new List<(LogLevel, string)>();
        // Kept in a variable so the same delegate is removed later. The list is locked here and
        // where it is read.
        Action<LogLevel, string> sink = (l, m) => { lock (lines) lines.Add((l, m)); };
        Log.AddSink(sink);
        var probe = new Probe();
        try
        {
            Log.Enabled = false;
            Log.Info($"off {probe}");
            Log.Warning($"off {probe}");
            Assert.Equal(0, probe.Formatted);

            Log.Enabled = true;
            var value = 42;
            // Covers a number format and both alignments: 42 becomes 0042, 7 is padded on the
            // left, s on the right.
            Log.Info($"on {probe} {value:D4}|{7,4}|{"s",-3}|");
            Log.Warning($"warn {probe}");
            Assert.Equal(2, probe.Formatted);
            lock (lines)
            {
                Assert.Contains((LogLevel.Info, "on probe 0042|   7|s  |"), lines);
                Assert.Contains((LogLevel.Warning, "warn probe"), lines);
                Assert.DoesNotContain(lines, l => l.Item2.StartsWith("off", StringComparison.Ordinal));
            }
        }
        finally
        {
            // The switch is static, so it is turned back on even if an assertion fails.
            Log.Enabled = true;
            Log.RemoveSink(sink);
        }
    }
}
