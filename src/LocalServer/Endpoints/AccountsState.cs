using System.Text.Json.Nodes;

namespace LocalServer;

/// <summary>One player account with its race progress.</summary>
public sealed class Account
{
    public int Id;
    public string Username = "";
    public string Password = "";
    public string Email = "";
    public string FullName = "";
    public string PhoneNumber = "";
    public string Gender = "";
    public string RefCode = "";
    public string ReferralCode = "";
    /// <summary>1 social network, 99 guest, 0 named.</summary>
    public int RegistrationType;
    public int Coin;
    public int CoinReward;
    public int Stars;
    public int Turn;
    public int TurnFree;
    public int ReferredBy;
    public int IdCar = 1;
    public int LvUpgradeSpeed = 1, LvUpgradeBrake = 1, LvUpgradeRevive = 1, LvUpgradeEffectTime = 1;
    public int LevelBot = 1;
    public int CountPlay;
    public List<int> OwnedCars = [1];
    /// <summary>Booster id (1 turbo, 2 shield, 3 mud, 4 freeze, 5 missile) to count.</summary>
    public SortedDictionary<int, int> Boosters = new();
    public List<Bot> Bots = new();
    public HashSet<int> PurchasedSongs = new();
    public HashSet<int> ClaimedRewards = new();
    public List<JsonObject> Records = new();
    public List<string> PushTokens = new();
    public string? Otp;
}

/// <summary>One of the user's four bots.</summary>
public sealed class Bot
{
    public int Id;
    public string BotsName = "";
    public int BotType;
    public int SortOrder;
    /// <summary>The car it drives, as a position in the client's car catalogue.</summary>
    public int IdCar;
    public int LvUpgradeSpeed = 1, LvUpgradeBrake = 1, LvUpgradeRevive = 1;
}

public sealed partial class BackendState
{
    private readonly object accountsGate = new();
    private readonly Dictionary<int, Account> accounts = new();
    private readonly Dictionary<string, int> tokens = new(StringComparer.Ordinal);
    private readonly HashSet<string> expiredTokens = new(StringComparer.Ordinal);
    private int nextAccountId = 100, nextBotId = 1000, nextToken = 1;

    /// <summary>Coins a new account starts with.</summary>
    public int StartingCoin { get; set; } = 1000;

    /// <summary>The one-time code every password recovery sends.</summary>
    public string RecoveryOtp { get; set; } = "246810";

    public IReadOnlyList<Account> Accounts
    {
        get { lock (accountsGate) return accounts.Values.ToList(); }
    }

    /// <summary>Runs <paramref name="change"/> under the accounts lock (tests editing an account).</summary>
    public T WithAccounts<T>(Func<T> change)
    {
        lock (accountsGate) return change();
    }

    public Account AddAccount(string username, string password, int registrationType = 0, string email = "")
    {
        lock (accountsGate)
        {
            var a = new Account
            {
                Id = nextAccountId++,
                Username = username,
                Password = password,
                Email = email,
                FullName = username,
                RegistrationType = registrationType,
                Coin = StartingCoin,
                ReferralCode = "REF" + nextAccountId,
            };
            accounts[a.Id] = a;
            if (a.Bots.Count == 0) SetBots(a, null);
            return a;
        }
    }

    public Account? FindAccount(string username)
    {
        lock (accountsGate) return accounts.Values.FirstOrDefault(a => a.Username == username);
    }

    /// <summary>A fresh bearer token for the account.</summary>
    public string IssueToken(Account account)
    {
        lock (accountsGate)
        {
            var token = $"tok{nextToken++:D4}{Guid.NewGuid():N}";
            tokens[token] = account.Id;
            return token;
        }
    }

    /// <summary>The token stops working: requests carrying it get HTTP 401.</summary>
    public void ExpireToken(string token)
    {
        lock (accountsGate)
        {
            tokens.Remove(token);
            expiredTokens.Add(token);
        }
    }

    public void ExpireAllTokens()
    {
        lock (accountsGate)
        {
            foreach (var t in tokens.Keys) expiredTokens.Add(t);
            tokens.Clear();
        }
    }

    public void RevokeToken(string token)
    {
        lock (accountsGate) tokens.Remove(token);
    }

    public IReadOnlyList<string> TokensOf(Account account)
    {
        lock (accountsGate) return tokens.Where(t => t.Value == account.Id).Select(t => t.Key).ToList();
    }

    /// <summary>The account of the request's "Authorization: Bearer ..." header, or null.</summary>
    public Account? Authorize(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal)) return null;
        var token = header["Bearer ".Length..].Trim();
        lock (accountsGate)
            return tokens.TryGetValue(token, out var id) && accounts.TryGetValue(id, out var a) ? a : null;
    }

    public void RemoveAccount(Account account)
    {
        lock (accountsGate)
        {
            accounts.Remove(account.Id);
            foreach (var t in tokens.Where(t => t.Value == account.Id).Select(t => t.Key).ToList()) tokens.Remove(t);
        }
    }

    /// <summary>Four bots from a registration's "bots" list, or types 1 to 4 in order when it has none.</summary>
    internal void SetBots(Account account, JsonArray? bots)
    {
        account.Bots.Clear();
        var given = bots?.OfType<JsonObject>().ToList() ?? new();
        for (var i = 0; i < 4; i++)
        {
            var b = i < given.Count ? given[i] : null;
            account.Bots.Add(new Bot
            {
                Id = nextBotId++,
                BotsName = Endpoints.Json.Text(b?["botsName"]) ?? $"Bot {i + 1}",
                BotType = b == null ? i + 1 : Endpoints.Json.Int(b["botType"], i + 1),
                SortOrder = b == null ? i + 1 : Endpoints.Json.Int(b["SortOrder"], i + 1),
                IdCar = Math.Max(0, (b == null ? 1 : Endpoints.Json.Int(b["carId"], 1)) - 1),
            });
        }
        account.Bots.Sort((x, y) => x.SortOrder.CompareTo(y.SortOrder));
    }

    internal void ResetAccounts()
    {
        lock (accountsGate)
        {
            accounts.Clear();
            tokens.Clear();
            expiredTokens.Clear();
            StartingCoin = 1000;
            RecoveryOtp = "246810";
        }
    }
}
