namespace Core.Net.Services;

/// <summary>Client of the item store.</summary>
public class StoreService : BaseService
{
    /// <summary>The single instance, created when the class is first used.</summary>
    public static StoreService Instance { get; internal set; } = new();

    public StoreService() : base(new Dictionary<string, string>())
    {
    }

    /// <summary>Start-up step: makes sure the instance exists; nothing more.</summary>
    public static void Init()
    {
        Instance ??= new StoreService();
    }
}
