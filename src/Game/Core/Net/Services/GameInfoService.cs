/*
 * Turns a list of key/value items from the backend into settings spread over several classes. Init
 * first seeds the version fields from the app's own constants; GetGameConfig then sends the
 * request, checks that the answer holds a data object and passes it to OnConfig. From there
 * ApplyItems walks the list in order and Apply routes each item by its key, with Strict, Lenient
 * and VersionList doing the conversions. Init has to run before an answer is applied, because it
 * overwrites the server version fields. The results are mostly static fields, so readers see a new
 * value as soon as its item is applied.
 */
using Core.Net;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Core.Net.Ads;
using Core.Net.Facebook;
using Core.Setting;
using Core.Storage;
using Engine;
using Engine.Net;
using Vintrel.Gameplay.Dravik;
using AppConstants = Core.Constants.Constants;

namespace Core.Net.Services;

/// <summary>
/// Reads the remote game configuration once per run and writes each value into the static field of
/// the class that uses it. Nothing of it is stored: every run starts from the built-in defaults.
/// </summary>
public class GameInfoService : BaseService
{
    /// <summary>
    /// The registered action swaps in a fresh Instance, which also brings a new model and new
    /// storage objects; the static version and prize fields are not part of it.
    /// </summary>
    static GameInfoService() => RunState.Register(typeof(GameInfoService), () => Instance = new());

    public const string EndpointKey = "gameconfigs";

    /// <summary>The single instance, created when the class is first used.</summary>
    public static GameInfoService Instance { get; internal set; } = new();

    public static string ServerVersion = "";
    /// <summary>
    /// The three codes hold 9999 only until Init copies the app's own version code over them; a
    /// configuration item may then replace each one separately.
    /// </summary>
    public static int ServerVersionCode = 9999;
    public static int ServerVersionCode_android = 9999;
    public static int ServerVersionCode_ios = 9999;
    /// <summary>
    /// Each prize stays 0 until its "prize_top_N" item arrives with a valid integer.
    /// </summary>
    public static int prizeTop1, prizeTop2, prizeTop3, prizeTop4, prizeTop5;

    /// <summary>
    /// These properties read and write the same fields. The parsing helpers take the fields
    /// themselves, since a property cannot be passed by ref.
    /// </summary>
    public static int PrizeTop1 { get => prizeTop1; set => prizeTop1 = value; }
    public static int PrizeTop2 { get => prizeTop2; set => prizeTop2 = value; }
    public static int PrizeTop3 { get => prizeTop3; set => prizeTop3 = value; }
    public static int PrizeTop4 { get => prizeTop4; set => prizeTop4 = value; }
    public static int PrizeTop5 { get => prizeTop5; set => prizeTop5 = value; }

    public GameInfoModel? gameinfoModel = new();
    public LocalStorage localStorage = new("GameInfoServiceModel");
    /// <summary>
    /// Only read here, when a "sessionId" item is applied; a value found in it takes precedence
    /// over the one sent.
    /// </summary>
    public LocalStorage localStorage_UUID = new("webgl_uuid");

    public GameInfoService() : base(new Dictionary<string, string> { [EndpointKey] = "gameconfigs" })
    {
    }

    /// <summary>Start-up step: the instance, the app's own version as the server version, the stored model.</summary>
    public static void Init()
    {
        Instance ??= new GameInfoService();
        ServerVersion = AppConstants.APP_VERSION;
        // With the app's own code in all three fields, the server version equals the running
        // version until an answer says otherwise.
        ServerVersionCode = ServerVersionCode_android = ServerVersionCode_ios = AppConstants.APP_VERSIONCODE;
        // Empty or unreadable stored text makes the model null, replacing the default object from
        // the field initializer, so later code must allow for null.
        Instance.gameinfoModel = GameInfoModel.FromJson(Instance.localStorage.LoadData());
    }

    /// <summary>The prize of a finishing rank 1 to 5; 0 for any other rank.</summary>
    public static int PrizeForRank(int rank) => rank switch
    {
        1 => prizeTop1, 2 => prizeTop2, 3 => prizeTop3, 4 => prizeTop4, 5 => prizeTop5, _ => 0,
    };

    /// <summary>
    /// The callback is handed to Send and comes back to the handlers as cb; each path through them
    /// ends in one Succeed or Fail.
    /// </summary>
    public RequestHelper? GetGameConfig(CallBack? callBack) =>
        Send(new ServiceRequest
        {
            Key = EndpointKey,
            Base = ApiBase.Auth,
            ReportProgress = true,
            OnText = (text, cb) =>
            {
                BaseResponse envelope;
                try
                {
                    envelope = BaseResponse.Parse(text);
                    // Thrown inside the try on purpose: the catch below turns it into the same
                    // kind of failure as malformed JSON. It also guarantees the cast at the start
                    // of OnConfig.
                    if (envelope.data is not IReadOnlyDictionary<string, object?>)
                        throw new FormatException("The configuration answer has no data object");
                }
                catch (Exception e) when (e is JsonException or FormatException)
                {
                    Fail(cb, FailureText.For(e, "GameInfoService"));
                    return;
                }
                // Kept outside the try, so an exception raised while applying settings is not
                // reported as an unreadable answer.
                OnConfig(envelope, cb);
            },
            OnError = (r, cb) =>
            {
                Fail(cb, r);
            },
        }, callBack);

