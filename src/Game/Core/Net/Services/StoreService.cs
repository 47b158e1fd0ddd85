using Core.Net;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;

namespace Core.Net.Services;

/// <summary>
/// Client of the item store on the song/record base. Each answer becomes an envelope whose data is
/// the whole answer text; onNext runs exactly once per request, whatever the outcome.
/// </summary>
public class StoreService : BaseService
{
    static StoreService() => RunState.Register(typeof(StoreService), () => Instance = new());

    /// <summary>The single instance, created when the class is first used.</summary>
    public static StoreService Instance { get; internal set; } = new();

    public StoreService() : base(new Dictionary<string, string>
    {
        ["Items"] = "stores/items",
        ["Purchase"] = "stores/items/purchase",
        ["CharsPurchase"] = "chars/purchase",
    })
    {
    }

    /// <summary>Start-up step: makes sure the instance exists; nothing more.</summary>
    public static void Init()
    {
        Instance ??= new StoreService();
    }

    /// <summary>Page 1 of up to 100 items of a category, with no name filter.</summary>
    public RequestHelper? Items(int idCategory, CallBack? callBack) =>
        Request("Items", "GET", null, callBack, "?page=1&size=100&name=&idCategory=" + idCategory.ToString(CultureInfo.InvariantCulture),
            logAnswer: true, nextBeforeRemove: true);

    public RequestHelper? Purchase(int idItem, CallBack? callBack) =>
        Request("Purchase", "POST", new List<KeyValuePair<string, object?>> { new("idItem", idItem) }, callBack);

    public RequestHelper? CharsPurchase(int characterId, CallBack? callBack) =>
        Request("CharsPurchase", "POST", new List<KeyValuePair<string, object?>> { new("characterId", characterId) }, callBack);

    private RequestHelper? Request(string key, string method, object? body, CallBack? callBack, string pathSuffix = "",
        bool logAnswer = false, bool nextBeforeRemove = false)
    {
        if (!endPoint.TryGetValue(key, out var basePath))
        {
            Fail(callBack, messApiNotFound);
            Next(callBack);
            return null;
        }
        var path = basePath + pathSuffix;
        return Send(new ServiceRequest
        {
            Key = key,
            Base = ApiBase.Frasmon,
            Method = method,
            Body = body,
            PathSuffix = pathSuffix,
            OnText = (text, cb) =>
            {
                if (logAnswer) Log.Info(text);
                BaseResponse envelope;
                try
                {
                    envelope = Envelope(text);
                }
                catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException)
                {
                    // An answer that cannot be read counts as a failed request.
                    Next(cb);
                    Fail(cb, FailureText.For(e, "StoreService"));
                    return;
                }
                if (envelope.isError) Fail(cb, envelope.message ?? "");
                else Succeed(cb, envelope);
                if (nextBeforeRemove)
                {
                    Next(cb);
                    RemoveRequestHelper(path);
                }
                else
                {
                    RemoveRequestHelper(path);
                    Next(cb);
                }
            },
            OnError = (r, cb) =>
            {
                Next(cb);
                Fail(cb, r);
            },
        }, callBack);
    }

    /// <summary>statusCode, message and isError from the answer; data is the whole answer as JSON text.</summary>
    private static BaseResponse Envelope(string text)
    {
        var node = JsonNode.Parse(text) as JsonObject
                   ?? throw new FormatException("the answer is not a JSON object");
        return new BaseResponse
        {
            statusCode = (int?)Number(node["statusCode"]) ?? 0,
            message = node["message"] is { } m ? JsonLookup.Text(m) : null,
            isError = node["isError"] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.True,
            data = node.ToJsonString(),
        };
    }

    private static long? Number(JsonNode? node)
    {
        if (node == null) return null;
        var text = JsonLookup.Text(node);
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        throw new FormatException($"statusCode \"{text}\" is not an integer");
    }

    private static void Next(CallBack? callBack)
    {
        if (callBack?.onNext is not { } onNext) return;
        try { onNext(); }
        catch (Exception e) { Log.Error($"StoreService: the caller's onNext threw {e.GetType().Name}: {e.Message}"); }
    }
}
