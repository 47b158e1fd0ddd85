using Engine;
using Core.Net.Facebook;

namespace Core.Net.Services;

/// <summary>Backend side of the social-network share: the share texts.</summary>
public class FacebookService : BaseService
{
    static FacebookService() => RunState.Register(typeof(FacebookService), () => Instance = new());

    /// <summary>The single instance, created when the class is first used.</summary>
    public static FacebookService Instance { get; internal set; } = new();

    public FacebookService() : base(new Dictionary<string, string> { ["add-turn-share"] = "gifts/add-turn-share" })
    {
    }

    /// <summary>Start-up step: makes sure the instance exists.</summary>
    public static void Init()
    {
        Instance ??= new FacebookService();
    }

    /// <summary>The built-in share texts: no link or picture, and the challenge line.</summary>
    public FacebookModel GetConfig() => new()
    {
        Name = "",
        Link = "",
        Picture = "",
        Caption = "Do you  have what it takes to play against me?",
    };
}
