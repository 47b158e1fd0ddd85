/*
 * Runs the real run.sh as a child process and checks what it leaves behind: exit code, output,
 * server log, database and processes. Begin starts the script in its own process group, and Finish
 * collects its output and kills the group if it runs too long. Each test works in a temporary
 * folder whose path also serves as the marker for finding leftover processes in /proc. The helpers
 * depend on Linux tools and paths such as setsid, kill and /proc.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using LocalServer;
using Microsoft.Data.Sqlite;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Backend;

/// <summary>
/// ./run.sh as a player starts it: the local server comes up with it and goes away with it. The
/// game and the server are the builds of this test run (DRAVIK_BUILD_CONFIGURATION with
/// --no-build): the suite has just built them, and building again would only take time.
/// </summary>
public class RunScriptTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static readonly string Root = FindRoot();

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest parent that holds run.sh, and throws if
    /// the file system root is passed without finding one.
    /// </summary>
    private static string FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "run.sh"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run.sh not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The separators on both sides make sure a whole folder name matches: /bin/Release/ counts,
    /// /ReleaseNotes/ does not. Any other path is taken as Debug.
    /// </summary>
    private static string Configuration =>
        AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";

    private sealed record Run(int ExitCode, string Out, string Err, int Pid);

    /// <summary>Runs the script in a process group of its own; kills the group if it outlives <paramref name="limit"/>.</summary>
    private Process Begin(IEnumerable<string> args, Action<ProcessStartInfo>? tweak = null, string? bash = null)
    {
        // setsid makes the process the leader of a new group, so its process id is also the group
        // id that Signal needs.
        var info = new ProcessStartInfo("setsid") { WorkingDirectory = Root, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(bash ?? "bash");
        info.ArgumentList.Add(Path.Combine(Root, "run.sh"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DRAVIK_BUILD_CONFIGURATION"] = Configuration;
        // Values inherited from the shell that runs the tests must not decide the sound setup or
        // the data folder. The tweak runs last, so a test can still override the environment.
        info.Environment.Remove("ALSA_CONFIG_PATH");
        info.Environment.Remove("DRAVIK_DATA_DIR");
        tweak?.Invoke(info);
        return Process.Start(info)!;
    }

    private Run Finish(Process p, TimeSpan limit)
    {
        // Both streams are read while the process runs. Waiting first could hang, since a child
        // blocks when a pipe nobody reads is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            // The whole group is killed, because ending bash alone could leave the game and the
            // server running.
            Signal(p.Id, "KILL");
            p.WaitForExit();
            Assert.Fail($"run.sh did not end within {limit}");
        }
        p.WaitForExit();
        var run = new Run(p.ExitCode, stdout.Result, stderr.Result, p.Id);
        output.WriteLine($"exit {run.ExitCode}\n--- stdout\n{Tail(run.Out)}\n--- stderr\n{Tail(run.Err)}");
        return run;
    }

    private Run RunScript(params string[] args) => Finish(Begin(args), TimeSpan.FromMinutes(4));

    /// <summary>
    /// A negative number addresses a process group, and "--" keeps kill from reading it as an
    /// option: kill -INT -- -1234 reaches every process in group 1234.
    /// </summary>
    private static void Signal(int group, string signal) => Process.Start("kill", ["-" + signal, "--", "-" + group])!.WaitForExit();

    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(15));

    /// <summary>True when the kernel lists no sound card (run.sh's own test).</summary>
    private static bool NoSoundCard()
    {
        // A card's entry starts with its number after optional spaces, so one such line means
        // there is a card. A missing or unreadable file counts as no card.
        try { return !File.ReadLines("/proc/asound/cards").Any(l => Regex.IsMatch(l, @"^ *[0-9]")); }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    /// <summary>Processes whose command line mentions <paramref name="marker"/>.</summary>
    private static List<string> ProcessesMentioning(string marker)
    {
        var found = new List<string>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // Only folders with a number for a name are processes. The test process itself is
            // skipped.
            if (!int.TryParse(Path.GetFileName(dir), out var pid) || pid == Environment.ProcessId) continue;
            // A process can end between the listing and the read, and others may not be readable;
            // both are passed over.
            try
            {
                // The kernel separates the arguments with NUL characters, which become spaces for
                // matching and for the failure message.
                var cmd = File.ReadAllText(Path.Combine(dir, "cmdline")).Replace('\0', ' ');
                if (cmd.Contains(marker, StringComparison.Ordinal)) found.Add($"{pid}: {cmd}");
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return found;
    }

    private static List<(long Id, int Type, string Name)> AccountsIn(string database)
    {
        // Read-only mode neither creates nor changes the file. Without pooling the connection
        // really closes on dispose, so no handle stays open when a server next uses the database.
        using var db = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT id, registration_type, username FROM accounts ORDER BY id";
        using var reader = command.ExecuteReader();
        var list = new List<(long, int, string)>();
        while (reader.Read()) list.Add((reader.GetInt64(0), reader.GetInt32(1), reader.GetString(2)));
        return list;
    }

    /// <summary>The server log lines written since the last start marker.</summary>
    private static string LastStart(string log)
    {
        var text = File.ReadAllText(log);
        // Text from earlier starts is cut off, so a check on the second run cannot be met by lines
        // of the first. A log without a marker makes this throw.
        return text[text.LastIndexOf("---- ", StringComparison.Ordinal)..];
    }

    [Fact]
    public async Task Two_runs_keep_the_guest_and_its_record_and_leave_no_server_behind()
    {
        var data = folder.Path;
        var database = Path.Combine(data, "server.db");
        var log = Path.Combine(data, "server.log");

        var first = RunScript("--no-build", "--frames", "900", "--data-dir", data);
        Assert.Equal(0, first.ExitCode);
        // Looks for any process that still has the data folder on its command line.
        Assert.Empty(ProcessesMentioning(data));
        Assert.DoesNotContain("ALSA lib", first.Err + first.Out);
        // Without a sound card run.sh has the game run silently; with one, the game opens it.
        Assert.Equal(NoSoundCard(), (first.Err + first.Out).Contains("Sound is off (--no-sound)", StringComparison.Ordinal));
        var firstLog = LastStart(log);
        Assert.Matches(@"listening on http://127\.0\.0\.1:\d+", firstLog);
        Assert.Contains("POST /api/v1/auth/register-guest 200", firstLog);
        // The closing line shows that the server shut down in an orderly way and was not just
        // killed.
        Assert.EndsWith("stopped\n", firstLog);
        var guest = Assert.Single(AccountsIn(database));
        Assert.Equal(99, guest.Type);

        // A race record and a gem count of its own for the guest, through the server itself.
        using (var server = new GameServer(new GameServerOptions { DatabasePath = database }))
        {
            // Works on the same database file as the script. The using block ends this server
            // before the second run starts its own, and the checks at the end expect 777 and 4321
            // to have survived both.
            server.Start();
            var account = server.State.FindAccount(guest.Name)!;
            account.Coin = 4321;
            using var c = new ServerClient(server);
            var saved = await c.Post("users/saveRecord", "{\"score\":777,\"star\":2,\"coinBonus\":0}", server.State.IssueToken(account));
            Assert.False(saved.IsError, saved.Text);
        }

        var shot = Path.Combine(data, "second-run.png");
        var second = RunScript("--no-build", "--frames", "900", "--data-dir", data, "--screenshot", shot);
        Assert.Equal(0, second.ExitCode);
        Assert.Empty(ProcessesMentioning(data));
        var secondLog = LastStart(log);
        Assert.Contains("GET /api/v1/users/info 200", secondLog);
        // The second run must continue with the stored guest: it goes straight to users/info,
        // without registering or logging in again.
        Assert.DoesNotContain("register-guest", secondLog);
        Assert.DoesNotContain("auth/login", secondLog);
        // Tuples compare by value, so id, type and name must all be unchanged and no second
        // account may exist.
        Assert.Equal([guest], AccountsIn(database));
        // This server is never started; constructing it is enough to load the accounts from the
        // database.
        using (var server = new GameServer(new GameServerOptions { DatabasePath = database }))
        {
            var account = server.State.FindAccount(guest.Name)!;
            Assert.Equal(777, (int)Assert.Single(account.Records)["score"]!);
            Assert.Equal(4321, account.Coin);
        }
        Assert.True(File.Exists(shot));
        var kept = Environment.GetEnvironmentVariable("DRAVIK_SCREENSHOTS");
        // When the variable names a folder, the picture is also copied there, outside the test's
        // own folder. File.Copy does not create that folder, so it must exist.
        if (!string.IsNullOrEmpty(kept)) File.Copy(shot, Path.Combine(kept, "run-sh-second-run.png"), overwrite: true);
        output.WriteLine($"second run's last frame: {shot}");
    }

    [Fact]
    public void Ctrl_c_stops_the_game_and_the_server()
    {
        var data = folder.Path;
        var log = Path.Combine(data, "server.log");
        // The frame count is high enough that the game should still be running when the signal is
        // sent.
        var p = Begin(["--no-build", "--frames", "100000", "--data-dir", data]);
        // A users/info answer in the log shows that the server is up and that the game has reached
        // it.
        var up = SpinWait.SpinUntil(() => File.Exists(log) && File.ReadAllText(log).Contains("GET /api/v1/users/info 200"), TimeSpan.FromMinutes(2));
        // The group is killed before the assertion throws, since Finish would then never run and
        // the processes would stay behind.
        if (!up) Signal(p.Id, "KILL");
        Assert.True(up, "the game never reached the server");
        Assert.NotEmpty(ProcessesMentioning(data));
        // The signal goes to the whole group, as a terminal does on Ctrl-C.
        Signal(p.Id, "INT");
        var run = Finish(p, TimeSpan.FromSeconds(30));
        // 130 is the shell's code for an end by SIGINT: 128 + 2.
        Assert.Equal(130, run.ExitCode);
        // Processes may need a moment to disappear after the script ends, so this waits up to five
        // seconds.
        Assert.True(SpinWait.SpinUntil(() => ProcessesMentioning(data).Count == 0, TimeSpan.FromSeconds(5)), string.Join('\n', ProcessesMentioning(data)));
        Assert.EndsWith("stopped\n", LastStart(log));
    }

    [Fact]
    public void A_server_that_cannot_start_is_reported_with_its_log_and_a_failing_exit()
    {
        var data = folder.Path;
        var database = Path.Combine(data, "server.db");
        // Plain text cannot be opened as a database, which makes the server fail to start. The
        // same text is compared later to show that the file was not overwritten.
        File.WriteAllText(database, "my notes, not a database\n");
        var run = RunScript("--no-build", "--frames", "60", "--data-dir", data);
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("The local game server did not start", run.Err);
        Assert.Contains(database, run.Err); // the log's tail says which file and why
        Assert.Equal("my notes, not a database\n", File.ReadAllText(database));
        // The absence of this file in the data folder is taken as the sign that the game did not
        // run.
        Assert.False(File.Exists(Path.Combine(data, "userModel.dat")), "the game started without its server");
        Assert.Empty(ProcessesMentioning(data));
    }

    [Fact]
    public void Backend_and_offline_start_no_local_server()
    {
        using var remote = new GameServer();
        remote.Start();
        var againstRemote = Path.Combine(folder.Path, "remote");
        var offline = Path.Combine(folder.Path, "offline");
        // Both scripts start before either is awaited, each with a data folder of its own.
        var runs = new[]
        {
            Begin(["--no-build", "--frames", "300", "--data-dir", againstRemote, "--backend", remote.BaseUrl]),
            Begin(["--no-build", "--frames", "300", "--data-dir", offline, "--offline"]),
        };
        var results = runs.Select(p => Finish(p, TimeSpan.FromMinutes(2))).ToList();
        Assert.All(results, r => Assert.Equal(0, r.ExitCode));
        // Exactly one registration: the run with --backend reached the given server and the
        // offline run did not.
        Assert.Single(remote.Requests.For("auth/register-guest"));
        foreach (var dir in new[] { againstRemote, offline })
        {
            Assert.False(File.Exists(Path.Combine(dir, "server.db")), dir);
            Assert.False(File.Exists(Path.Combine(dir, "server.log")), dir);
        }
        Assert.Empty(ProcessesMentioning(folder.Path));
    }

    [Fact]
    public void Help_answers_without_building_and_lists_every_option()
    {
        // A PATH with nothing but cat: no dotnet to build with, no display to start.
        var bin = Directory.CreateDirectory(Path.Combine(folder.Path, "bin")).FullName;
        File.CreateSymbolicLink(Path.Combine(bin, "cat"), "/bin/cat");
        // bash is given by its full path because the child's PATH no longer leads to it.
        var p = Begin(["--help"], i => i.Environment["PATH"] = bin, bash: "/bin/bash");
        var run = Finish(p, TimeSpan.FromSeconds(20));
        Assert.Equal(0, run.ExitCode);
        // The game's own usage text, as its source has it.
        var source = File.ReadAllText(Path.Combine(Root, "src", "App", "AppOptions.cs"));
        // Singleline lets the dot match line breaks, and the lazy group stops at the first closing
        // quotes. If the text is not found, the value is empty and the --frames check below fails,
        // so the loop cannot pass with no game options.
        var usage = Regex.Match(source, "Usage = \"\"\"(.*?)\"\"\";", RegexOptions.Singleline).Groups[1].Value;
        var gameOptions = Regex.Matches(usage, @"--[a-z-]+").Select(m => m.Value).Distinct().ToList();
        Assert.Contains("--frames", gameOptions);
        // Each option must stand at the start of an indented line. The word boundary keeps a
        // longer name from counting as a shorter one, as --frames would for --frame.
        foreach (var option in gameOptions.Concat(["--backend", "--offline", "--no-build", "--help"]))
            Assert.Matches(@"(?m)^\s+" + Regex.Escape(option) + @"\b", run.Out);
    }
}
