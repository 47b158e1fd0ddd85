namespace Core.Net.Services;

/// <summary>Reads the remote game configuration once per run.</summary>
public class GameInfoService : BaseService
{
    /// <summary>The single instance, created when the class is first used.</summary>
    public static GameInfoService Instance { get; internal set; } = new();

    public GameInfoService() : base(new Dictionary<string, string>())
    {
    }

    /// <summary>Start-up step: makes sure the instance exists.</summary>
    public static void Init()
    {
        Instance ??= new GameInfoService();
    }
}
