using Engine;
using Engine.Net;
using AppConstants = Core.Constants.Constants;

namespace Core.Net.Services;

/// <summary>Which base address a request goes to.</summary>
public enum ApiBase
{
    /// <summary>URL_AUTH: accounts, remote configuration, event log.</summary>
    Auth,
    /// <summary>URL_API: user info, social login, ranking.</summary>
    Api,
    /// <summary>URL_API_FRASMON: songs, records, store, race.</summary>
    Frasmon,
    /// <summary>URL_MASTER: master metadata.</summary>
    Master,
}

/// <summary>
/// One service call: its endpoint key, base, method, body and how its answer is handled. Unset
/// handlers give the standard handling: an error envelope goes to onFail with its message,
/// any other envelope to onSuccess, a failed request to onFail with the failure's message.
/// </summary>
public sealed class ServiceRequest
{
    public required string Key { get; init; }
    public ApiBase Base { get; init; } = ApiBase.Api;
    public string Method { get; init; } = "GET";

    /// <summary>A map (sent as compact JSON, members in order) or JSON text; null sends no body.</summary>
    public object? Body { get; init; }

    /// <summary>Appended to the endpoint's path, e.g. "?id=8".</summary>
    public string PathSuffix { get; init; } = "";

    /// <summary>Runs the caller's onNext once after either outcome.</summary>
    public bool ChainNext { get; init; }

    /// <summary>Hands download progress to the caller's onProgress.</summary>
    public bool ReportProgress { get; init; }

    /// <summary>Replaces the isError/onSuccess step once the envelope is built.</summary>
    public Action<BaseResponse, CallBack?>? OnEnvelope { get; init; }

    /// <summary>Replaces the whole success handling: gets the answer text (for services that read it themselves).</summary>
    public Action<string, CallBack?>? OnText { get; init; }

    /// <summary>Replaces the failure handling: gets the failed response (status code, message).</summary>
    public Action<HttpResponse, CallBack?>? OnError { get; init; }
}

/// <summary>
/// Base of every backend service: builds requests on the four base addresses with the shared
/// headers and the time-out, keeps the live-request registry, and turns answers into callbacks.
/// </summary>
public abstract class BaseService
{
    static BaseService() => RunState.Register(typeof(BaseService));

    /// <summary>The request time-out in seconds.</summary>
    public const int timeout = 30;

    /// <summary>The time-out given to new requests; a setting so tests can shorten it.</summary>
    public static double TimeoutSeconds { get; set; } = timeout;

    public string messApiNotFound = "Error: Serviece not found";

    /// <summary>Endpoint key to path.</summary>
    public readonly Dictionary<string, string> endPoint;

    /// <summary>The most recent request built for each path, until a continuation for that path runs.</summary>
    public readonly Dictionary<string, RequestHelper> RequestHelpers = new();

    protected BaseService(Dictionary<string, string> endPoint)
    {
        this.endPoint = endPoint;
    }

    public RequestHelper BuildAuthRequestHelper(string endPoint) => Build(AppConstants.URL_AUTH, endPoint);
    public RequestHelper BuildRequestHelper(string endPoint) => Build(AppConstants.URL_API, endPoint);
    public RequestHelper BuildRequestHelperFrasmon(string endPoint) => Build(AppConstants.URL_API_FRASMON, endPoint);
    public RequestHelper BuildMasterequestHelper(string endPoint) => Build(AppConstants.URL_MASTER, endPoint);

    public RequestHelper BuildRequest(ApiBase apiBase, string endPoint) => apiBase switch
    {
        ApiBase.Auth => BuildAuthRequestHelper(endPoint),
        ApiBase.Api => BuildRequestHelper(endPoint),
        ApiBase.Frasmon => BuildRequestHelperFrasmon(endPoint),
        ApiBase.Master => BuildMasterequestHelper(endPoint),
        _ => throw new ArgumentOutOfRangeException(nameof(apiBase)),
    };

    public void AddRequestHelper(string name, RequestHelper request)
    {
        RemoveRequestHelper(name);
        RequestHelpers.Add(name, request);
    }

    /// <summary>Forgets the entry; never stops the request.</summary>
    public void RemoveRequestHelper(string name) => RequestHelpers.Remove(name);

    public static string BuildBodyString(IEnumerable<KeyValuePair<string, object?>> postData) => JsonAnswer.ToJson(postData);

    /// <summary>A GET with the standard handling.</summary>
    protected RequestHelper? Get(string key, ApiBase apiBase, CallBack? callBack, bool chainNext = false, string pathSuffix = "") =>
        Send(new ServiceRequest { Key = key, Base = apiBase, ChainNext = chainNext, PathSuffix = pathSuffix }, callBack);

