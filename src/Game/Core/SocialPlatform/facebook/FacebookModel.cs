namespace Core.Net.Facebook;

/// <summary>The share texts: title, link, picture address and description.</summary>
public class FacebookModel
{
    public string Name { get; set; } = "";
    public string Link { get; set; } = "";
    public string Picture { get; set; } = "";
    public string Caption { get; set; } = "";
}
