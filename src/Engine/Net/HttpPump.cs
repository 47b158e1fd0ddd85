using System.Diagnostics;

namespace Engine.Net;

/// <summary>Frame stepping until requests are answered, for headless runs (tests, tools).</summary>
public static class HttpPump
{
    /// <summary>
    /// Steps frames until the request's continuations have run; false when <paramref name="maxSeconds"/>
    /// of wall-clock time ran out first (HTTP runs in real time, whatever the frame clock says).
    /// </summary>
    public static bool StepUntilDone(this HeadlessHost host, HttpRequest request, double maxSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!request.IsDelivered)
        {
            if (clock.Elapsed.TotalSeconds > maxSeconds) return false;
            host.Step();
            if (!request.IsDelivered) Thread.Sleep(1);
        }
        return true;
    }
}
