using Microsoft.Data.Sqlite;

namespace LocalServer.Store;

/// <summary>
/// The server's SQLite database: one file in WAL mode (or a private in-memory database for tests),
/// one connection, one caller at a time. <see cref="Write{T}"/> runs its body as one immediate
/// transaction: checks and changes inside it see and leave a consistent state, and a thrown
/// exception (or a failed check that throws) rolls all of it back. Calls nest: an inner
/// Read/Write joins the outer transaction.
/// </summary>
public sealed class Database : IDisposable
{
    private readonly SqliteConnection connection;
    private readonly object gate = new();
    private SqliteTransaction? current;
    private bool disposed;

    /// <summary>The file path, or null for an in-memory database.</summary>
    public string? Path { get; }

    private Database(string? path)
    {
        Path = path;
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path ?? ":memory:",
            Mode = path == null ? SqliteOpenMode.Memory : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 30,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();
        try
        {
            if (path != null)
            {
                var mode = Scalar<string>("PRAGMA journal_mode=WAL;");
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                    throw new StoreException($"The database {path} cannot be put in WAL mode (it reports '{mode}').");
                Execute("PRAGMA synchronous=NORMAL;");
            }
            Execute("PRAGMA foreign_keys=ON;");
            Execute("PRAGMA busy_timeout=5000;");
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Opens (or creates) the database file; its folder is created when missing.</summary>
    public static Database OpenFile(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        try
        {
            return new Database(full);
        }
        catch (SqliteException e)
        {
            throw new StoreException($"The database {full} cannot be opened: {e.Message}", e);
        }
    }

    /// <summary>A new, private in-memory database.</summary>
    public static Database InMemory() => new(null);

    /// <summary>Runs <paramref name="body"/> alone; joins the transaction already running on this call path.</summary>
    public T Read<T>(Func<T> body)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return body();
        }
    }

    /// <summary>Runs <paramref name="body"/> as one transaction: committed when it returns, rolled back when it throws.</summary>
    public T Write<T>(Func<T> body)
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (current != null) return body();
            current = connection.BeginTransaction(deferred: false);
            try
            {
                var result = body();
                current.Commit();
                return result;
            }
            catch
            {
                current.Rollback();
                throw;
            }
            finally
            {
                current.Dispose();
                current = null;
            }
        }
    }

    public void Write(Action body) => Write(() => { body(); return 0; });

    /// <summary>Runs a statement; returns the number of rows it changed.</summary>
    public int Execute(string sql, params (string Name, object? Value)[] args)
    {
        lock (gate)
        {
            using var command = Command(sql, args);
            return command.ExecuteNonQuery();
        }
    }

    /// <summary>The first column of the first row, or default when there is none (or it is NULL).</summary>
    public T? Scalar<T>(string sql, params (string Name, object? Value)[] args)
    {
        lock (gate)
        {
            using var command = Command(sql, args);
            var value = command.ExecuteScalar();
            if (value == null || value is DBNull) return default;
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            return (T)Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Every row, each turned into a value by <paramref name="row"/>.</summary>
    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> row, params (string Name, object? Value)[] args)
    {
        lock (gate)
        {
            using var command = Command(sql, args);
            using var reader = command.ExecuteReader();
            var list = new List<T>();
            while (reader.Read()) list.Add(row(reader));
            return list;
        }
    }

    /// <summary>The rowid of the last row inserted on this connection.</summary>
    public long LastInsertId() => Scalar<long>("SELECT last_insert_rowid();");

    private SqliteCommand Command(string sql, (string Name, object? Value)[] args)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = current;
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (Path != null)
            {
                // Folds the write-ahead log back into the file, so a closed database is one file.
                try
                {
                    using var checkpoint = connection.CreateCommand();
                    checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
                    checkpoint.ExecuteNonQuery();
                }
                catch (SqliteException) { }
            }
            connection.Dispose();
        }
    }
}

/// <summary>The database cannot be used: unreadable, not a database, or from a newer server.</summary>
public sealed class StoreException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A check inside a write failed: the transaction is rolled back and the client gets this answer.</summary>
public sealed class RefusedException(int statusCode, string message, int httpStatus = 200) : Exception(message)
{
    public int StatusCode { get; } = statusCode;
    public int HttpStatus { get; } = httpStatus;
}
