/*
 * Checks how the database schema is upgraded and how the store protects its data when something
 * fails. A small garage area with three steps stands beside the server's real areas: Garage(n)
 * plays a program version that knows the first n steps, and Schema.Upgrade brings the file up to
 * it. Reopening one file with a different n simulates a newer or older program. The remaining
 * tests cover damaged files, the version of each server area, and the rollback of a refused
 * transaction.
 */
using LocalServer;
using LocalServer.Store;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Game.Tests.Backend;

public class ServerSchemaTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the file calls below are written with
    /// their full name.
    /// </summary>
    private string File => folder.File("server.db");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The order is the version number: a database at version 2 has run the first two steps. Later
    /// steps need the table and column made by earlier ones.
    /// </summary>
    private static readonly string[] Steps =
    [
        "CREATE TABLE garage (id INTEGER PRIMARY KEY, name TEXT NOT NULL);",
        "ALTER TABLE garage ADD COLUMN colour TEXT NOT NULL DEFAULT 'red';",
        "CREATE INDEX garage_by_colour ON garage (colour);",
    ];

    private static SchemaArea Garage(int steps) => new("garage", Steps.Take(steps).ToList());

    [Fact]
    public void An_older_database_upgrades_step_by_step_and_keeps_its_rows()
    {
        using (var db = Database.OpenFile(File))
        {
            Schema.Upgrade(db, [Garage(1)]);
            db.Execute("INSERT INTO garage (name) VALUES ('Pebble');");
            Assert.Equal(1, Schema.VersionOf(db, "garage"));
        }
        using (var db = Database.OpenFile(File))
        {
            // Starting from version 1, this runs steps 2 and 3. Running step 1 again would fail,
            // because the table already exists.
            Schema.Upgrade(db, [Garage(3)]);
            Assert.Equal(3, Schema.VersionOf(db, "garage"));
            // The old row gets its colour from the column default, so the result is Pebble red.
            Assert.Equal("Pebble red", db.Scalar<string>("SELECT name || ' ' || colour FROM garage;"));
            Schema.Upgrade(db, [Garage(3)]); // nothing left to do: no step runs twice
            Assert.Equal(1L, db.Scalar<long>("SELECT COUNT(*) FROM sqlite_master WHERE name = 'garage_by_colour';"));
        }
    }

    [Fact]
    public void A_failing_step_rolls_back_and_leaves_the_earlier_version()
    {
        using var db = Database.OpenFile(File);
        Schema.Upgrade(db, [Garage(1)]);
        // The first statement of step 2 succeeds and the second fails on a missing table, so the
        // new column has to be undone with it.
        var broken = new SchemaArea("garage", [Steps[0], "ALTER TABLE garage ADD COLUMN colour TEXT; ALTER TABLE no_such_table ADD COLUMN x;"]);
        Assert.Throws<SqliteException>(() => Schema.Upgrade(db, [broken]));
        Assert.Equal(1, Schema.VersionOf(db, "garage"));
        Assert.Equal(0L, db.Scalar<long>("SELECT COUNT(*) FROM pragma_table_info('garage') WHERE name = 'colour';"));
    }

    [Fact]
    public void A_database_from_a_newer_server_is_refused_and_left_untouched()
    {
        using (var db = Database.OpenFile(File)) Schema.Upgrade(db, [Garage(3)]);
        var before = System.IO.File.ReadAllBytes(File);
        using (var db = Database.OpenFile(File))
        {
            // The file is at version 3 and this area knows 2 steps, so the upgrade must refuse
            // rather than work on a layout it does not know.
            var e = Assert.Throws<StoreException>(() => Schema.Upgrade(db, [Garage(2)]));
            Assert.Contains("newer", e.Message);
        }
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));
    }

    [Theory]
    [InlineData("text")]
    [InlineData("truncated")]
    public void A_file_that_is_not_a_database_stops_the_server_with_a_clear_error_and_is_kept(string kind)
    {
        if (kind == "text") System.IO.File.WriteAllText(File, "these are my notes, not a database\n");
        else
        {
            using (var server = new GameServer(new GameServerOptions { DatabasePath = File })) server.State.AddAccount("sokha", "Pass-1");
            var whole = System.IO.File.ReadAllBytes(File);
            // SQLite's file header takes 100 bytes, so the file still looks like a database at
            // first but has lost its content.
            System.IO.File.WriteAllBytes(File, whole[..100]);
        }
        var before = System.IO.File.ReadAllBytes(File);
        var e = Assert.Throws<StoreException>(() => new GameServer(new GameServerOptions { DatabasePath = File }));
        Assert.Contains(File, e.Message);
        // The bytes must match, so that the user's file survives and is not replaced by an empty
        // database.
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));
    }

    [Fact]
    public void Every_area_of_a_new_server_is_at_its_latest_version()
    {
        using var server = new GameServer(new GameServerOptions { DatabasePath = File });
        SchemaArea[] areas = [BackendState.AccountsSchema, BackendState.ConfigSchema, BackendState.SongsSchema, BackendState.RaceSchema, BackendState.RankingsSchema, BackendState.StoresSchema];
        foreach (var area in areas) Assert.Equal(area.Migrations.Count, Schema.VersionOf(server.State.Db, area.Name));
    }

    [Fact]
    public void A_refused_check_rolls_back_every_change_of_its_transaction()
    {
        using var server = new GameServer();
        var a = server.State.AddAccount("sokha", "Pass-1");
        a.Coin = 100;
        // The refusal thrown inside comes back as the return value instead of escaping to the
        // caller.
        var answer = server.State.Transaction(() =>
        {
            a.OwnedCars.Add(7);
            a.Boosters[1] = 9;
            a.Coin -= 30;
            throw BackendState.Refuse(402, "Not enough coin");
        });
        Assert.NotNull(answer);
        // The in-memory account must be rolled back as well as the tables: coins return from 70 to
        // 100, and the car and booster are gone.
        Assert.Equal((100, false, false), (a.Coin, a.OwnedCars.Contains(7), a.Boosters.ContainsKey(1)));
        // Assigning the property writes to the database at once, where a negative balance is
        // rejected; the value in memory must then stay at 100.
        Assert.Throws<SqliteException>(() => a.Coin = -1);
        Assert.Equal(100, a.Coin);
    }
}
