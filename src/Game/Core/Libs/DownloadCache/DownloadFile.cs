using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Net;
using Engine.Rendering;
using Kind = Core.Net.Services.CacheFiles.Kind;

namespace Core.Net.Services;

/// <summary>
/// Fetches files from the web into the download cache so that a file once fetched is read from
/// disk from then on. MIDI, audio and image routines run on the frame loop; image and archive
/// downloads in promise style answer through a <see cref="CallBack"/>. A download is stored only
/// once complete, and a cached file that is empty or unreadable is fetched again.
/// </summary>
public class DownloadFile
{
    static DownloadFile() => RunState.Register(typeof(DownloadFile));

    public const string AssetBundlesUnsupported = "Asset bundles are not supported on this platform";

    /// <summary>Time-out of each whole download, in seconds.</summary>
    public static double TimeoutSeconds { get; set; } = 60;

    /// <summary>Seconds a download may go without receiving anything before it fails.</summary>
    public static double IdleTimeoutSeconds { get; set; } = 20;

    /// <summary>Largest file a download may bring, in bytes; past it the download fails and nothing is kept.</summary>
    public static long MaxDownloadBytes { get; set; } = 64L * 1024 * 1024;

    public static IEnumerator MidiFile(string fileUrl, Action<string>? onFail, Action<byte[]>? onSucess)
    {
        Log.Info("Vrell MidiFile " + Http.LoggableUrl(fileUrl));
        if (!TryPrepare(fileUrl, Kind.Midi, out var path, out var hit, out var error)) { Fail(onFail, fileUrl, error); yield break; }
        if (hit)
        {
            if (!TryRead(path, out var cached, out error)) { Fail(onFail, fileUrl, error); yield break; }
            Log.Info("Load file midi " + path);
            onSucess?.Invoke(cached);
            yield break;
        }

        var request = Start(fileUrl, path, null, out error);
        if (request == null) { Fail(onFail, fileUrl, error); yield break; }
        while (!request.IsDone) yield return null;

        if (!Received(request, path, Kind.Midi, out error) || !TryRead(path, out var bytes, out error)) { Fail(onFail, fileUrl, error); yield break; }
        Log.Info("save midi file " + path);
        onSucess?.Invoke(bytes);
    }

    public static IEnumerator AudioFile(string fileUrl, Action<string>? onFail, Action<AudioClip>? onSucess)
    {
        Log.Info("Vrell AudioFile " + Http.LoggableUrl(fileUrl));
        if (!TryPrepare(fileUrl, Kind.Audio, out var path, out var hit, out var error)) { Fail(onFail, fileUrl, error); yield break; }
        if (!hit)
        {
            var request = Start(fileUrl, path, null, out error);
            if (request == null) { Fail(onFail, fileUrl, error); yield break; }
            while (!request.IsDone) yield return null;
            if (!Received(request, path, Kind.Audio, out error)) { Fail(onFail, fileUrl, error); yield break; }
            Log.Info("save audio file " + path);
        }

        var clip = GetAudioClipFromFile(path);
        if (clip.LoadFailed) { Fail(onFail, fileUrl, "The audio file could not be read"); yield break; }
        onSucess?.Invoke(clip);
    }

    /// <summary>The clip of a local sound file, ready at once (the backend decodes it whole).</summary>
    public static AudioClip GetAudioClipFromFile(string filePath) => AudioClip.FromFile(filePath);

    /// <summary>Downloads a picture without caching it; both actions are required.</summary>
    public static IEnumerator ImageFile(string fileUrl, Action<string> onFail, Action<Texture2D> onSucess)
    {
        if (!CacheFiles.TryCheckSource(fileUrl, out _, out var error)) { Fail(onFail, fileUrl, error); yield break; }
        // The picture is decoded from a private temporary file: it never touches the cache.
        var temp = Path.Combine(Path.GetTempPath(), "dravik-images", Guid.NewGuid().ToString("N"));
        var request = Start(fileUrl, temp, null, out error);
        if (request == null) { Fail(onFail, fileUrl, error); yield break; }
        while (!request.IsDone) yield return null;
        if (!Received(request, temp, Kind.Image, out error)) { Fail(onFail, fileUrl, error); yield break; }
        onSucess(Texture2D.FromFile(temp));
    }

    /// <summary>
    /// The cache file of a picture: at once, before returning null, when cached and usable; else
    /// downloaded into place, and the request is returned.
    /// </summary>
    public static HttpRequest? ImageFile(string fileUrl, CallBack callBack)
    {
        if (!TryPrepare(fileUrl, Kind.Image, out var path, out var hit, out var error)) { Fail(callBack.onFail, fileUrl, error); return null; }
        if (hit)
        {
            callBack.onSuccess?.Invoke(Envelope(path));
            return null;
        }
        var request = Start(fileUrl, path, callBack.onProgress, out error, send: false);
        if (request == null) { Fail(callBack.onFail, fileUrl, error); return null; }
        request.Then(_ =>
            {
                try
                {
                    if (!CacheFiles.Looks(path, Kind.Image))
                    {
                        CacheFiles.TryDelete(path);
                        throw new InvalidDataException("The downloaded file is not a picture");
                    }
                    callBack.onSuccess?.Invoke(Envelope(path));
                }
                catch (Exception e) { Fail(callBack.onFail, fileUrl, e.Message); }
            })
            .Catch(r => Fail(callBack.onFail, fileUrl, r.ErrorMessage));
        return Send(request, callBack.onFail, fileUrl);
    }