    private void OnConfig(BaseResponse envelope, CallBack? callBack)
    {
        // Relies on the type check made in OnText; calling this with any other envelope could
        // throw.
        var data = (IReadOnlyDictionary<string, object?>)envelope.data!;
        // Members other than "gameconfigs" are ignored. Success is reported even if that member is
        // missing or its walk stops early.
        foreach (var (key, value) in data)
            if (key == "gameconfigs") ApplyItems(value);
        // A null model is written as the JSON text "null", which GameInfoModel.FromJson reads back
        // as null on the next Init.
        localStorage.SetData(gameinfoModel == null ? "null" : gameinfoModel.ToJson());
        Succeed(callBack, envelope);
    }

    /// <summary>Applies the items in order; the first bad one ends the walk, keeping what came before.</summary>
    internal void ApplyItems(object? value)
    {
        JsonArray items;
        try
        {
            // The value is turned into text and parsed again, so a list is accepted whatever form
            // the envelope holds it in. A null value becomes "null", which parses to no node and
            // ends in the FormatException, leaving all settings unchanged.
            items = JsonNode.Parse(value == null ? "null" : BaseResponse.TextOf(value)) as JsonArray
                    ?? throw new FormatException("gameconfigs is not a list");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return;
        }
        foreach (var node in items)
        {
            if (node is not JsonObject item) return;
            // An item without a "key" member is merely skipped, whereas a null key or a missing
            // "value" on the next line ends the whole walk.
            if (!item.TryGetPropertyValue("key", out var keyNode)) continue;
            if (keyNode == null || !item.TryGetPropertyValue("value", out var v)) return;
            var key = JsonLookup.Text(keyNode)!;
            // A null value ends the walk except for the two version lists, where VersionList
            // answers null by returning the list unchanged.
            if (v == null && key is not ("ggInreview_version_code" or "appleInreview_version_code")) return;
            if (!Apply(key, v)) return;
        }
    }

