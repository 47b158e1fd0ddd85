using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using LocalServer.Store;

namespace LocalServer;

/// <summary>
/// The server's data. Player data lives in <see cref="Db"/> (each area owns its tables, declared
/// in its partial file beside the area); catalogues and settings the server is started with stay
/// in memory. <see cref="Reset"/> clears everything.
/// </summary>
public sealed partial class BackendState
{
    private readonly List<Action> resets = new();
    private readonly ConcurrentDictionary<int, Account> handles = new();

    public BackendState(Database db) => Db = db;

    /// <summary>The database every area keeps its player data in.</summary>
    public Database Db { get; }

    /// <summary>Free-form values by key, for small areas and tests; not kept across restarts.</summary>
    public ConcurrentDictionary<string, JsonNode?> Values { get; } = new();

    /// <summary>Registers how an area clears its part.</summary>
    public void OnReset(Action reset) { lock (resets) resets.Add(reset); }

    public void Reset()
    {
        Values.Clear();
        Action[] all;
        lock (resets) all = resets.ToArray();
        Db.Write(() => { foreach (var r in all) r(); });
        handles.Clear();
    }

    /// <summary>
    /// Runs <paramref name="body"/> as one transaction. A <see cref="Refuse"/> inside it rolls every
    /// change back and answers with the error envelope.
    /// </summary>
    public IResult Transaction(Func<IResult> body)
    {
        try
        {
            return Db.Write(body);
        }
        catch (RefusedException refused)
        {
            return Envelope.ErrorResult(refused.StatusCode, refused.Message, refused.HttpStatus);
        }
    }

    /// <summary>Throw inside <see cref="Transaction"/> to refuse the request.</summary>
    public static RefusedException Refuse(int statusCode, string message, int httpStatus = 200) => new(statusCode, message, httpStatus);

    /// <summary>The one handle of an account id (so that locking a handle locks that account).</summary>
    internal Account Handle(long id) => handles.GetOrAdd((int)id, i => new Account(this, i));
}
