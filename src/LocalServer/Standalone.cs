/*
 * Turns command-line arguments into a running server and an exit code: 2 for bad arguments, 1 when
 * the database can't be used or the address can't be listened on, 0 for help or a normal stop. Run
 * parses first, then opens the database, starts listening, announces the address and blocks until
 * shutdown. The announcement comes after Start because only then is the real address known, for
 * instance with port 0. With a parent pid, a background thread polls that process and asks the
 * server to stop while Run is waiting.
 */
using System.Globalization;
using LocalServer.Store;

namespace LocalServer;

/// <summary>The server as a process of its own (what ./run.sh starts).</summary>
public static class Standalone
{
    public const string Usage = """
        Usage: LocalServer [options]
          --database FILE     the SQLite file (default: server.db in the game's data folder)
          --urls URL          address to listen on (default http://127.0.0.1:5080; port 0 picks a free one)
          --instance ID       told in the health answer at /health, so a launcher knows its own server
          --ready-file FILE   once listening, write the address there
          --parent-pid PID    stop when that process is gone
          --help              show this text
        """;

    public static int Run(string[] args)
    {
        var log = Console.Out;
        if (!TryParse(args, out var o, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // Answered before the database is opened, so asking for help creates no file or folder.
        if (o.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        var database = o.Database ?? Path.Combine(DefaultDataPath(), "server.db");
        GameServer server;
        try
        {
            server = new GameServer(new GameServerOptions { DatabasePath = database, RecordRequests = false, Log = log, Instance = o.Instance });
        }
        catch (StoreException e)
        {
            Console.Error.WriteLine($"{GameServer.Name}: {e.Message}");
            return 1;
        }
        using (server)
        {
            string url;
            try
            {
                url = server.Start(o.Urls);
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"{GameServer.Name}: cannot listen on {o.Urls}: {e.Message}");
                return 1;
            }
            log.WriteLine($"{GameServer.Name} listening on {url}, database {server.DatabasePath}");
            log.Flush();
            if (o.ReadyFile != null)
            {
                // Written under a temporary name and then renamed, so a launcher polling for the
                // ready file can't read a half-written address. The overwrite replaces a file left
                // by an earlier run.
                var temp = o.ReadyFile + ".tmp";
                File.WriteAllText(temp, url + "\n");
                File.Move(temp, o.ReadyFile, overwrite: true);
            }
            if (o.ParentPid is { } parent) WatchParent(parent, server);
            server.WaitForShutdown().GetAwaiter().GetResult();
            log.WriteLine($"{GameServer.Name} stopped");
        }
        return 0;
    }

    /// <summary>$XDG_DATA_HOME/Dravik when that is an absolute path, else ~/.local/share/Dravik (the game's own default).</summary>
    public static string DefaultDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, so the data folder doesn't depend on the working
        // directory in that case.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Dravik");
        var home = Environment.GetEnvironmentVariable("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Dravik");
    }

    private static void WatchParent(int pid, GameServer server)
    {
        // A background thread doesn't keep the process alive once Run has returned. The first
        // check comes before any sleep, so a parent that is already gone stops the server at once;
        // otherwise its end is noticed within about half a second.
        var thread = new Thread(() =>
        {
            while (Alive(pid)) Thread.Sleep(500);
            Console.Out.WriteLine($"{GameServer.Name}: the process {pid} that started it is gone; stopping");
            server.StopListening();
        }) { IsBackground = true, Name = "parent watch" };
        thread.Start();
    }

    /// <summary>True while the process exists and has not ended (a zombie has ended).</summary>
    private static bool Alive(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The state letter follows the command name, which is in parentheses and may itself
            // hold spaces or parentheses, so the search is for the last one: "42 (a) b) S 1"
            // leaves "S 1", state S. Z is a zombie and X is dead.
            var state = stat[(stat.LastIndexOf(')') + 2)..].TrimStart();
            return state.Length > 0 && state[0] is not ('Z' or 'X');
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            // Being refused access doesn't show that the process has ended, so the server keeps
            // running.
            return true;
        }
    }

    /// <summary>
    /// A null Database means the default path, a null ReadyFile writes no file, and a null
    /// ParentPid starts no watch.
    /// </summary>
    public sealed record Options(string? Database, string Urls, string Instance, string? ReadyFile, int? ParentPid, bool Help);

    public static bool TryParse(IReadOnlyList<string> args, out Options options, out string error)
    {
        options = new Options(null, "http://127.0.0.1:5080", "", null, null, false);
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Parsing goes on after help, so a bad option later in the list still gives an error
            // instead of the help text.
            if (name is "--help" or "-h") { options = options with { Help = true }; continue; }
            if (name is not ("--database" or "--urls" or "--instance" or "--ready-file" or "--parent-pid"))
            {
                error = $"Unknown option '{name}'.";
                return false;
            }
            // Whatever follows is taken as the value, even if it looks like an option: "--urls
            // --help" sets the address to "--help". A repeated option keeps its last value.
            if (i + 1 >= args.Count || args[i + 1].Length == 0)
            {
                error = $"Option '{name}' needs a value.";
                return false;
            }
            var value = args[++i];
            switch (name)
            {
                case "--database": options = options with { Database = value }; break;
                case "--urls": options = options with { Urls = value }; break;
                case "--instance": options = options with { Instance = value }; break;
                case "--ready-file": options = options with { ReadyFile = value }; break;
                default:
                    // Only --parent-pid gets here, as other names were handled or refused above.
                    // NumberStyles.None accepts digits alone, so "+5", "-1" and " 5" fail to
                    // parse, while "0" parses and is refused by the range check.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid < 1)
                    {
                        error = $"Option '--parent-pid' needs a process id, not '{value}'.";
                        return false;
                    }
                    options = options with { ParentPid = pid };
                    break;
            }
        }
        return true;
    }
}
