using Engine;
using System.Text.Json.Nodes;
using Core.Storage;
using Engine.Net;
using AppConstants = Core.Constants.Constants;

namespace Core.Net.Services;

/// <summary>
/// The first backend call of the loading chain: the game's metadata on the master base. Its answer
/// tells that the backend is reachable; the stored address record is never changed by it.
/// </summary>
public class MasterService : BaseService
{
    static MasterService() => RunState.Register(typeof(MasterService), () => Instance = new());

    /// <summary>The single instance, created when the class is first used.</summary>
    public static MasterService Instance { get; internal set; } = new();

    public MasterModel MasterModel { get; set; } = MasterModel.FromConstants();
    public LocalStorage localStorage = new("MasterServiceModel");

    public MasterService() : base(new Dictionary<string, string> { ["initialize"] = "gameMetadatas" })
    {
    }

    /// <summary>Start-up step: the instance and the stored address record (else the built-in one).</summary>
    public static void Init()
    {
        Instance ??= new MasterService();
        Instance.MasterModel = MasterModel.FromJson(Instance.localStorage.LoadData()) ?? MasterModel.FromConstants();
    }

    /// <summary>GET "gameMetadatas?id=" + app id. Any envelope counts as success, also one with isError.</summary>
    public RequestHelper? Initialize(CallBack? callBack) =>
        Send(new ServiceRequest
        {
            Key = "initialize",
            Base = ApiBase.Master,
            PathSuffix = "?id=" + AppConstants.APP_ID,
            ReportProgress = true,
            OnEnvelope = (envelope, cb) =>
            {
                var list = (envelope.data as IReadOnlyDictionary<string, object?>)?.GetValueOrDefault("listGameMetadata") as JsonArray;
                // The backend address item is recognised; requests keep the built-in base addresses.
                _ = list?.FirstOrDefault(item => JsonLookup.Text(item, "key") == "backend_url");
                localStorage.SetData(MasterModel.ToJson());
                Succeed(cb, envelope);
            },
        }, callBack);
}
