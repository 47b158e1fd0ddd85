/*
 * Fills one badge from a UserModel. UpdateUser remembers the model, writes name and gems through
 * UpdateInfo and asks ImageLib for the picture. ClipToPlate shortens a long name by measuring
 * candidates on the label itself. CallbackMap sends this object's name and its handler names along
 * with the picture request, and OnDataDownloadSuccess caches and shows a picture that arrives as
 * Base64. The first badge awake becomes Instance.
 */
using System.Globalization;
using Core.Libs;
using Core.Net.Services;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Core.Extensions;

/// <summary>
/// A user badge: picture, display name and gem count. Names come from users, so they are shown
/// literally; a signed-in guest is always shown as a bold "Guest".
/// </summary>
public class AvatarUI : Component
{
    static AvatarUI() => RunState.Register(typeof(AvatarUI));

    public const string GuestName = "<b>Guest</b>";

    private static LiveRef<AvatarUI> instance;

    public GameObject? container;
    private bool _isActive;
    public Image? avatar;
    public Label? displayName;
    public Label? coin;
    public UserModel? curUserModel;

    public static AvatarUI? Instance => instance.Live;
    public bool IsActive => _isActive;

    public override void Awake()
    {
        // A later badge leaves a live instance in place, and OnDestroy clears the slot only for
        // the badge that holds it.
        if (instance.Live == null) instance.Set(this);
        _isActive = false;
        container?.SetActive(false);
    }

    public override void OnDestroy()
    {
        if (instance.Value == this) instance.Set(null);
    }

    public virtual void Show(string objectName)
    {
        _isActive = true;
        container?.SetActive(true);
        if (!string.IsNullOrEmpty(objectName)) GameObject.Name = objectName;
    }

    public virtual void Hide()
    {
        _isActive = false;
        container?.SetActive(false);
    }

    public void SetObjName(string name) => GameObject.Name = name;

    public void UpdateInfo(string displayname, string coin)
    {
        if (displayName != null) displayName.Text = ClipToPlate(displayName, displayname ?? "");
        if (this.coin != null) this.coin.Text = RichText.Escape(coin);
        var user = UserService.Instance;
        // Runs last so that it replaces the clipped name. It looks at the signed-in user, not at
        // curUserModel, and GuestName skips the escaping so that its bold tag stays markup.
        if (user.IsLogin() && user.userModel!.registrationType == 99 && displayName != null) displayName.Text = GuestName;
    }

