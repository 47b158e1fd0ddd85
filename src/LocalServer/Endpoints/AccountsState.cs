using System.Collections;
using System.Text.Json.Nodes;
using LocalServer.Store;

namespace LocalServer;

/// <summary>
/// One player account: a handle on its database row. Every property reads or writes the row
/// itself, so a value set here is what the next request sees. Changes that move coins, cars or
/// boosters in answer to a request belong inside <see cref="BackendState.Transaction"/>.
/// </summary>
public sealed class Account
{
    private readonly BackendState state;

    internal Account(BackendState state, int id)
    {
        this.state = state;
        Id = id;
        OwnedCars = new StoredIds(state.Db, "owned_cars", "car_id", id);
        PurchasedSongs = new StoredIds(state.Db, "song_purchases", "song_id", id);
        ClaimedRewards = new StoredIds(state.Db, "reward_claims", "sort_order", id);
        Boosters = new StoredCounts(state.Db, id);
    }

    public int Id { get; }
    public string Username { get => Text("username"); set => Set("username", value); }
    public string Email { get => Text("email"); set => Set("email", value); }
    public string FullName { get => Text("full_name"); set => Set("full_name", value); }
    public string PhoneNumber { get => Text("phone_number"); set => Set("phone_number", value); }
    public string Gender { get => Text("gender"); set => Set("gender", value); }
    public string RefCode { get => Text("ref_code"); set => Set("ref_code", value); }
    public string ReferralCode { get => Text("referral_code"); set => Set("referral_code", value); }
    /// <summary>1 social network, 99 guest, 0 named.</summary>
    public int RegistrationType { get => Int("registration_type"); set => Set("registration_type", value); }
    /// <summary>The gems; never below zero (the database refuses it).</summary>
    public int Coin { get => Int("coin"); set => Set("coin", value); }
    public int CoinReward { get => Int("coin_reward"); set => Set("coin_reward", value); }
    public int Stars { get => Int("stars"); set => Set("stars", value); }
    public int Turn { get => Int("turn"); set => Set("turn", value); }
    public int TurnFree { get => Int("turn_free"); set => Set("turn_free", value); }
    public int ReferredBy { get => Int("referred_by"); set => Set("referred_by", value); }
    public int IdCar { get => Int("id_car"); set => Set("id_car", value); }
    public int LvUpgradeSpeed { get => Int("lv_speed"); set => Set("lv_speed", value); }
    public int LvUpgradeBrake { get => Int("lv_brake"); set => Set("lv_brake", value); }
    public int LvUpgradeRevive { get => Int("lv_revive"); set => Set("lv_revive", value); }
    public int LvUpgradeEffectTime { get => Int("lv_effect_time"); set => Set("lv_effect_time", value); }
    public int LevelBot { get => Int("level_bot"); set => Set("level_bot", value); }
    public int CountPlay { get => Int("count_play"); set => Set("count_play", value); }

    /// <summary>False once the account was deleted.</summary>
    public bool Exists => state.Db.Scalar<long>("SELECT COUNT(*) FROM accounts WHERE id = $id;", ("$id", Id)) == 1;

    /// <summary>Car ids the account owns.</summary>
    public StoredIds OwnedCars { get; }
    /// <summary>Booster id (1 turbo, 2 shield, 3 mud, 4 freeze, 5 missile) to count.</summary>
    public StoredCounts Boosters { get; }
    public StoredIds PurchasedSongs { get; }
    /// <summary>Advert missions received, by their sort order.</summary>
    public StoredIds ClaimedRewards { get; }

    /// <summary>The four bots, in their sort order.</summary>
    public IReadOnlyList<Bot> Bots => state.Db.Query(
        "SELECT id FROM bots WHERE account_id = $id ORDER BY sort_order, id;", r => new Bot(state.Db, r.GetInt32(0)), ("$id", Id));

    /// <summary>The saved race records, oldest first.</summary>
    public IReadOnlyList<JsonObject> Records => state.Db.Query(
        "SELECT body FROM race_records WHERE account_id = $id ORDER BY id;", r => (JsonObject)JsonNode.Parse(r.GetString(0))!, ("$id", Id));

    public IReadOnlyList<string> PushTokens => state.Db.Query(
        "SELECT token FROM push_tokens WHERE account_id = $id ORDER BY rowid;", r => r.GetString(0), ("$id", Id));

