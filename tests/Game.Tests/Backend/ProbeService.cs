/*
 * Gives the pipeline tests a concrete service whose endpoint key and base address can be chosen
 * apart from each other, so a call can also name a key that is not in the map and get null back.
 */
using Core.Net;
using Core.Net.Services;
using Engine.Net;

namespace Game.Tests.Backend;

/// <summary>A service over the test backend's echo endpoints, one per base.</summary>
public sealed class ProbeService : BaseService
{
    public ProbeService() : base(new Dictionary<string, string>
    {
        ["Auth"] = "test/auth/echo",
        ["Game"] = "test/game/echo",
        ["Master"] = "test/master/echo",
    })
    {
    }

    public RequestHelper? GetEcho(CallBack? cb, bool chainNext = true, string key = "Game", ApiBase apiBase = ApiBase.Api) =>
        Get(key, apiBase, cb, chainNext);

    public RequestHelper? PostEcho(object body, CallBack? cb, bool chainNext = true, string key = "Game", ApiBase apiBase = ApiBase.Api) =>
        Post(key, apiBase, body, cb, chainNext);

    /// <summary>
    /// Passes the request on unchanged, so a test can set options such as OnError or
    /// ReportProgress.
    /// </summary>
    public RequestHelper? Custom(ServiceRequest request, CallBack? cb) => Send(request, cb);
}
