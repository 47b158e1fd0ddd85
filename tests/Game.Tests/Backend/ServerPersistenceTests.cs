/*
 * Checks what the server leaves in its SQLite file: that a restart loses nothing, that secrets are
 * not stored in clear text, and that the file closes cleanly. The tests run a server on a file in
 * a temporary folder, dispose it, then open the same path again, either with a second server or
 * with a direct SQLite connection. That order matters, because disposing the server is what brings
 * the write-ahead log back into the main file. Column and Contains do the reading of tables and
 * raw bytes.
 */
using System.Text;
using System.Text.Json.Nodes;
using LocalServer;
using LocalServer.Store;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Game.Tests.Backend;

public class ServerPersistenceTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string DatabaseFile => folder.File("server.db");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The caller owns the returned server and must dispose it before opening the file again.
    /// Calling this twice in one test is how a restart is simulated.
    /// </summary>
    private GameServer Open()
    {
        var server = new GameServer(new GameServerOptions { DatabasePath = DatabaseFile });
        server.Start();
        return server;
    }

    [Fact]
    public async Task A_restarted_server_on_the_same_file_keeps_accounts_balances_cars_boosters_claims_and_records()
    {
        // Declared outside the using blocks because they carry the first server's answers over to
        // the second.
        string token, guestToken;
        JsonNode infoBefore, rewardsBefore, guestBefore;
        int purchasesBefore;
        using (var server = Open())
        using (var c = new ServerClient(server))
        {
            token = await c.Register("sokha", "S3cret-pass!");
            // A guest has no password to sign in with again, so its token is the way to reach the
            // account after the restart.
            guestToken = (string)(await c.Post("auth/register-guest", "{}")).Data!["token"]!;
            Assert.False((await c.Post("items/buy_booters", new JsonObject { ["id"] = 6 }, token)).IsError);
            Assert.False((await c.Post("cars/buy", new JsonObject { ["id"] = 2 }, token)).IsError);
            Assert.False((await c.Post("reward/claim_reward", new JsonObject { ["count"] = 1 }, token)).IsError);
            // The second reward pays out boosters, not coins, which is why the sum below has a
            // single +100.
            Assert.False((await c.Post("reward/claim_reward", new JsonObject { ["count"] = 2 }, token)).IsError);
            Assert.False((await c.Post("songs/purchase", new JsonObject { ["idSong"] = 2 }, token)).IsError);
            Assert.False((await c.Post("stores/items/purchase", new JsonObject { ["idItem"] = 3 }, token)).IsError);
            // The record also pays its coinBonus: the sum below comes to 1000 - 60 - 150 + 100 -
            // 50 - 40 + 20 = 820.
            var record = new JsonObject { ["score"] = 4321, ["coinBonus"] = 20, ["star"] = 3, ["levelBot"] = 2 };
            Assert.False((await c.Post("users/saveRecord", record, token)).IsError);
            Assert.False((await c.Post("logs", new JsonObject { ["event"] = "WINGAME" })).IsError);

            infoBefore = await c.Info(token);
            guestBefore = await c.Info(guestToken);
            rewardsBefore = (await c.Post("reward/list_reward_ads_for_user", "{}", token)).Data!;
            purchasesBefore = server.State.PurchasesOf(server.State.FindAccount("sokha")!).Count;
            // The purchases really changed the account, so keeping them is what is checked below.
            Assert.Equal(1000 - 60 - 150 + 100 - 50 - 40 + 20, (int)infoBefore["userInfo"]!["coin"]!);
        }

        using (var server = Open())
        using (var c = new ServerClient(server))
        {
            // Uses the token issued before the restart, so this shows both that the token is still
            // accepted and that the account data is identical.
            Assert.Equal(infoBefore.ToJsonString(), (await c.Info(token)).ToJsonString());
            Assert.Equal(guestBefore.ToJsonString(), (await c.Info(guestToken)).ToJsonString());
            Assert.Equal(rewardsBefore.ToJsonString(), (await c.Post("reward/list_reward_ads_for_user", "{}", token)).Data!.ToJsonString());

            var info = infoBefore;
            // Car 2 was bought above; car 1 was not, so it belongs to a new account from the
            // start.
            Assert.Equal([1, 2], info["listCars"]!.AsArray().Select(x => (int)x!["idCar"]!));
            // Item 6 is the mud pack (booster 3); the second reward is three turbos (booster 1).
            Assert.Equal([(1, 3), (3, 3)], info["userBooters"]!.AsArray().Select(x => ((int)x!["idBooters"]!, (int)x["count"]!)));
            Assert.Equal(3, (int)info["userInfo"]!["stars"]!);

            var sokha = server.State.FindAccount("sokha")!;
            var record = Assert.Single(sokha.Records);
            Assert.Equal(4321, (int)record["score"]!);
            Assert.Equal(purchasesBefore, server.State.PurchasesOf(sokha).Count);
            Assert.Equal("WINGAME", (string?)Assert.Single(server.State.Events)["event"]);

            // A new login gets a fresh token instead of the old one, and shows that the stored
            // hash still accepts the right password.
            Assert.NotEqual(token, await c.Login("sokha", "S3cret-pass!"));
            Assert.Equal(401, (await c.Post("auth/login", new JsonObject { ["username"] = "sokha", ["password"] = "wrong" })).StatusCode);
            // This and the next three refusals prove that claims, cars, songs and names are
            // remembered as taken, not merely listed.
            Assert.Equal(409, (await c.Post("reward/claim_reward", new JsonObject { ["count"] = 1 }, token)).StatusCode);
            Assert.Equal(409, (await c.Post("cars/buy", new JsonObject { ["id"] = 2 }, token)).StatusCode);
            Assert.Equal(409, (await c.Post("songs/purchase", new JsonObject { ["idSong"] = 2 }, token)).StatusCode);
            Assert.Equal(409, (await c.Post("auth/register", new JsonObject { ["username"] = "sokha", ["password"] = "x" })).StatusCode);
            // Ids go on from where they were: a new account never takes an old one's id.
            var newcomer = await c.Register("dara", "An0ther-pass");
            // If numbering restarted, the newcomer could receive the id of an existing account and
            // the data tied to it.
            Assert.True((int)(await c.Info(newcomer))["userInfo"]!["id"]! > (int)info["userInfo"]!["id"]!);
        }
    }

    [Fact]
    public async Task Password_and_token_columns_and_the_whole_file_hold_no_clear_text()
    {
        const string password = "Kampot-Pepper-71";
        const string otherPassword = "Mekong-Delta-39";
        var tokens = new List<string>();
        using (var server = Open())
        using (var c = new ServerClient(server))
        {
            // A known recovery code, so the file can be searched for it.
            server.State.RecoveryOtp = "246810";
            tokens.Add(await c.Register("sokha", password));
            // Deliberately the same password as sokha, so that the two stored hashes can be
            // compared below.
            tokens.Add(await c.Register("dara", password));
            tokens.Add(await c.Login("sokha", password));
            var guest = (string)(await c.Post("auth/register-guest", "{}")).Data!["token"]!;
            tokens.Add(guest);
            // Linking turns the guest into a named account with a password, which adds the third
            // password hash. The guest's token stays in the list.
            Assert.False((await c.Post("auth/link-guest", new JsonObject { ["username"] = "vanna", ["password"] = otherPassword }, guest)).IsError);
            // Makes the server store a hashed recovery code for dara, the one row expected in the
            // otp_hash check.
            Assert.False((await c.Post("auth/forgot", new JsonObject { ["username"] = "dara", ["email"] = "dara@example.org" })).IsError);
        }
        // 256 bits at 6 bits a character need 43 characters, since 42 would hold just 252.
        Assert.All(tokens, t => Assert.True(t.Length >= 43, "a token carries 256 random bits"));
        Assert.Equal(tokens.Count, tokens.Distinct().Count());

        // Pooling is off so that disposing really closes the file instead of keeping a handle that
        // could block the reads and cleanup that follow.
        using (var db = new SqliteConnection($"Data Source={DatabaseFile};Mode=ReadOnly;Pooling=False"))
        {
            db.Open();
            // Ordered by id so that the first two rows are sokha and dara, the accounts sharing a
            // password.
            var hashes = Column(db, "SELECT password_hash FROM accounts WHERE password_hash IS NOT NULL ORDER BY id");
            Assert.Equal(3, hashes.Count);
            foreach (var hash in hashes)
            {
                // The stored form has four fields split by dollar signs: scheme, iteration count,
                // 16-byte salt and 32-byte hash, the last two in Base64.
                var parts = hash.Split('$');
                Assert.Equal("pbkdf2-sha256", parts[0]);
                Assert.True(int.Parse(parts[1]) >= 100_000, hash);
                Assert.Equal(16, Convert.FromBase64String(parts[2]).Length);
                Assert.Equal(32, Convert.FromBase64String(parts[3]).Length);
            }
            Assert.NotEqual(hashes[0], hashes[1]); // one password, two salts
            var tokenHashes = Column(db, "SELECT token_hash FROM tokens");
            Assert.Equal(tokens.Count, tokenHashes.Count);
            // Both sides are sorted because the query promises no row order. Equality shows that
            // the column holds exactly the hashes of the tokens handed out.
            Assert.Equal(tokens.Select(Secrets.HashToken).Order(), tokenHashes.Order());
            Assert.Single(Column(db, "SELECT otp_hash FROM accounts WHERE otp_hash IS NOT NULL"), h => h != "246810" && h.Length == 64);
        }

        // Searches the raw bytes because a secret could also sit in another table, an index or a
        // freed page, where the queries above would not show it.
        var bytes = File.ReadAllBytes(DatabaseFile);
        foreach (var secret in tokens.Append(password).Append(otherPassword).Append("246810"))
        {
            Assert.False(Contains(bytes, Encoding.UTF8.GetBytes(secret)), $"'{secret}' is in the database file");
            // UTF-16 puts a zero byte after each ASCII character, so the UTF-8 search would miss
            // text stored that way.
            Assert.False(Contains(bytes, Encoding.Unicode.GetBytes(secret)), $"'{secret}' is in the database file (UTF-16)");
        }
        // The check itself finds what is there.
        Assert.True(Contains(bytes, Encoding.UTF8.GetBytes("dara@example.org")));
    }

    [Fact]
    public void The_database_file_is_in_WAL_mode_and_closes_into_one_file()
    {
        // Not started on purpose: the database is opened by the constructor, so no network
        // listener is needed.
        using (var server = new GameServer(new GameServerOptions { DatabasePath = DatabaseFile }))
        {
            server.State.AddAccount("sokha", "S3cret-pass!");
            Assert.True(File.Exists(DatabaseFile + "-wal"));
        }
        // Passes when the log file is gone or empty; leftover content would mean that the main
        // file alone is incomplete.
        Assert.False(File.Exists(DatabaseFile + "-wal") && new FileInfo(DatabaseFile + "-wal").Length > 0);
        using var db = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False");
        db.Open();
        // WAL mode is recorded in the database file itself, so a fresh connection reports it
        // without setting it.
        Assert.Equal(["wal"], Column(db, "PRAGMA journal_mode"));
        Assert.Equal(["sokha"], Column(db, "SELECT username FROM accounts"));
    }

    /// <summary>
    /// Returns the first column of each row as text. GetString throws on NULL, so queries over
    /// nullable columns must filter those rows out.
    /// </summary>
    internal static List<string> Column(SqliteConnection db, string sql)
    {
        using var command = db.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var list = new List<string>();
        while (reader.Read()) list.Add(reader.GetString(0));
        return list;
    }

    /// <summary>
    /// Compares byte by byte and ignores page or record borders, so it finds text that is stored
    /// contiguously.
    /// </summary>
    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
