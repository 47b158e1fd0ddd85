/*
 * Signs players in and out over HTTP and keeps the signed-in user in memory, in local storage and
 * in the "Authorization" header. Init restores that state at start-up. The sign-in calls go
 * through SignIn, which stores the new token, sets the header and then runs GetInfo; OnUserInfo
 * turns that answer into the full user record and the race state in PlayerStats, DravikController
 * and DravikService. ClearUserData undoes the user, the stored text and the header together. Most
 * other requests only post their values and leave the held user alone.
 */
using Core.Net;
using System.Text.Json.Nodes;
using Core.Firebase;
using Core.Storage;
using Engine;
using Engine.Net;
using Game;
using Vintrel.Gameplay.Dravik;

namespace Core.Net.Services;

/// <summary>
/// The account service and keeper of the signed-in user. The stored user changes only when a new
/// token arrives (a sign-in answer) or the user is cleared (log-out, deactivation, a refresh refused
/// with 401); a failed sign-in, registration or link leaves the held user and its header as they were.
/// </summary>
public class UserService : BaseService
{
    /// <summary>
    /// The registered action replaces both statics; the new instance holds no user, so Init has to
    /// run again before the stored one is back.
    /// </summary>
    static UserService() => RunState.Register(typeof(UserService), () => { Instance = new(); TokenNotification = new LocalStorage("TokenNotification"); });

    public const string AuthorizationHeader = "Authorization";

    /// <summary>The single instance, created when the class is first used.</summary>
    public static UserService Instance { get; internal set; } = new();

    /// <summary>The device's push registration token, as bare text.</summary>
    public static LocalStorage TokenNotification = new("TokenNotification");

    /// <summary>
    /// Null means signed out. Between a sign-in answer and the refresh that follows it, the model
    /// carries only a token and its other fields have their defaults.
    /// </summary>
    public UserModel? userModel;
    public LocalStorage localStorage = new("userModel");

    /// <summary>
    /// The requests below pick their path by these keys, so spelling and casing, as in
    /// "UserconfirmOTP" and "usersInfo", must agree in both places.
    /// </summary>
    public UserService() : base(new Dictionary<string, string>
    {
        ["UserRegister"] = "auth/register",
        ["UserLogin"] = "auth/login",
        ["UserLogout"] = "auth/logout",
        ["UserForgotPassword"] = "auth/forgot",
        ["UserconfirmOTP"] = "auth/confirm-otp",
        ["UserChangePassword"] = "auth/change-pass",
        ["UserUpdateProfile"] = "auth/update-info",
        ["RegisterGuest"] = "auth/register-guest",
        ["LinkGuest"] = "auth/link-guest",
        ["UserDeactivate"] = "auth/deactivate",
        ["usersInfo"] = "users/info",
        ["UserLoginFB"] = "users/fb-login",
        ["PushToken"] = "auth/import-push-token",
        ["UpdateCoinPost"] = "users/updateCoin",
    })
    {
    }

    /// <summary>Start-up step: the instance, and the stored user with its "Authorization" header.</summary>
    public static void Init()
    {
        Instance ??= new UserService();
        // Empty or unreadable stored text gives null, so the game then starts signed out and no
        // header is set.
        Instance.userModel = UserModel.FromJson(Instance.localStorage.LoadData());
        if (Instance.userModel != null) SetAuthorization(Instance.userModel.token);
    }

    public UserModel? UserInfo => userModel;

    public bool IsLogin() => userModel != null;

    /// <summary>
    /// False when nobody is signed in, and also right after LoginFB's token arrives, because
    /// registrationType stays 0 until OnUserInfo fills it.
    /// </summary>
    public bool IsLoginFacebook() => userModel?.registrationType == 1;

    /// <summary>
    /// Parses a separate copy from storage; changing it affects neither userModel nor the stored
    /// text.
    /// </summary>
    public UserModel? GetUserModalFromLocalStorage() => UserModel.FromJson(localStorage.LoadData());

    // ---- requests ----

