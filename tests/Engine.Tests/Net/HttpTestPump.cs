using System.Diagnostics;
using Engine.Net;

namespace Engine.Tests.Net;

/// <summary>Runs frames until a request's continuations have run; HTTP works in real time, so the limit is wall-clock.</summary>
public static class HttpTestPump
{
    public static bool StepUntilDone(HeadlessHost host, HttpRequest request, double maxSeconds = 10)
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

    /// <summary>Steps until the request is delivered or fails the test.</summary>
    public static HttpResponse Run(HeadlessHost host, HttpRequest request, double maxSeconds = 10)
    {
        if (!StepUntilDone(host, request, maxSeconds))
            throw new Xunit.Sdk.XunitException($"{request.Method} {request.Url} not delivered within {maxSeconds} s");
        return request.Response!;
    }
}
