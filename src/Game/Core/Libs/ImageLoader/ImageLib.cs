using System.Numerics;
using Core.Net;
using Core.Net.Services;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Core.Libs;

/// <summary>
/// Shows pictures from web addresses in UI images. Every decoded picture stays in memory for the
/// run, keyed by the whole address (with the caller's prefix or file name in front), so two
/// addresses that end alike never share a picture; missing ones come through the download cache.
/// Bytes that are not a picture fail: nothing is cached and the image keeps what it showed.
/// </summary>
public static class ImageLib
{
    static ImageLib() => RunState.Register(typeof(ImageLib), cachedImages.Clear);

    public static readonly Dictionary<string, Sprite> cachedImages = new();

    public static void AddCachedImages(string filename, Sprite sprite) => cachedImages[filename] = sprite;

    public static void ViewImageFromUrl(Image? objImage, string url, Dictionary<string, string>? webglcallback)
    {
        var key = url ?? "";
        if (cachedImages.TryGetValue(key, out var hit))
        {
            if (objImage != null) objImage.Sprite = hit;
            Log.Info("AddCachedImages view1 = " + GlobalLib.GetFileNameFromUrl(key));
            return;
        }
        Fetch(objImage, key, key);
    }

    /// <summary>Cached under prefix + "_" + address (just the address for an empty prefix; "_" + address for none).</summary>
    public static void ViewImageFromUrl(Image? objImage, string url, string? prex_filename, Dictionary<string, string>? webglcallback)
    {
        url ??= "";
        var key = prex_filename == "" ? url : prex_filename + "_" + url;
        if (cachedImages.TryGetValue(key, out var hit))
        {
            if (objImage != null) objImage.Sprite = hit;
            return;
        }
        Fetch(objImage, url, key);
    }

    /// <summary>Cached under the file name and the address.</summary>
    public static void ViewImageFromUrlWithFileName(Image? objImage, string url, string filename, Dictionary<string, string>? webglcallback)
    {
        url ??= "";
        var key = filename + "_" + url;
        if (cachedImages.TryGetValue(key, out var hit))
        {
            if (objImage != null) objImage.Sprite = hit;
            Log.Info("AddCachedImages view2 = " + filename);
            return;
        }
        Fetch(objImage, url, key);
    }

    /// <summary>The cache key a prefixed view uses (for callers that store pictures themselves).</summary>
    public static string KeyOf(string url, string? prefix) => prefix == "" ? url : prefix + "_" + url;

    private static void Fetch(Image? objImage, string url, string key)
    {
        var callBack = new CallBack
        {
            onProgress = _ => { },
            onFail = message => Log.Error(message),
            onSuccess = response => Show(objImage, key, response.data as string),
        };
        DownloadFile.ImageFile(url, callBack);
    }

    private static void Show(Image? objImage, string key, string? path)
    {
        try
        {
            if (string.IsNullOrEmpty(path)) return;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length == 0) return;
            var texture = PictureDecoder.Decode(bytes, out var error, Path.GetFileName(path));
            if (texture == null)
            {
                Log.Error($"Picture '{Path.GetFileName(path)}' not shown: {error}");
                return;
            }
            var sprite = Sprite.Create(texture);
            AddCachedImages(key, sprite);
            if (objImage != null && objImage.IsAlive) objImage.Sprite = sprite;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Scales a background to cover the screen and its insets, with 10 pixels to spare.</summary>
    public static void SetImageFullScene(Image backgroundImage)
    {
        var (w, h) = ((float)Screen.Width, (float)Screen.Height);
        var (sx, sy, sw, sh) = Screen.SafeArea;
        var r = backgroundImage.RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var sv = (sy + (h - (sy + sh)) + h + 10) / r.Height;
        var shz = (sx + (w - (sx + sw)) + w + 10) / r.Width;
        var s = MathF.Max(sv, shz);
        backgroundImage.Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>Scales a background to the safe area's width.</summary>
    public static void SetImageFullWidth(Image backgroundImage)
    {
        var s = FullWidthScale(backgroundImage);
        if (s is { } v) backgroundImage.Transform.LocalScale = new Vector3(v, v, 1);
    }

    /// <summary>Scales only the width to the safe area's width.</summary>
    public static void SetImageFullWidthNotHeight(Image backgroundImage)
    {
        var s = FullWidthScale(backgroundImage);
        if (s is { } v) backgroundImage.Transform.LocalScale = new Vector3(v, backgroundImage.Transform.LocalScale.Y, 1);
    }

    private static float? FullWidthScale(Image image)
    {
        var w = (float)Screen.Width;
        var (sx, _, sw, _) = Screen.SafeArea;
        var iw = image.RectTransform.Rect.Width;
        if (iw <= 0) return null;
        return (w - (sx + (w - (sx + sw)))) / iw;
    }
}