    public RequestHelper? Register(string username, string passWord, string email, string refCode, CallBack? callBack)
    {
        Log.Info("username: " + username);
        Log.Info("email: " + email);
        Log.Info("refCode: " + refCode);
        var body = new List<KeyValuePair<string, object?>>
        {
            new("username", username), new("password", passWord), new("email", email), new("refCode", refCode),
            new("bots", BuildBots()),
        };
        // Registration counts as a sign-in: the answer must carry a token, and the callback's
        // success comes from the user refresh that follows.
        return SignIn("UserRegister", ApiBase.Auth, body, callBack);
    }

    public RequestHelper? Login(string username, string passWord, CallBack? callBack) =>
        SignIn("UserLogin", ApiBase.Auth, new List<KeyValuePair<string, object?>> { new("username", username), new("password", passWord) }, callBack);

    public RequestHelper? LoginFB(string fbid, string fullname, string fbtoken, CallBack? callBack) =>
        SignIn("UserLoginFB", ApiBase.Api, new List<KeyValuePair<string, object?>>
        {
            new("accountId", fbid), new("fullName", fullname), new("accessToken", fbtoken),
        }, callBack);

    public RequestHelper? RegisterGuest(CallBack? callBack)
    {
        var body = new List<KeyValuePair<string, object?>> { new("bots", BuildBots()) };
        Log.Info("bots: " + JsonAnswer.ToJson(body));
        return SignIn("RegisterGuest", ApiBase.Auth, body, callBack, isGuest: true);
    }

    /// <summary>Sends the log-out and signs out at once, without waiting; success is reported at once.</summary>
    public RequestHelper? Logout(CallBack? callBack)
    {
        // Sent before ClearUserData, which removes the "Authorization" header the log-out request
        // needs. Only onFail is passed on and both answer handlers ignore the callback, so the
        // later answer cannot report a second success.
        var request = Send(new ServiceRequest
        {
            Key = "UserLogout",
            Base = ApiBase.Auth,
            // The answer only frees the registry entry.
            OnText = (_, _) => { },
            OnError = (_, _) => { },
        }, new CallBack { onFail = callBack?.onFail });
        // Without a request the user stays signed in and no success is reported.
        if (request == null) return null;
        ClearUserData();
        Succeed(callBack, new BaseResponse());
        return request;
    }

    public RequestHelper? ForgotPassword(string username, string email, CallBack? callBack) =>
        Post("UserForgotPassword", ApiBase.Auth, Texts(("username", username), ("email", email)), callBack);

    public RequestHelper? ConfirmOTP(string username, string otp, string password, CallBack? callBack) =>
        Post("UserconfirmOTP", ApiBase.Auth, Texts(("username", username), ("password", password), ("otp", otp)), callBack);

    public RequestHelper? ChangePassword(string oldPass, string newPass, CallBack? callBack) =>
        Post("UserChangePassword", ApiBase.Auth, Texts(("oldPass", oldPass), ("newPass", newPass)), callBack);

    public RequestHelper? UpdateProfile(IEnumerable<KeyValuePair<string, string>> postData, CallBack? callBack) =>
        Send(new ServiceRequest
        {
            Key = "UserUpdateProfile",
            Base = ApiBase.Auth,
            Method = "POST",
            Body = postData.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToList(),
            OnEnvelope = (e, cb) =>
            {
                // A successful update hands the callback on to GetInfo, so onSuccess receives the
                // refresh answer, not this one. If that refresh fails the caller gets onFail
                // although the profile was accepted.
                if (e.isError) Fail(cb, e.message ?? "");
                else GetInfo(cb);
            },
        }, callBack);

    /// <summary>Turns the signed-in guest into a named account; the token and held user stay as they are.</summary>
    public RequestHelper? LinkGuest(string username, string passWord, string email, string refCode, CallBack? callBack)
    {
        Log.Info("username: " + username);
        Log.Info("email: " + email);
        Log.Info("refCode: " + refCode);
        return Post("LinkGuest", ApiBase.Auth, Texts(("username", username), ("password", passWord), ("email", email), ("refCode", refCode)), callBack);
    }

    public RequestHelper? TerminateAccount(CallBack? callBack) =>
        Send(new ServiceRequest
        {
            Key = "UserDeactivate",
            Base = ApiBase.Auth,
            OnEnvelope = (e, cb) =>
            {
                if (e.isError)
                {
                    Fail(cb, e.message ?? "");
                    return;
                }
                // Unlike Logout, local data goes only once the server has confirmed, so a refused
                // deactivation keeps the user signed in. Clearing before Succeed lets the callback
                // already see the signed-out state.
                ClearUserData();
                Succeed(cb, e);
            },
        }, callBack);