    /// <summary>One item; false when it ends the walk (a strict integer that does not parse).</summary>
    private bool Apply(string key, JsonNode? v)
    {
        // The number 5 and the string "5" both give "5" here, so the integer cases accept either
        // form.
        var text = JsonLookup.Text(v) ?? "";
        // True only for the JSON string "true", matched exactly; the JSON literal true, "True" and
        // "1" all give false.
        var flag = v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String && text == "true";
        switch (key)
        {
            case "server_version": ServerVersion = text; break;
            // A bad integer keeps the old code and returns false, so items after it are not
            // applied. For example, "abc" here leaves a later "maxlap" unread, while a bad
            // "maxlap" stops nothing.
            case "server_version_code": return Strict(text, ref ServerVersionCode);
            case "server_version_code_android": return Strict(text, ref ServerVersionCode_android);
            case "server_version_code_ios": return Strict(text, ref ServerVersionCode_ios);
            // Receives the node rather than text, because text has already turned null into an
            // empty string.
            case "ggInreview_version_code": AppConstants.GG_INREVIEW_VERSIONCODE = VersionList(AppConstants.GG_INREVIEW_VERSIONCODE, v); break;
            case "appleInreview_version_code": AppConstants.APPLE_INREVIEW_VERSIONCODE = VersionList(AppConstants.APPLE_INREVIEW_VERSIONCODE, v); break;
            case "login_with_fb": FacebookManager.IsLoginWithFB = flag; break;
            case "sessionId":
                // A non-empty stored value wins; the text from the answer is used only when
                // nothing is stored.
                var stored = localStorage_UUID.LoadData();
                AppConstants.UUID = string.IsNullOrEmpty(stored) ? text : stored;
                break;
            case "isShowAppFocus_Ads": AdsManager.isShowAppFocus = flag; break;
            case "isShowAppOpen_Ads": AdsManager.isShowAppOpen = flag; break;
            case "isShowWinGame_Ads": AdsManager.isShowWinGame = flag; break;
            case "isShowFailGame_Ads": AdsManager.isShowFailGame = flag; break;
            case "IsShowSaveMe_Ads": AdsManager.IsShowSaveMe = flag; break;
            case "isUseAdsToGetShield_Ads": AdsManager.isUseAdsToGetShield = flag; break;
            case "isShowGameBanner_Ads": AdsManager.isShowGameBanner = flag; break;
            case "isShowLoopAdsMainMenu_Ads": AdsManager.isShowLoopAdsMainMenu = flag; break;
            // The result of Lenient is ignored, so "2.5" leaves the delay as it was and the walk
            // continues.
            case "ShowLoopAdsMainMenuDelaySecond": Lenient(text, ref AdsManager.showLoopAdsMainMenuDelaySecond); break;
            case "isShowStartGameplay_Ads": AdsManager.isShowStartGameplay = flag; break;
            case "UrlImageMenuTop": BackgroundManager.Instance.UrlImageMenuTop = text; break;
            case "UrlImageMenuBackground": BackgroundManager.Instance.UrlImageMenuBackground = text; break;
            case "UrlImageMenuDefault": BackgroundManager.Instance.UrlImageMenuDefault = text; break;
            case "UrlImagePlayBackground": BackgroundManager.Instance.UrlImagePlayBackground = text; break;
            case "UrlImagePlayFrontground": BackgroundManager.Instance.UrlImagePlayFrontground = text; break;
            case "UrlImagePlayFootter": BackgroundManager.Instance.UrlImagePlayFootter = text; break;
            case "PolicyUrl": SettingsManager.PolicyUrl = text; break;
            case "FanpageUrl": SettingsManager.FanpageUrl = text; break;
            case "YoutubeUrl": SettingsManager.YoutubeUrl = text; break;
            case "WebsiteUrl": SettingsManager.WebsiteUrl = text; break;
            case "StoreUrl": SettingsManager.StoreUrl = text; break;
            case "TiktokUrl": SettingsManager.TiktokUrl = text; break;
            case "maxlap": Lenient(text, ref DravikController.maxLaps); break;
            case "song_fee_per_play": Lenient(text, ref FrasmonService.songFeePerPlay); break;
            case "min_day_earn_ref": Lenient(text, ref SettingsManager.minDayEarnRef); break;
            case "min_play_per_day_ref": Lenient(text, ref SettingsManager.minPlayPerDayRef); break;
            case "sheild_fee": Lenient(text, ref SettingsManager.shieldFee); break;
            case "reward_finish_ref": SettingsManager.rewardFinishRef = text; break;
            case "reward_finish_ref_self": SettingsManager.rewardFinishRefSelf = text; break;
            case "isShowStartGameplay2_Ads":
                // The text is appended after formatting, so braces inside it are not taken as
                // placeholders.
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: ", key) + text);
                SettingsManager.isShowStartGameplay2 = flag;
                break;
            case "additionalWinGameShowInterstitial2Count_Ads":
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: ", key) + text);
                Lenient(text, ref SettingsManager.additionalWinGameShowInterstitial2Count);
                break;
            case "playCountBeforeAds_ADS":
                Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: ", key) + text);
                Lenient(text, ref SettingsManager.playCountBeforeAds);
                break;
            case "prize_top_1": Lenient(text, ref prizeTop1); break;
            case "prize_top_2": Lenient(text, ref prizeTop2); break;
            case "prize_top_3": Lenient(text, ref prizeTop3); break;
            case "prize_top_4": Lenient(text, ref prizeTop4); break;
            case "prize_top_5": Lenient(text, ref prizeTop5); break;
            case "gachax1":
                // Logs the parsed number, and only when the price was really set; text that is not
                // an integer leaves no log line.
                if (Lenient(text, ref PopUpStoreController.priceGachaX1))
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: ", key) + PopUpStoreController.priceGachaX1);
                break;
            case "gachax10":
                if (Lenient(text, ref PopUpStoreController.priceGachaX10))
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: ", key) + PopUpStoreController.priceGachaX10);
                break;
        }
        // Unknown keys also end up here, so new backend items do not interrupt the walk.
        return true;
    }

    /// <summary>
    /// Accepts a sign and surrounding spaces, but no decimal point or group separators, and fails
    /// beyond the int range: " 12 " gives 12, while "12.0" and "2147483648" fail.
    /// </summary>
    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Sets the target when the text is an integer; otherwise it keeps its value.</summary>
    private static bool Lenient(string text, ref int target)
    {
        if (!TryInt(text, out var v)) return false;
        target = v;
        return true;
    }

    /// <summary>False (ending the walk) when the text is not an integer.</summary>
    private static bool Strict(string text, ref int target) => Lenient(text, ref target);

    /// <summary>One integer appends; a JSON list of integers replaces; anything else leaves the list.</summary>
    private static int[] VersionList(int[] list, JsonNode? v)
    {
        var text = JsonLookup.Text(v);
        if (text == null) return list;
        // Appends without checking for duplicates: [10, 11] with "12" gives [10, 11, 12], and
        // applying the same item again adds another 12.
        if (TryInt(text, out var one)) return [.. list, one];
        try
        {
            if (JsonNode.Parse(text) is JsonArray array)
                return array.Select(n => n is JsonValue e && e.GetValueKind() == JsonValueKind.Number ? e.GetValue<int>() : throw new FormatException()).ToArray();
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
        }
        return list;
    }
}
