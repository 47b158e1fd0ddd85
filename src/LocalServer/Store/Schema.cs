namespace LocalServer.Store;

/// <summary>
/// One area's tables: <see cref="Migrations"/>[i] upgrades the area from version i to i + 1.
/// Migrations are only ever appended; a shipped one is never edited.
/// </summary>
public sealed record SchemaArea(string Name, IReadOnlyList<string> Migrations);

/// <summary>Brings every area's tables up to date, each step in its own transaction.</summary>
public static class Schema
{
    public static void Upgrade(Database db, IEnumerable<SchemaArea> areas)
    {
        db.Execute("CREATE TABLE IF NOT EXISTS schema_versions (area TEXT PRIMARY KEY, version INTEGER NOT NULL);");
        foreach (var area in areas)
        {
            var version = VersionOf(db, area.Name);
            if (version > area.Migrations.Count)
                throw new StoreException(
                    $"The database {db.Path ?? "(memory)"} holds version {version} of '{area.Name}', newer than this server knows ({area.Migrations.Count}); it is left untouched.");
            for (var next = version; next < area.Migrations.Count; next++)
            {
                var step = next;
                db.Write(() =>
                {
                    db.Execute(area.Migrations[step]);
                    db.Execute("INSERT INTO schema_versions (area, version) VALUES ($area, $v) ON CONFLICT(area) DO UPDATE SET version = excluded.version;",
                        ("$area", area.Name), ("$v", step + 1));
                });
            }
        }
    }

    public static int VersionOf(Database db, string area) =>
        (int)db.Scalar<long>("SELECT version FROM schema_versions WHERE area = $area;", ("$area", area));
}