    /// <summary>The user refresh: the record, the race progress and the owned cars; onNext after either outcome.</summary>
    public RequestHelper? GetInfo(CallBack? callBack) =>
        Send(new ServiceRequest
        {
            Key = "usersInfo",
            Base = ApiBase.Api,
            ChainNext = true,
            OnEnvelope = OnUserInfo,
            OnError = (r, cb) =>
            {
                // Only a 401 signs the user out; after a time-out or a 500, say, the token is kept
                // and AutoLogin can try again. Clearing comes first so that onFail sees IsLogin as
                // false.
                if (r.StatusCode == 401) ClearUserData();
                Fail(cb, r);
            },
        }, callBack);

    public RequestHelper? UpdateTokenFCM(string userName, string token, CallBack? callBack) =>
        Post("PushToken", ApiBase.Auth, Texts(("token", token), ("username", userName)), callBack);

    /// <summary>
    /// Tells only the server; the held balance is changed separately by UpdateCoin or by the next
    /// refresh.
    /// </summary>
    public RequestHelper? UpdateCoinPost(int coin, string type, CallBack? callBack) =>
        Send(new ServiceRequest
        {
            Key = "UpdateCoinPost",
            Base = ApiBase.Frasmon,
            Method = "POST",
            Body = new List<KeyValuePair<string, object?>> { new("coin", coin), new("type", type) },
            ChainNext = true,
            OnText = (text, cb) =>
            {
                Log.Info("response: " + text);
                var e = BaseResponse.Parse(text);
                if (e.isError) Fail(cb, e.message ?? "");
                else Succeed(cb, e);
            },
        }, callBack);

    // ---- local operations ----

    public void AutoLogin(CallBack? callBack)
    {
        // With a held user this is a plain refresh using the header set by Init or SignIn; without
        // one it fails at once and sends nothing.
        if (userModel != null) GetInfo(callBack);
        else Fail(callBack, "User not logged in");
    }

    public void LoginSuccess(CallBack? callBack) => GetInfo(callBack);
    public void RegisterSuccess(CallBack? callBack) => GetInfo(callBack);
    public void UpdateProfileSuccess(CallBack? callBack) => GetInfo(callBack);

    public void UpdateCoin(int amount)
    {
        if (userModel == null) return;
        // The amount is a change, not a new balance: 100 coins and -30 give 70. It is saved
        // locally only, and the next user refresh replaces it with the server's coin.
        userModel.coin += amount;
        SaveData();
    }

    public void SaveData()
    {
        // With no held user the stored text is left as it is; emptying it is ClearUserData's task.
        if (userModel != null) localStorage.SetData(userModel.ToJson());
    }

    /// <summary>Signs out: no held user, no stored user, no "Authorization" header.</summary>
    public void ClearUserData()
    {
        // The three steps belong together: text left in storage would bring the user back at the
        // next Init, and a header left in place would send the old token with later requests.
        userModel = null;
        localStorage.ResetData();
        ManagerHeader.RemoveHeader(AuthorizationHeader);
    }

    public string GetAvatarUrlByUserId(string idUser, int registrationType) => "";

    public static JsonNode? FindByKeyInChildren(JsonNode? node, string key, string value) =>
        JsonLookup.FindByKeyInChildren(node, key, value);

    public static JsonNode? FindByKeyInChildren(JsonNode? node, string key, int value) =>
        JsonLookup.FindByKeyInChildren(node, key, value);

    public void SetTokenNotification(string? token)
    {
        // A null or empty token keeps the one stored before, so ResendPushToken can still use it.
        if (!string.IsNullOrEmpty(token)) TokenNotification.SetData(token);
    }

    public string GetTokenNotification() => TokenNotification.LoadData();

    // ---- answer handling ----