    /// <summary>
    /// Downloads an archive and extracts it into its own folder under the cache, each once: later
    /// calls reuse the extraction. Without an onSuccess the archive is downloaded but not extracted.
    /// An archive that cannot be extracted (refused, over the limits) is not kept.
    /// </summary>
    public static HttpRequest? ZipFile(string fileUrl, CallBack callBack, Dictionary<string, string>? webglcallback = null)
    {
        if (!TryPrepare(fileUrl, Kind.Zip, out var path, out var hit, out var error)) { Fail(callBack.onFail, fileUrl, error); return null; }
        var folder = CacheFiles.ExtractFolderOf(path);
        // The names are the address's own; the cache file and folder carry its digest too.
        var data = new Dictionary<string, object?>
        {
            ["dicPath"] = folder,
            ["filePath"] = path,
            ["filename"] = Core.Libs.GlobalLib.GetFileNameWithoutExtensionFromUrl(fileUrl),
            ["extension"] = Core.Libs.GlobalLib.GetFileExtensionFromUrl(fileUrl),
            ["fullfilename"] = Core.Libs.GlobalLib.GetFileNameFromUrl(fileUrl),
        };

        if (hit)
        {
            if (!CacheFiles.IsExtracted(path, folder) && !TryExtract(path, folder, out error)) { Fail(callBack.onFail, fileUrl, error); return null; }
            callBack.onSuccess?.Invoke(Envelope(data));
            return null;
        }

        var request = Start(fileUrl, path, callBack.onProgress, out error, send: false);
        if (request == null) { Fail(callBack.onFail, fileUrl, error); return null; }
        request.Then(_ =>
            {
                if (callBack.onSuccess == null) return;
                try
                {
                    if (!CacheFiles.Looks(path, Kind.Zip))
                    {
                        CacheFiles.TryDelete(path);
                        throw new InvalidDataException("The downloaded file is not a zip archive");
                    }
                    if (!TryExtract(path, folder, out var refused)) throw new InvalidDataException(refused);
                    callBack.onSuccess(Envelope(data));
                }
                catch (Exception e) { Fail(callBack.onFail, fileUrl, e.Message); }
            })
            .Catch(r => Fail(callBack.onFail, fileUrl, r.ErrorMessage));
        return Send(request, callBack.onFail, fileUrl);
    }

    public static IEnumerator AssetBundle(string fileUrl, Action<string>? onFail, Action<AssetBundle>? onSucess)
    {
        Fail(onFail, fileUrl, AssetBundlesUnsupported);
        yield break;
    }

    public IEnumerator AssetBundleDownloadAndCache(string fileUrl, int version, Action<string>? onFail, Action<AssetBundle>? onSucess)
    {
        Fail(onFail, fileUrl, AssetBundlesUnsupported);
        yield break;
    }

    // ---- shared steps (each catches its own failures: a routine never dies without telling the caller) ----

    private static bool TryPrepare(string fileUrl, Kind kind, out string path, out bool hit, out string error)
    {
        hit = false;
        try
        {
            if (!CacheFiles.TryGetPath(fileUrl, out path, out error)) return false;
            hit = CacheFiles.IsUsable(path, kind);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            path = "";
            error = "The download cache is not available: " + e.Message;
            return false;
        }
    }

    private static HttpRequest? Start(string fileUrl, string path, Action<float>? progress, out string error, bool send = true)
    {
        try
        {
            var request = HttpRequest.Get(fileUrl).DownloadTo(path).WithTimeout(TimeoutSeconds)
                .WithIdleTimeout(IdleTimeoutSeconds).WithMaxBytes(MaxDownloadBytes);
            if (progress != null) request.WithDownloadProgress(progress);
            error = "";
            return send ? request.Send() : request;
        }
        catch (Exception e)
        {
            error = e.Message;
            return null;
        }
    }

    private static HttpRequest? Send(HttpRequest request, Action<string>? onFail, string fileUrl)
    {
        try { return request.Send(); }
        catch (Exception e)
        {
            Fail(onFail, fileUrl, e.Message);
            return null;
        }
    }

    /// <summary>True when the request succeeded and left a usable file; a useless file is deleted.</summary>
    private static bool Received(HttpRequest request, string path, Kind kind, out string error)
    {
        var response = request.Response;
        if (response == null || !response.IsSuccess)
        {
            error = response?.ErrorMessage ?? "The download did not finish";
            return false;
        }
        if (!CacheFiles.Looks(path, kind))
        {
            CacheFiles.TryDelete(path);
            error = kind switch
            {
                Kind.Midi => "The downloaded file is not a MIDI file",
                Kind.Audio => "The downloaded file is not a sound file",
                Kind.Image => "The downloaded file is not a picture",
                _ => "The downloaded file is not a zip archive",
            };
            return false;
        }
        error = "";
        return true;
    }

    private static bool TryRead(string path, out byte[] bytes, out string error)
    {
        try
        {
            bytes = File.ReadAllBytes(path);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = Array.Empty<byte>();
            error = "The cached file could not be read: " + e.Message;
            return false;
        }
    }

    private static bool TryExtract(string path, string folder, out string error)
    {
        try
        {
            CacheFiles.Extract(path, folder);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            // Nothing of a refused archive stays: the next call fetches it afresh.
            CacheFiles.TryDelete(path);
            error = e.Message;
            return false;
        }
    }

    private static BaseResponse Envelope(object data) => new(new Dictionary<string, object?>
    {
        ["statusCode"] = 1,
        ["message"] = "",
        ["isError"] = false,
        ["data"] = data,
    });

    private static void Fail(Action<string>? onFail, string fileUrl, string error)
    {
        Log.Warning($"Download of {Http.LoggableUrl(fileUrl)} failed: {error}");
        onFail?.Invoke(error);
    }
}
