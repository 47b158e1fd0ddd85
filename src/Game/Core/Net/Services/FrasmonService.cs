namespace Core.Net.Services;

/// <summary>Client of the music-module API: songs, race records.</summary>
public class FrasmonService : BaseService
{
    /// <summary>The single instance, created when the class is first used.</summary>
    public static FrasmonService Instance { get; internal set; } = new();

    public FrasmonService() : base(new Dictionary<string, string>())
    {
    }

    /// <summary>Start-up step (with the calling screen component): makes sure the instance exists.</summary>
    public static void Init(Engine.Component? component)
    {
        Instance ??= new FrasmonService();
    }
}
