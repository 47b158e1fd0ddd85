namespace Core.Net.Services;

/// <summary>A bundle of packed assets. The desktop build ships its assets as files, so none is ever made.</summary>
public sealed class AssetBundle
{
    private AssetBundle() { }
}