    /// <summary>Sets a new password (only its salted hash is kept); "" leaves the account without one.</summary>
    public void SetPassword(string password) => SetPasswordHash(password.Length == 0 ? null : Secrets.HashPassword(password));

    /// <summary>Stores a hash made by <see cref="Secrets.HashPassword"/> (made before a transaction, so the slow part holds no lock).</summary>
    internal void SetPasswordHash(string? hash) => Set("password_hash", hash);

    public bool CheckPassword(string password) => Secrets.VerifyPassword(password, state.Db.Scalar<string>(
        "SELECT password_hash FROM accounts WHERE id = $id;", ("$id", Id)));

    // Column names below are the literals of this file, never request input.
    private int Int(string column) => (int)state.Db.Scalar<long>($"SELECT {column} FROM accounts WHERE id = $id;", ("$id", Id));

    private string Text(string column) => state.Db.Scalar<string>($"SELECT {column} FROM accounts WHERE id = $id;", ("$id", Id)) ?? "";

    private void Set(string column, object? value) =>
        state.Db.Execute($"UPDATE accounts SET {column} = $v WHERE id = $id;", ("$v", value), ("$id", Id));

    public override string ToString() => $"account {Id}";
}

/// <summary>One of the user's four bots: a handle on its row.</summary>
public sealed class Bot
{
    private readonly Database db;

    internal Bot(Database db, int id)
    {
        this.db = db;
        Id = id;
    }

    public int Id { get; }
    public string BotsName { get => db.Scalar<string>("SELECT bots_name FROM bots WHERE id = $id;", ("$id", Id)) ?? ""; set => Set("bots_name", value); }
    public int BotType { get => Int("bot_type"); set => Set("bot_type", value); }
    public int SortOrder { get => Int("sort_order"); set => Set("sort_order", value); }
    /// <summary>The car it drives, as a position in the client's car catalogue.</summary>
    public int IdCar { get => Int("id_car"); set => Set("id_car", value); }
    public int LvUpgradeSpeed { get => Int("lv_speed"); set => Set("lv_speed", value); }
    public int LvUpgradeBrake { get => Int("lv_brake"); set => Set("lv_brake", value); }
    public int LvUpgradeRevive { get => Int("lv_revive"); set => Set("lv_revive", value); }

    private int Int(string column) => (int)db.Scalar<long>($"SELECT {column} FROM bots WHERE id = $id;", ("$id", Id));

    private void Set(string column, object? value) =>
        db.Execute($"UPDATE bots SET {column} = $v WHERE id = $id;", ("$v", value), ("$id", Id));
}

/// <summary>A set of ids the account has (cars, songs, claims), kept in one table.</summary>
public sealed class StoredIds : IReadOnlyCollection<int>
{
    private readonly Database db;
    private readonly string table, column;
    private readonly int account;

    internal StoredIds(Database db, string table, string column, int account) => (this.db, this.table, this.column, this.account) = (db, table, column, account);

    public int Count => (int)db.Scalar<long>($"SELECT COUNT(*) FROM {table} WHERE account_id = $a;", ("$a", account));

    public bool Contains(int id) =>
        db.Scalar<long>($"SELECT COUNT(*) FROM {table} WHERE account_id = $a AND {column} = $v;", ("$a", account), ("$v", id)) > 0;

    /// <summary>Adds the id; false when the account had it already (nothing changes then).</summary>
    public bool Add(int id) =>
        db.Execute($"INSERT OR IGNORE INTO {table} (account_id, {column}) VALUES ($a, $v);", ("$a", account), ("$v", id)) == 1;

    public bool Remove(int id) =>
        db.Execute($"DELETE FROM {table} WHERE account_id = $a AND {column} = $v;", ("$a", account), ("$v", id)) == 1;

    public IEnumerator<int> GetEnumerator() =>
        db.Query($"SELECT {column} FROM {table} WHERE account_id = $a ORDER BY {column};", r => r.GetInt32(0), ("$a", account)).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The account's boosters: booster id to count (never below zero).</summary>
public sealed class StoredCounts : IReadOnlyDictionary<int, int>
{
    private readonly Database db;
    private readonly int account;

    internal StoredCounts(Database db, int account) => (this.db, this.account) = (db, account);

    public int this[int key]
    {
        get => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"no booster {key}");
        set => db.Execute(
            "INSERT INTO boosters (account_id, booster_id, count) VALUES ($a, $b, $c) ON CONFLICT(account_id, booster_id) DO UPDATE SET count = excluded.count;",
            ("$a", account), ("$b", key), ("$c", value));
    }

