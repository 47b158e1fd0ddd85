namespace Core.Net.Facebook;

/// <summary>The social-network login; here only the switch the remote configuration sets.</summary>
public partial class FacebookManager
{
    /// <summary>Whether the account screens offer the social-network login.</summary>
    public static bool IsLoginWithFB { get; set; }
}
