namespace Core.Net.Services;

/// <summary>The account service: registration, sign-in, user refresh.</summary>
public class UserService : BaseService
{
    /// <summary>The single instance, created when the class is first used.</summary>
    public static UserService Instance { get; internal set; } = new();

    public UserService() : base(new Dictionary<string, string>())
    {
    }

    /// <summary>Start-up step: makes sure the instance exists.</summary>
    public static void Init()
    {
        Instance ??= new UserService();
    }
}
