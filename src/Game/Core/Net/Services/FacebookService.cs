namespace Core.Net.Services;

/// <summary>Backend side of the social-network login and share.</summary>
public class FacebookService : BaseService
{
    /// <summary>The single instance, created when the class is first used.</summary>
    public static FacebookService Instance { get; internal set; } = new();

    public FacebookService() : base(new Dictionary<string, string>())
    {
    }

    /// <summary>Start-up step: makes sure the instance exists.</summary>
    public static void Init()
    {
        Instance ??= new FacebookService();
    }
}
