namespace Core.Net.Services;

/// <summary>Client of the master metadata on the master base address.</summary>
public class MasterService : BaseService
{
    /// <summary>The single instance, created when the class is first used.</summary>
    public static MasterService Instance { get; internal set; } = new();

    public MasterService() : base(new Dictionary<string, string>())
    {
    }

    /// <summary>Start-up step: makes sure the instance exists.</summary>
    public static void Init()
    {
        Instance ??= new MasterService();
    }
}