    /// <summary>Adds <paramref name="delta"/> to a booster's count.</summary>
    public void Add(int key, int delta) => db.Execute(
        "INSERT INTO boosters (account_id, booster_id, count) VALUES ($a, $b, $c) ON CONFLICT(account_id, booster_id) DO UPDATE SET count = count + excluded.count;",
        ("$a", account), ("$b", key), ("$c", delta));

    public bool TryGetValue(int key, out int value)
    {
        var found = db.Query("SELECT count FROM boosters WHERE account_id = $a AND booster_id = $b;", r => r.GetInt32(0), ("$a", account), ("$b", key));
        value = found.Count == 1 ? found[0] : 0;
        return found.Count == 1;
    }

    public bool ContainsKey(int key) => TryGetValue(key, out _);

    private List<KeyValuePair<int, int>> All() => db.Query(
        "SELECT booster_id, count FROM boosters WHERE account_id = $a ORDER BY booster_id;", r => new KeyValuePair<int, int>(r.GetInt32(0), r.GetInt32(1)), ("$a", account));

    public int Count => All().Count;
    public IEnumerable<int> Keys => All().Select(p => p.Key);
    public IEnumerable<int> Values => All().Select(p => p.Value);
    public IEnumerator<KeyValuePair<int, int>> GetEnumerator() => All().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

public sealed partial class BackendState
{
    /// <summary>Accounts, their tokens, bots, cars, boosters and push tokens.</summary>
    public static readonly SchemaArea AccountsSchema = new("accounts",
    [
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            username TEXT NOT NULL UNIQUE COLLATE NOCASE,
            password_hash TEXT,
            otp_hash TEXT,
            email TEXT NOT NULL DEFAULT '',
            full_name TEXT NOT NULL DEFAULT '',
            phone_number TEXT NOT NULL DEFAULT '',
            gender TEXT NOT NULL DEFAULT '',
            ref_code TEXT NOT NULL DEFAULT '',
            referral_code TEXT NOT NULL DEFAULT '',
            registration_type INTEGER NOT NULL DEFAULT 0,
            coin INTEGER NOT NULL DEFAULT 0 CHECK (coin >= 0),
            coin_reward INTEGER NOT NULL DEFAULT 0,
            stars INTEGER NOT NULL DEFAULT 0,
            turn INTEGER NOT NULL DEFAULT 0,
            turn_free INTEGER NOT NULL DEFAULT 0,
            referred_by INTEGER NOT NULL DEFAULT 0,
            id_car INTEGER NOT NULL DEFAULT 1,
            lv_speed INTEGER NOT NULL DEFAULT 1,
            lv_brake INTEGER NOT NULL DEFAULT 1,
            lv_revive INTEGER NOT NULL DEFAULT 1,
            lv_effect_time INTEGER NOT NULL DEFAULT 1,
            level_bot INTEGER NOT NULL DEFAULT 1,
            count_play INTEGER NOT NULL DEFAULT 0,
            created_at TEXT NOT NULL DEFAULT (datetime('now'))
        );
        INSERT INTO sqlite_sequence (name, seq) VALUES ('accounts', 99);
        CREATE TABLE tokens (
            token_hash TEXT PRIMARY KEY,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            created_at TEXT NOT NULL DEFAULT (datetime('now'))
        );
        CREATE INDEX tokens_by_account ON tokens (account_id);
        CREATE TABLE bots (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            bots_name TEXT NOT NULL,
            bot_type INTEGER NOT NULL,
            sort_order INTEGER NOT NULL,
            id_car INTEGER NOT NULL,
            lv_speed INTEGER NOT NULL DEFAULT 1,
            lv_brake INTEGER NOT NULL DEFAULT 1,
            lv_revive INTEGER NOT NULL DEFAULT 1
        );
        INSERT INTO sqlite_sequence (name, seq) VALUES ('bots', 999);
        CREATE INDEX bots_by_account ON bots (account_id);
        CREATE TABLE owned_cars (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            car_id INTEGER NOT NULL,
            PRIMARY KEY (account_id, car_id)
        );
        CREATE TABLE boosters (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            booster_id INTEGER NOT NULL,
            count INTEGER NOT NULL CHECK (count >= 0),
            PRIMARY KEY (account_id, booster_id)
        );
        CREATE TABLE push_tokens (
            account_id INTEGER NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
            token TEXT NOT NULL,
            PRIMARY KEY (account_id, token)
        );
        """,
        """
        ALTER TABLE accounts ADD COLUMN otp_expires_ms INTEGER;
        """,
    ]);

    /// <summary>Coins a new account starts with.</summary>
    public int StartingCoin { get; set; } = 1000;

    /// <summary>
    /// Boosters of each kind (ids 1 to 5) a new guest starts with, so a first race can be fought
    /// with them against the bots; the store sells more.
    /// </summary>
    public int StarterBoosters { get; set; } = 3;

    /// <summary>
    /// The one-time code a password recovery issues; null (the default) draws a fresh six-digit
    /// code each time. This server sends no mail: the code goes to <see cref="OperatorLog"/>.
    /// </summary>
    public string? RecoveryOtp { get; set; }

    /// <summary>How long a one-time code is accepted.</summary>
    public TimeSpan OtpLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>The server's own console, for the developer; the game never sees it.</summary>
    public Action<string>? OperatorLog { get; set; }

    /// <summary>The clock the code lifetimes are measured on.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    public IReadOnlyList<Account> Accounts => Db.Query("SELECT id FROM accounts ORDER BY id;", r => Handle(r.GetInt64(0)));

    /// <summary>Runs <paramref name="change"/> as one transaction (tests editing accounts).</summary>
    public T WithAccounts<T>(Func<T> change) => Db.Write(change);

    /// <summary>
    /// A new account with the starting coins, car 1 and four bots. The user name must be free
    /// (names are compared without case); "" makes a guest named after its id.
    /// </summary>
    public Account AddAccount(string username, string password, int registrationType = 0, string email = "")
    {
        // Hashed before the transaction: the slow part holds no lock.
        var hash = password.Length == 0 ? null : Secrets.HashPassword(password);
        return Db.Write(() => AddAccountRow(username, hash, registrationType, email));
    }

    private Account AddAccountRow(string username, string? passwordHash, int registrationType, string email)
    {
        var guest = username.Length == 0;
        Db.Execute(
            "INSERT INTO accounts (username, password_hash, email, full_name, registration_type, coin) VALUES ($u, $p, $e, $u, $t, $c);",
            ("$u", guest ? "\u0001pending" : username), ("$p", passwordHash),
            ("$e", email), ("$t", registrationType), ("$c", Math.Max(0, StartingCoin)));
        var a = Handle(Db.LastInsertId());
        a.ReferralCode = "REF" + (a.Id + 1);
        if (guest)
        {
            a.Username = "guest" + a.Id;
            a.FullName = "Guest " + a.Id;
        }
        a.OwnedCars.Add(1);
        SetBots(a, null);
        return a;
    }

    public Account? FindAccount(string username) =>
        Db.Query("SELECT id FROM accounts WHERE username = $u;", r => Handle(r.GetInt64(0)), ("$u", username)).FirstOrDefault();

    public bool UsernameTaken(string username) => FindAccount(username) != null;

    /// <summary>A fresh bearer token for the account (the database keeps only its hash).</summary>
    public string IssueToken(Account account)
    {
        var token = Secrets.NewToken();
        Db.Execute("INSERT INTO tokens (token_hash, account_id) VALUES ($h, $a);", ("$h", Secrets.HashToken(token)), ("$a", account.Id));
        return token;
    }

    /// <summary>The token stops working: requests carrying it get HTTP 401.</summary>
    public void ExpireToken(string token) => RevokeToken(token);

    public void ExpireAllTokens() => Db.Execute("DELETE FROM tokens;");

    public void RevokeToken(string token) => Db.Execute("DELETE FROM tokens WHERE token_hash = $h;", ("$h", Secrets.HashToken(token)));

    /// <summary>The hashes of the account's live tokens (<see cref="Secrets.HashToken"/> of each).</summary>
    public IReadOnlyList<string> TokenHashesOf(Account account) =>
        Db.Query("SELECT token_hash FROM tokens WHERE account_id = $a ORDER BY rowid;", r => r.GetString(0), ("$a", account.Id));

    /// <summary>The account of the request's "Authorization: Bearer ..." header, or null.</summary>
    public Account? Authorize(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        var token = header["Bearer ".Length..].Trim();
        if (token.Length == 0) return null;
        return Db.Query("SELECT account_id FROM tokens WHERE token_hash = $h;", r => Handle(r.GetInt64(0)), ("$h", Secrets.HashToken(token))).FirstOrDefault();
    }

    /// <summary>Deletes the account with everything it owns and every token it had.</summary>
    public void RemoveAccount(Account account) => Db.Execute("DELETE FROM accounts WHERE id = $id;", ("$id", account.Id));

    /// <summary>Starts a password recovery: the account's one-time code is set (kept hashed).</summary>
    internal void SetOtp(Account account, string? otp) =>
        Db.Execute("UPDATE accounts SET otp_hash = $h, otp_expires_ms = $e WHERE id = $id;",
            ("$h", otp == null ? null : Secrets.HashToken(otp)),
            ("$e", otp == null ? null : (Clock() + OtpLifetime).ToUnixTimeMilliseconds()),
            ("$id", account.Id));

    /// <summary>Issues the account's recovery code, writes it to the operator's console and returns it.</summary>
    internal string IssueOtp(Account account)
    {
        var code = RecoveryOtp ?? System.Security.Cryptography.RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        SetOtp(account, code);
        OperatorLog?.Invoke($"Password recovery code for '{account.Username}': {code} (valid {OtpLifetime.TotalMinutes:0.#} min, once)");
        return code;
    }

    /// <summary>True for the account's live code; a code past its lifetime is dropped.</summary>
    internal bool CheckOtp(Account account, string? otp)
    {
        var (stored, expires) = Db.Query("SELECT otp_hash, otp_expires_ms FROM accounts WHERE id = $id;",
            r => (r.IsDBNull(0) ? null : r.GetString(0), r.IsDBNull(1) ? (long?)null : r.GetInt64(1)), ("$id", account.Id)).FirstOrDefault();
        if (stored == null || otp == null) return false;
        if (expires is not { } e || Clock().ToUnixTimeMilliseconds() >= e)
        {
            SetOtp(account, null);
            return false;
        }
        return System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
            System.Text.Encoding.ASCII.GetBytes(stored), System.Text.Encoding.ASCII.GetBytes(Secrets.HashToken(otp)));
    }

    /// <summary>Four bots from a registration's "bots" list, or types 1 to 4 in order when it has none.</summary>
    internal void SetBots(Account account, JsonArray? bots) => Db.Write(() =>
    {
        Db.Execute("DELETE FROM bots WHERE account_id = $a;", ("$a", account.Id));
        var given = bots?.OfType<JsonObject>().ToList() ?? new();
        for (var i = 0; i < 4; i++)
        {
            var b = i < given.Count ? given[i] : null;
            Db.Execute(
                "INSERT INTO bots (account_id, bots_name, bot_type, sort_order, id_car) VALUES ($a, $n, $t, $s, $c);",
                ("$a", account.Id),
                ("$n", Endpoints.Json.Text(b?["botsName"]) ?? $"Bot {i + 1}"),
                ("$t", b == null ? i + 1 : Endpoints.Json.Int(b["botType"], i + 1)),
                ("$s", b == null ? i + 1 : Endpoints.Json.Int(b["SortOrder"], i + 1)),
                ("$c", Math.Max(0, (b == null ? 1 : Endpoints.Json.Int(b["carId"], 1)) - 1)));
        }
    });

    /// <summary>Takes <paramref name="price"/> coins inside a transaction; refuses when the account has fewer.</summary>
    internal int Spend(Account account, int price, string refusal = "Not enough coin", int statusCode = 402)
    {
        if (price < 0) throw Refuse(400, "Invalid price");
        if (Db.Execute("UPDATE accounts SET coin = coin - $p WHERE id = $id AND coin >= $p;", ("$p", price), ("$id", account.Id)) != 1)
            throw Refuse(statusCode, refusal);
        return account.Coin;
    }

    /// <summary>Gives (or, negative, takes) coins; refuses a change that would leave the balance below zero.</summary>
    internal int Earn(Account account, int amount)
    {
        if (Db.Execute("UPDATE accounts SET coin = coin + $d WHERE id = $id AND coin + $d >= 0;", ("$d", amount), ("$id", account.Id)) != 1)
            throw Refuse(402, "Not enough coin");
        return account.Coin;
    }

    internal void ResetAccounts()
    {
        Db.Execute("DELETE FROM accounts;");
        StartingCoin = 1000;
        StarterBoosters = 3;
        RecoveryOtp = null;
        OtpLifetime = TimeSpan.FromMinutes(10);
    }
}