    /// <summary>
    /// The name on one line of the plate: whole when it fits at the label's smallest size, else cut at
    /// a letter boundary and ended with an ellipsis so that it does. Escaped for the rich-text label.
    /// </summary>
    public static string ClipToPlate(Label label, string name)
    {
        label.WordWrap = false;
        var width = label.RectTransform.Rect.Width;
        var full = RichText.Escape(name);
        // A label without a width gives nothing to measure against, so the name is returned whole.
        if (width <= 0 || Fits(label, full, width)) return full;
        var letters = StringInfo.ParseCombiningCharacters(name);
        // The upper limit is one letter less than the name, because the whole name has already
        // failed. With 10 letters of which 6 fit, mid goes 5, 7, 6 and lo ends at 6. Rounding mid
        // up makes lo advance on each success, so the loop ends; lo at 0 leaves just the ellipsis.
        int lo = 0, hi = letters.Length - 1;
        // The longest start of the name that fits with the ellipsis.
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Fits(label, Clipped(name, letters, mid), width)) lo = mid;
            else hi = mid - 1;
        }
        return Clipped(name, letters, lo);
    }

    /// <summary>
    /// Cuts before escaping, so an escape sequence is never split. The count must be below
    /// letters.Length, and the trim avoids a space before the ellipsis.
    /// </summary>
    private static string Clipped(string name, int[] letters, int count) =>
        RichText.Escape(name[..letters[count]].TrimEnd()) + "\u2026";

    /// <summary>
    /// Tries the text on the label and then puts the old text back. The width is scaled to the
    /// smallest size the label may use: 300 wide at font size 40 with a minimum of 20 needs 150.
    /// </summary>
    private static bool Fits(Label label, string text, float width)
    {
        var saved = label.Text;
        label.Text = text;
        var size = label.BestFit ? MathF.Min(label.MinSize, label.FontSize) : label.FontSize;
        var needed = label.FontSize > 0 ? label.PreferredWidth * size / label.FontSize : 0;
        label.Text = saved;
        return needed <= width;
    }

    public void UpdateUser(UserModel? userModel)
    {
        if (userModel == null) return;
        curUserModel = userModel;
        var name = !string.IsNullOrEmpty(userModel.fullName) ? userModel.fullName : userModel.username ?? "";
        UpdateInfo(name, userModel.coin.ToString(CultureInfo.InvariantCulture));
        UpdateAvatar(userModel.GetAvatarUrl(), userModel.id.ToString(CultureInfo.InvariantCulture), CallbackMap());
    }

    public void UpdateAvatar(UserModel? userModel)
    {
        if (userModel == null) return;
        var url = userModel.GetAvatarUrl();
        // Type 1 users get a fixed .jpg file name made from the username; the others pass their
        // id.
        if (userModel.registrationType == 1) UpdateAvatarFB(url, userModel.username + ".jpg", CallbackMap());
        else UpdateAvatar(url, userModel.id.ToString(CultureInfo.InvariantCulture), CallbackMap());
    }

    public void UpdateAvatar(string urlimage, string prex_filename, Dictionary<string, string>? webglcallback)
    {
        if (string.IsNullOrEmpty(urlimage)) return;
        ImageLib.ViewImageFromUrl(avatar, urlimage, prex_filename, webglcallback);
    }

    public void UpdateAvatarFB(string urlimage, string filename, Dictionary<string, string>? webglcallback)
        => ImageLib.ViewImageFromUrlWithFileName(avatar, urlimage, filename, webglcallback);

    /// <summary>A texture already in memory, pivot at its lower left corner.</summary>
    public void UpdateAvatar(Texture2D? mapTexture)
    {
        if (mapTexture == null || avatar == null) return;
        avatar.Sprite = Sprite.Create(mapTexture, new System.Drawing.RectangleF(0, 0, mapTexture.Width, mapTexture.Height), System.Numerics.Vector2.Zero);
    }

    /// <summary>A browser build's download result: the picture as Base64.</summary>
    public void OnDataDownloadSuccess(string base64)
    {
        try
        {
            var bytes = Convert.FromBase64String(base64 ?? "");
            // Null or empty input ends here with no change and no log entry. Bad Base64 and an
            // undecodable picture both reach the catch below, which logs the error and leaves the
            // current sprite.
            if (bytes.Length == 0) return;
            var texture = PictureDecoder.Decode(bytes, out var error) ?? throw new InvalidDataException(error);
            var sprite = Sprite.Create(texture);
            ImageLib.AddCachedImages(GlobalLib.GetFileNameFromUrl(curUserModel?.GetAvatarUrl() ?? ""), sprite);
            if (avatar != null) avatar.Sprite = sprite;
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "OnDataDownloadSuccess Error {0}", e.Message));
        }
    }

    public void OnDataDownloadProgress(float progress) { }
    public void OnDataDownloadError(string msg) { }

    /// <summary>
    /// The object's name is read when the map is built, so a later rename through Show or
    /// SetObjName does not reach a map already handed out.
    /// </summary>
    private Dictionary<string, string> CallbackMap() => new()
    {
        ["objSource"] = GameObject.Name,
        ["OnDataDownloadProgress"] = nameof(OnDataDownloadProgress),
        ["OnDataDownloadSuccess"] = nameof(OnDataDownloadSuccess),
        ["OnDataDownloadError"] = nameof(OnDataDownloadError),
    };
}