    /// <summary>A POST of <paramref name="body"/> as JSON with the standard handling.</summary>
    protected RequestHelper? Post(string key, ApiBase apiBase, object body, CallBack? callBack, bool chainNext = false) =>
        Send(new ServiceRequest { Key = key, Base = apiBase, Method = "POST", Body = body, ChainNext = chainNext }, callBack);

    /// <summary>
    /// The standard request: an unknown key calls onFail with <see cref="messApiNotFound"/> at once and
    /// sends nothing; otherwise the request is built, sent, and its answer handled on the main thread.
    /// </summary>
    protected RequestHelper? Send(ServiceRequest call, CallBack? callBack)
    {
        if (!endPoint.TryGetValue(call.Key, out var basePath))
        {
            Fail(callBack, messApiNotFound);
            return null;
        }
        var path = basePath + call.PathSuffix;
        var helper = BuildRequest(call.Base, path);
        helper.BodyString = call.Body switch
        {
            null => null,
            string text => text,
            IEnumerable<KeyValuePair<string, object?>> map => JsonAnswer.ToJson(map),
            IEnumerable<KeyValuePair<string, string>> texts => JsonAnswer.ToJson(texts.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value))),
            _ => System.Text.Json.JsonSerializer.Serialize(call.Body, call.Body.GetType()),
        };
        if (call.ReportProgress && callBack?.onProgress is { } progress) helper.OnProgress = progress;

        var request = call.Method.Equals("POST", StringComparison.OrdinalIgnoreCase) ? helper.Post() : helper.Get();
        request.Then(r => OnAnswer(call, callBack, path, r.Text))
               .Catch(r => OnFailure(call, callBack, path, r));
        if (call.ChainNext) request.Finally(() => Next(callBack));
        return helper;
    }

    private void OnAnswer(ServiceRequest call, CallBack? callBack, string path, string text)
    {
        try
        {
            if (call.OnText != null)
            {
                call.OnText(text, callBack);
                return;
            }
            var envelope = BaseResponse.Parse(text);
            if (call.OnEnvelope != null) call.OnEnvelope(envelope, callBack);
            else if (envelope.isError) Fail(callBack, envelope.message ?? "");
            else Succeed(callBack, envelope);
        }
        catch (Exception e)
        {
            // An answer that is not an envelope, or a service's own handling that failed.
            Fail(callBack, FailureText.For(e, $"{GetType().Name} \"{path}\""));
        }
        finally
        {
            RemoveRequestHelper(path);
        }
    }

    private void OnFailure(ServiceRequest call, CallBack? callBack, string path, HttpResponse response)
    {
        try
        {
            if (call.OnError != null) call.OnError(response, callBack);
            else Fail(callBack, response, path);
        }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name}: failure handling of \"{path}\" threw {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            RemoveRequestHelper(path);
        }
    }

    /// <summary>
    /// Calls the caller's onSuccess. What it throws is logged and then reported to the caller's onFail
    /// (as a system error), so a chain of steps always ends on its failure road.
    /// </summary>
    protected void Succeed(CallBack? callBack, BaseResponse response)
    {
        if (callBack?.onSuccess is not { } onSuccess) return;
        try { onSuccess(response); }
        catch (Exception e)
        {
            LogCallerFault("onSuccess", e);
            Fail(callBack, FailureText.Of(FailureKind.SystemError));
        }
    }

    /// <summary>Calls the caller's onFail with the player's text for a failed request; the detail goes to the log.</summary>
    protected void Fail(CallBack? callBack, HttpResponse response, string? path = null) =>
        Fail(callBack, FailureText.For(response, path == null ? GetType().Name : $"{GetType().Name} \"{path}\""));

    /// <summary>Calls the caller's onFail, when set.</summary>
    protected void Fail(CallBack? callBack, string message)
    {
        if (callBack?.onFail is not { } onFail) return;
        try { onFail(message); }
        catch (Exception e) { LogCallerFault("onFail", e); }
    }

    private void Next(CallBack? callBack)
    {
        if (callBack?.onNext is not { } onNext) return;
        try { onNext(); }
        catch (Exception e) { LogCallerFault("onNext", e); }
    }

    private void LogCallerFault(string which, Exception e) =>
        Log.Error($"{GetType().Name}: the caller's {which} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    private RequestHelper Build(string baseUrl, string endPoint)
    {
        var request = new RequestHelper(ManagerUrl.BuildUrl(baseUrl, endPoint), TimeoutSeconds, ManagerHeader.Header);
        AddRequestHelper(endPoint, request);
        return request;
    }
}