    private RequestHelper? SignIn(string key, ApiBase apiBase, List<KeyValuePair<string, object?>> body, CallBack? callBack, bool isGuest = false) =>
        Send(new ServiceRequest
        {
            Key = key,
            Base = apiBase,
            Method = "POST",
            Body = body,
            OnEnvelope = (e, cb) =>
            {
                if (isGuest)
                {
                    Log.Info("Vrell RegisterGuest " + e.statusCode + " ");
                    MainMenuController.isNewRegister = true;
                }
                if (e.isError)
                {
                    Fail(cb, e.message ?? "");
                    return;
                }
                // Data of another shape, or a token that is not a string, ends as null here. The
                // throw comes before userModel is replaced, so such an answer leaves the earlier
                // user and header in place.
                var token = (e.data as IReadOnlyDictionary<string, object?>)?.GetValueOrDefault("token") as string;
                if (string.IsNullOrEmpty(token)) throw new FormatException("The sign-in answer carries no token");
                // Starts from an empty record so that nothing of a previous user carries over. It
                // is saved before the refresh, so the token survives a restart even if that
                // refresh fails.
                userModel = new UserModel { token = token };
                SaveData();
                // Must precede GetInfo, whose request identifies the user by this header.
                SetAuthorization(token);
                GetInfo(cb);
            },
            OnError = (r, cb) =>
            {
                if (isGuest) Log.Info("Vrell RegisterGuest " + r.ErrorMessage + " ");
                Fail(cb, r);
            },
        }, callBack);

    /// <summary>
    /// Applies a refresh in a fixed order: check the answer, build the new record, swap it in, set
    /// the race state, save, then report. The checks that throw stand before the first assignment,
    /// so an answer they reject changes nothing.
    /// </summary>
    private void OnUserInfo(BaseResponse envelope, CallBack? callBack)
    {
        if (envelope.isError)
        {
            Fail(callBack, envelope.message ?? "");
            return;
        }
        // The user may have logged out while the refresh was under way; this keeps a late answer
        // from bringing them back.
        if (userModel == null) throw new InvalidOperationException("User not logged in");
        var data = envelope.data as IReadOnlyDictionary<string, object?>
                   ?? throw new FormatException("The user answer has no data object");
        if (!data.TryGetValue("userInfo", out var info) || info == null)
            throw new FormatException("The user answer has no userInfo");
        // An unreadable record keeps the user that is held.
        var model = UserModel.FromJson(BaseResponse.TextOf(info))
                    ?? throw new FormatException("The user answer's userInfo is not a user record");

        // The held token replaces whatever userInfo carried. Without this step SaveData could
        // store a user with no usable token, and the next Init would build its header from that.
        model.token = userModel.token;
        // The detail object is the authority for the fields set below, overriding values of the
        // same name read from userInfo; turn and turnFree, for example, still come from userInfo.
        var detail = data.GetValueOrDefault("userDetailInfo") as JsonNode;
        model.registrationType = JsonLookup.Int(detail, "registrationType");
        model.coin = JsonLookup.Int(detail, "coin");
        model.coinReward = JsonLookup.Int(detail, "coinReward");
        model.Stars = JsonLookup.Int(detail, "stars");
        model.referredBy = JsonLookup.Int(detail, "referredBy");
        model.referralCode = JsonLookup.Text(detail, "referralCode");
        userModel = model;

        var idCar = JsonLookup.Int(detail, "idCar");
        // Zero stands for no chosen car and becomes car 1; an idCar of 7 stays 7.
        PlayerStats.currentCarId = idCar == 0 ? 1 : idCar;
        // Levels are forced into 1 to 100, so 0 becomes 1 and 250 becomes 100. The bot level alone
        // may go up to 103.
        PlayerStats.speedLevel = Math.Clamp(JsonLookup.Int(detail, "lvUpgradeSpeed"), 1, 100);
        PlayerStats.brakeLevel = Math.Clamp(JsonLookup.Int(detail, "lvUpgradeBrake"), 1, 100);
        PlayerStats.recoverTimeLevel = Math.Clamp(JsonLookup.Int(detail, "lvUpgradeRevive"), 1, 100);
        PlayerStats.effectTimeLevel = Math.Clamp(JsonLookup.Int(detail, "lvUpgradeEffectTime"), 1, 100);
        PlayerStats.botLevel = Math.Clamp(JsonLookup.Int(detail, "levelBot"), 1, 103);
        Log.Info($"PlayerStats.BotLevel: {PlayerStats.botLevel}");
        Log.Info($"PlayerStats.EffectTimeLevel: {PlayerStats.effectTimeLevel}");
        // One more than the server's count, so a player with countPlay 0 starts at 1.
        DravikController.initPlayCount = JsonLookup.Int(detail, "countPlay") + 1;
        DravikService.userOwnCars = JsonLookup.Detach(data.GetValueOrDefault("listCars") as JsonNode);

        // Zeroed first because the loop skips boosters missing from the answer, which would
        // otherwise keep the counts of an earlier refresh or user.
        PlayerStats.turboCount = PlayerStats.shieldCount = PlayerStats.mudCount = PlayerStats.freezeCount = PlayerStats.missileCount = 0;
        var boosters = data.GetValueOrDefault("userBooters") as JsonNode;
        // Booster ids 1 to 5 each have a fixed counter. Entries for id 1 with count 2 and id 3
        // with count 4 give turbo 2, mud 4 and zero for the rest.
        for (var id = 1; id <= 5; id++)
        {
            var entry = JsonLookup.FindByKeyInChildren(boosters, "idBooters", id);
            if (entry == null) continue;
            var count = JsonLookup.Int(entry, "count");
            switch (id)
            {
                case 1: PlayerStats.turboCount = count; break;
                case 2: PlayerStats.shieldCount = count; break;
                case 3: PlayerStats.mudCount = count; break;
                case 4: PlayerStats.freezeCount = count; break;
                case 5: PlayerStats.missileCount = count; break;
            }
        }

        // Saved before the callback runs, so storage, userModel and PlayerStats already agree when
        // the caller's onSuccess reads them.
        SaveData();
        FirebaseAnalyticsManager.Instance?.SetUserID(model.username ?? "");
        ResendPushToken(model.username);
        Succeed(callBack, envelope);
    }

