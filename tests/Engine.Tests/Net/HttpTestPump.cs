using Engine.Net;

namespace Engine.Tests.Net;

public static class HttpTestPump
{
    /// <summary>Steps until the request is delivered, or fails the test.</summary>
    public static HttpResponse Run(HeadlessHost host, HttpRequest request, double maxSeconds = 10)
    {
        if (!host.StepUntilDone(request, maxSeconds))
            throw new Xunit.Sdk.XunitException($"{request.Method} {request.Url} not delivered within {maxSeconds} s");
        return request.Response!;
    }
}
