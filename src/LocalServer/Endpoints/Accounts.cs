/*
 * Turns account requests into reads and writes of the account tables, from sign-up and sign-in to
 * profile changes and coin reports. Map registers the handlers once on the routes it is given, and
 * they share that one BackendState, which holds the database. A typical handler parses the JSON
 * body, finds the account by user name or through Authorize, checks its input and then writes.
 * Where several changes must stand or fall together they run inside Transaction or Db.Write, and a
 * Refuse thrown inside Transaction becomes the error answer. Sign-up and sign-in end in
 * TokenAnswer, whose token the client sends back as a Bearer header.
 */
using System.Text.Json.Nodes;
using LocalServer.Store;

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
        // Reset runs this inside its own Db.Write, then drops the cached handles. It also puts the
        // starting coins, starter boosters and recovery settings back to their defaults, so values
        // set before a reset do not outlast it.
        s.OnReset(s.ResetAccounts);
        const ServerKind auth = ServerKind.Auth;

        routes.Post(auth, "auth/register", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var username = Json.Text(b["username"]) ?? "";
            var password = Json.Text(b["password"]) ?? "";
            if (username.Length == 0 || password.Length == 0) return Envelope.ErrorResult(400, "Username and password are required");
            return s.Transaction(() =>
            {
                // Checked in the same transaction as the insert. The comparison follows the
                // column's NOCASE collation, so "Ann" is refused when "ann" exists. Refuse keeps
                // its default HTTP status of 200 here; the 409 is the envelope's code.
                if (s.UsernameTaken(username)) throw BackendState.Refuse(409, "Username already exists");
                var a = s.AddAccount(username, password, 0, Json.Text(b["email"]) ?? "");
                a.RefCode = Json.Text(b["refCode"]) ?? "";
                // AddAccount has already stored four default bots; this deletes them and inserts
                // four more, so bot ids move on. On an empty database the first account is 100,
                // its defaults are bots 1000 to 1003, and the ones it keeps are 1004 to 1007. A
                // "bots" value that is not an array counts as none.
                s.SetBots(a, b["bots"] as JsonArray);
                return TokenAnswer(s, a);
            });
        });

        routes.Post(auth, "auth/login", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var a = s.FindAccount(Json.Text(b["username"]) ?? "");
            // Guests (type 99) cannot sign in by name until auth/link-guest sets their type to 0.
            // An unknown name, a guest and a wrong password share one answer, so the reply does
            // not tell which it was.
            if (a == null || a.RegistrationType == 99 || !a.CheckPassword(Json.Text(b["password"]) ?? ""))
                return Envelope.ErrorResult(401, "Wrong username or password");
            return TokenAnswer(s, a);
        });

        routes.Get(auth, "auth/logout", (HttpRequest r) =>
        {
            var token = r.Headers.Authorization.ToString();
            // "Bearer " is 7 characters long. The rest is trimmed just as Authorize trims it, so
            // both hash the same text. Only this token's row goes, and a missing or unknown token
            // still gets the success answer.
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
            // The returned code is dropped on purpose of the answer: it leaves only through
            // OperatorLog. The row holds a single code, so asking again replaces the earlier one
            // and restarts its lifetime.
            s.IssueOtp(a);
            return Envelope.OkResult(null, "OTP sent");
        });

        routes.Post(auth, "auth/confirm-otp", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var a = s.FindAccount(Json.Text(b["username"]) ?? "");
            var password = Json.Text(b["password"]) ?? "";
            if (a == null || !s.CheckOtp(a, Json.Text(b["otp"]))) return Envelope.ErrorResult(400, "Invalid OTP");
            // Tested after the code but before anything is written, so an empty password does not
            // use up a valid code.
            if (password.Length == 0) return Envelope.ErrorResult(400, "Password is required");
            var hash = Secrets.HashPassword(password);
            // One write for both, so the code is spent exactly when the new password is stored and
            // cannot be used a second time.
            s.Db.Write(() => { a.SetPasswordHash(hash); s.SetOtp(a, null); });
            return Envelope.OkResult(null, "Password updated");
        });

        routes.Post(auth, "auth/change-pass", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var newPass = Json.Text(b["newPass"]) ?? "";
            if (!a.CheckPassword(Json.Text(b["oldPass"]) ?? "")) return Envelope.ErrorResult(400, "Current password is wrong");
            if (newPass.Length == 0) return Envelope.ErrorResult(400, "New password is required");
            a.SetPassword(newPass);
            return Envelope.OkResult(null, "Password changed");
        });

        routes.Post(auth, "auth/update-info", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            s.Db.Write(() =>
            {
                // Null skips a field and leaves its column alone, while an empty string is a value
                // and overwrites it.
                if (Json.Text(b["fullName"]) is { } f) a.FullName = f;
                if (Json.Text(b["email"]) is { } e) a.Email = e;
                if (Json.Text(b["phoneNumber"]) is { } p) a.PhoneNumber = p;
            });
            return Envelope.OkResult(null, "Profile updated");
        });

        routes.Post(auth, "auth/register-guest", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            return s.Transaction(() =>
            {
                // The empty name makes AddAccountRow insert a placeholder and then rename the row
                // after its id, for example "guest100". The surrounding transaction keeps the
                // placeholder from being seen or left behind.
                var a = s.AddAccount("", "", 99);
                // With the default of 3, boosters 1 to 5 get 3 each. A setting of zero or less
                // adds no rows at all, which also keeps a negative count away from the table's
                // CHECK.
                for (var id = 1; id <= 5 && s.StarterBoosters > 0; id++) a.Boosters.Add(id, s.StarterBoosters);
                s.SetBots(a, b["bots"] as JsonArray);
                return TokenAnswer(s, a);
            });
        });

        routes.Post(auth, "auth/link-guest", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var username = Json.Text(b["username"]) ?? "";
            var password = Json.Text(b["password"]) ?? "";
            if (username.Length == 0 || password.Length == 0) return Envelope.ErrorResult(400, "Username and password are required");
            var hash = Secrets.HashPassword(password);
            return s.Transaction(() =>
            {
                // Read from the row inside the transaction, so a repeated link finds type 0 and is
                // refused.
                if (a.RegistrationType != 99) throw BackendState.Refuse(400, "Only a guest account can be linked");
                if (s.UsernameTaken(username)) throw BackendState.Refuse(409, "Username already exists");
                // Only columns of the existing row change. The id stays, and with it the guest's
                // coins, cars, boosters, bots and tokens.
                a.Username = username;
                a.SetPasswordHash(hash);
                a.Email = Json.Text(b["email"]) ?? "";
                a.RefCode = Json.Text(b["refCode"]) ?? "";
                a.FullName = username;
                a.RegistrationType = 0;
                return Envelope.OkResult(null, "Account linked");
            });
        });

        routes.Get(auth, "auth/deactivate", (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            // One DELETE on accounts; the dependent rows rely on their ON DELETE CASCADE keys. A
            // new table that refers to accounts needs the same clause.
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
            // The primary key is the pair of account and token, so sending the same token again
            // changes nothing and still succeeds, while a different token is kept beside the
            // earlier ones.
            s.Db.Execute("INSERT OR IGNORE INTO push_tokens (account_id, token) VALUES ($a, $t);", ("$a", a.Id), ("$t", token));
            return Envelope.OkResult(null, "Push token saved");
        });

        routes.Get(ServerKind.Game, "users/info", (HttpRequest r) =>
            s.Authorize(r) is { } a ? Envelope.OkResult(UserInfo(s, a)) : Json.Unauthorized());

        routes.Post(ServerKind.Game, "users/fb-login", async (HttpRequest r) =>
        {
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            var accountId = Json.Text(b["accountId"]) ?? "";
            if (accountId.Length == 0 || string.IsNullOrEmpty(Json.Text(b["accessToken"])))
                return Envelope.ErrorResult(401, "Invalid social network login");
            return s.Transaction(() =>
            {
                var a = s.FindAccount(accountId) ?? s.AddAccount(accountId, "", 1);
                // Without a name in the request, a new account keeps the accountId that
                // AddAccountRow stored as its full name, and an existing one keeps what it had.
                if (Json.Text(b["fullName"]) is { } name) a.FullName = name;
                return TokenAnswer(s, a);
            });
        });

        routes.Post(ServerKind.Game, "users/updateCoin", async (HttpRequest r) =>
        {
            if (s.Authorize(r) is not { } a) return Json.Unauthorized();
            var b = await Json.ReadObject(r);
            if (b == null) return Json.BadBody();
            // The change is added; "sub" and "minus" take it away instead. Never below zero.
            var change = Json.Int(b["coin"]);
            // Taking the absolute value first means "sub" with 50 or with -50 both remove 50. Any
            // other type, or none, adds the number with its own sign.
            if ((Json.Text(b["type"]) ?? "add") is "sub" or "minus") change = -Math.Abs(change);
            // Earn tests and updates the balance in one statement: with 30 coins, a change of -50
            // matches no row, so it refuses with 402 and the balance stays 30. Otherwise the
            // answer carries the new balance.
            return s.Transaction(() => Envelope.OkResult(new JsonObject { ["coin"] = s.Earn(a, change) }));
        });
    }

    /// <summary>
    /// Each call adds a token row and leaves earlier ones valid, so an account can be signed in on
    /// several devices. The database keeps only the hash, so this answer is the client's one chance
    /// to get the token.
    /// </summary>
    private static IResult TokenAnswer(BackendState s, Account a) =>
        Envelope.OkResult(new JsonObject { ["token"] = s.IssueToken(a) });

    /// <summary>The "users/info" data: userInfo, userDetailInfo, listCars, userBooters.</summary>
    public static JsonObject UserInfo(BackendState s, Account a) => s.Db.Read(() =>
    {
        {
            // Each property is a separate SELECT, and ToArray runs the car and booster queries at
            // once, so the finished object needs no database access after Read returns.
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
    });
}
