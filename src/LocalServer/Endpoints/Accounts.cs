using System.Text.Json.Nodes;

namespace LocalServer.Endpoints;

/// <summary>
/// Accounts: registration (named, guest, social network), sign-in and out, password recovery and
/// change, profile, deactivation, push tokens, the user refresh and coin reports.
/// </summary>
public static class Accounts
{
    public static void Map(BackendRoutes routes)
    {
        var s = routes.State;
        s.OnReset(s.ResetAccounts);
        const ServerKind auth = ServerKind.Auth;

        routes.Post(auth, "auth/register", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var username = Json.Text(b["username"]) ?? "";
            var password = Json.Text(b["password"]) ?? "";
            if (username.Length == 0 || password.Length == 0) return Envelope.ErrorResult(400, "Username and password are required");
            if (s.FindAccount(username) != null) return Envelope.ErrorResult(409, "Username already exists");
            var a = s.AddAccount(username, password, 0, Json.Text(b["email"]) ?? "");
            lock (a) { a.RefCode = Json.Text(b["refCode"]) ?? ""; s.SetBots(a, b["bots"] as JsonArray); }
            return TokenAnswer(s, a);
        });

        routes.Post(auth, "auth/login", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var a = s.FindAccount(Json.Text(b["username"]) ?? "");
            if (a == null || a.RegistrationType == 99 || a.Password != (Json.Text(b["password"]) ?? "\0"))
                return Envelope.ErrorResult(401, "Wrong username or password");
            return TokenAnswer(s, a);
        });

        routes.Get(auth, "auth/logout", (HttpRequest r) =>
        {
            var token = r.Headers.Authorization.ToString();
            if (token.StartsWith("Bearer ", StringComparison.Ordinal)) s.RevokeToken(token[7..].Trim());
            return Envelope.OkResult(null, "Logged out");
        });

        routes.Post(auth, "auth/forgot", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var a = s.FindAccount(Json.Text(b["username"]) ?? "");
            if (a == null || !string.Equals(a.Email, Json.Text(b["email"]), StringComparison.OrdinalIgnoreCase))
                return Envelope.ErrorResult(404, "No account with this username and email");
            lock (a) a.Otp = s.RecoveryOtp;
            return Envelope.OkResult(null, "OTP sent");
        });

        routes.Post(auth, "auth/confirm-otp", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var a = s.FindAccount(Json.Text(b["username"]) ?? "");
            var password = Json.Text(b["password"]) ?? "";
            if (a == null || a.Otp == null || a.Otp != Json.Text(b["otp"])) return Envelope.ErrorResult(400, "Invalid OTP");
            if (password.Length == 0) return Envelope.ErrorResult(400, "Password is required");
            lock (a) { a.Password = password; a.Otp = null; }
            return Envelope.OkResult(null, "Password updated");
        });

        routes.Post(auth, "auth/change-pass", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var newPass = Json.Text(b["newPass"]) ?? "";
            if (a.Password != Json.Text(b["oldPass"])) return Envelope.ErrorResult(400, "Current password is wrong");
            if (newPass.Length == 0) return Envelope.ErrorResult(400, "New password is required");
            lock (a) a.Password = newPass;
            return Envelope.OkResult(null, "Password changed");
        });

        routes.Post(auth, "auth/update-info", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            lock (a)
            {
                if (Json.Text(b["fullName"]) is { } f) a.FullName = f;
                if (Json.Text(b["email"]) is { } e) a.Email = e;
                if (Json.Text(b["phoneNumber"]) is { } p) a.PhoneNumber = p;
            }
            return Envelope.OkResult(null, "Profile updated");
        });

        routes.Post(auth, "auth/register-guest", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var a = s.AddAccount("", "", 99);
            lock (a) { a.Username = "guest" + a.Id; a.FullName = "Guest " + a.Id; s.SetBots(a, b["bots"] as JsonArray); }
            return TokenAnswer(s, a);
        });

        routes.Post(auth, "auth/link-guest", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var username = Json.Text(b["username"]) ?? "";
            var password = Json.Text(b["password"]) ?? "";
            if (a.RegistrationType != 99) return Envelope.ErrorResult(400, "Only a guest account can be linked");
            if (username.Length == 0 || password.Length == 0) return Envelope.ErrorResult(400, "Username and password are required");
            if (s.FindAccount(username) != null) return Envelope.ErrorResult(409, "Username already exists");
            lock (a)
            {
                a.Username = username;
                a.Password = password;
                a.Email = Json.Text(b["email"]) ?? "";
                a.RefCode = Json.Text(b["refCode"]) ?? "";
                a.FullName = username;
                a.RegistrationType = 0;
            }
            return Envelope.OkResult(null, "Account linked");
        });

        routes.Get(auth, "auth/deactivate", (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            s.RemoveAccount(a);
            return Envelope.OkResult(null, "Account deactivated");
        });

        routes.Post(auth, "auth/import-push-token", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var a = s.FindAccount(Json.Text(b["username"]) ?? "");
            var token = Json.Text(b["token"]) ?? "";
            if (a == null || token.Length == 0) return Envelope.ErrorResult(404, "Unknown user");
            lock (a) a.PushTokens.Add(token);
            return Envelope.OkResult(null, "Push token saved");
        });

        routes.Get(ServerKind.Game, "users/info", (HttpRequest r) =>
            s.Authorize(r) is { } a ? Envelope.OkResult(UserInfo(a)) : Json.Unauthorized());

        routes.Post(ServerKind.Game, "users/fb-login", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var accountId = Json.Text(b["accountId"]) ?? "";
            if (accountId.Length == 0 || string.IsNullOrEmpty(Json.Text(b["accessToken"])))
                return Envelope.ErrorResult(401, "Invalid social network login");
            var a = s.FindAccount(accountId) ?? s.AddAccount(accountId, "", 1);
            lock (a) a.FullName = Json.Text(b["fullName"]) ?? a.FullName;
            return TokenAnswer(s, a);
        });

        routes.Post(ServerKind.Game, "users/updateCoin", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            lock (a) a.Coin += Json.Int(b["coin"]);
            return Envelope.OkResult(new JsonObject { ["coin"] = a.Coin });
        });
    }

    private static IResult TokenAnswer(BackendState s, Account a) =>
        Envelope.OkResult(new JsonObject { ["token"] = s.IssueToken(a) });

    /// <summary>The "users/info" data: userInfo, userDetailInfo, listCars, userBooters.</summary>
    public static JsonObject UserInfo(Account a)
    {
        lock (a)
        {
            return new JsonObject
            {
                ["userInfo"] = new JsonObject
                {
                    ["id"] = a.Id,
                    ["referralCode"] = a.ReferralCode,
                    ["username"] = a.Username,
                    ["fullName"] = a.FullName,
                    ["gender"] = a.Gender,
                    ["email"] = a.Email,
                    ["phoneNumber"] = a.PhoneNumber,
                    ["coin"] = a.Coin,
                    ["coinReward"] = a.CoinReward,
                    ["stars"] = a.Stars,
                    ["turn"] = a.Turn,
                    ["turnFree"] = a.TurnFree,
                    ["registrationType"] = a.RegistrationType,
                    ["referredBy"] = a.ReferredBy,
                },
                ["userDetailInfo"] = new JsonObject
                {
                    ["registrationType"] = a.RegistrationType,
                    ["coin"] = a.Coin,
                    ["coinReward"] = a.CoinReward,
                    ["stars"] = a.Stars,
                    ["referredBy"] = a.ReferredBy,
                    ["referralCode"] = a.ReferralCode,
                    ["idCar"] = a.IdCar,
                    ["lvUpgradeSpeed"] = a.LvUpgradeSpeed,
                    ["lvUpgradeBrake"] = a.LvUpgradeBrake,
                    ["lvUpgradeRevive"] = a.LvUpgradeRevive,
                    ["lvUpgradeEffectTime"] = a.LvUpgradeEffectTime,
                    ["levelBot"] = a.LevelBot,
                    ["countPlay"] = a.CountPlay,
                },
                ["listCars"] = new JsonArray(a.OwnedCars.Select(id => (JsonNode)new JsonObject { ["idCar"] = id }).ToArray()),
                ["userBooters"] = new JsonArray(a.Boosters.Select(p => (JsonNode)new JsonObject { ["idBooters"] = p.Key, ["count"] = p.Value }).ToArray()),
            };
        }
    }
}