    /// <summary>
    /// A side task of the refresh: the answer is only logged and exceptions are caught, so a failed
    /// push registration cannot turn a good refresh into a failure. Nothing is sent unless both a
    /// username and a stored push token exist.
    /// </summary>
    private void ResendPushToken(string? username)
    {
        try
        {
            var token = GetTokenNotification();
            if (string.IsNullOrEmpty(username) || string.IsNullOrEmpty(token)) return;
            UpdateTokenFCM(username, token, new CallBack
            {
                onSuccess = _ => Log.Info("PushToken Successful"),
                onFail = _ => Log.Info("PushToken Faild"),
            });
        }
        catch (Exception e)
        {
            Log.Warning("Push Update: " + e.Message);
        }
    }

    private static void SetAuthorization(string? token) =>
        ManagerHeader.UpdateHeader([new(AuthorizationHeader, "Bearer " + token)]);

    /// <summary>Four starter bots: behaviours 1 to 4 shuffled, sort orders 1 to 4, all in car 1.</summary>
    internal static JsonArray BuildBots()
    {
        int[] types = [1, 2, 3, 4];
        // Walks from the last slot down, swapping each with a random slot at or below it, so every
        // type stays present exactly once. The bound i + 1 has to be exclusive, or j could be 4
        // when i is 3. Picks of 0, 2 and 0 turn 1,2,3,4 into 4,2,3,1, leave it, then give 2,4,3,1.
        for (var i = types.Length - 1; i >= 1; i--)
        {
            var j = Rng.Range(0, i + 1);
            (types[i], types[j]) = (types[j], types[i]);
        }
        var bots = new JsonArray();
        // n counts from 1 while types is indexed from 0: with 2,4,3,1, "Bot 1" gets botType 2 and
        // "Bot 4" gets 1.
        for (var n = 1; n <= 4; n++)
            bots.Add(new JsonObject { ["botsName"] = "Bot " + n, ["carId"] = 1, ["botType"] = types[n - 1], ["SortOrder"] = n });
        return bots;
    }

    /// <summary>
    /// Keeps the pairs in the order given and widens the values to object, the body type the
    /// request methods use.
    /// </summary>
    private static List<KeyValuePair<string, object?>> Texts(params (string Key, string Value)[] pairs) =>
        pairs.Select(p => new KeyValuePair<string, object?>(p.Key, p.Value)).ToList();
}
