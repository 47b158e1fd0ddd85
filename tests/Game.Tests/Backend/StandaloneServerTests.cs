/*
 * Checks the standalone server from two sides: Standalone.TryParse is called directly with
 * argument lists, and LocalServer.dll is run as a real process under bash. The process test talks
 * to its server through files in one temporary folder: the ready file supplies the URL, the pid
 * file names the process to watch, and the output file holds the shutdown message. The shell is
 * then killed to see the server stop by itself.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using LocalServer;
using Xunit;

namespace Game.Tests.Backend;

public class StandaloneServerTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("", null, "http://127.0.0.1:5080", null)]
    [InlineData("--database d.db --urls http://127.0.0.1:0 --parent-pid 42", "d.db", "http://127.0.0.1:0", "")]
    [InlineData("--parent-pid x", null, null, "Option '--parent-pid' needs a process id, not 'x'.")]
    [InlineData("--parent-pid 0", null, null, "Option '--parent-pid' needs a process id, not '0'.")]
    [InlineData("--database", null, null, "Option '--database' needs a value.")]
    [InlineData("--port 5", null, null, "Unknown option '--port'.")]
    public void Options_are_read_or_refused_with_the_reason(string line, string? database, string? urls, string? error)
    {
        // RemoveEmptyEntries turns the empty line into no arguments at all; a plain split would
        // pass one empty argument.
        var ok = Standalone.TryParse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var o, out var why);
        // A row with a urls value must parse and a row without one must fail, so the error column
        // is compared only on failure.
        Assert.Equal(urls != null, ok);
        if (ok) Assert.Equal((database, urls), (o.Database, o.Urls));
        else Assert.Equal(error, why);
    }

    [Fact]
    public async Task The_server_process_answers_its_health_check_and_stops_when_the_shell_that_started_it_is_killed()
    {
        var ready = folder.File("url");
        var output = folder.File("server.out");
        // Closes the quoted text, adds an escaped quote and opens it again: a'b becomes 'a'\''b'.
        string Quote(string s) => "'" + s.Replace("'", "'\\''") + "'";
        // Like run.sh: a shell starts the server with its own pid as the parent, then waits.
        var script = $"dotnet {Quote(Path.Combine(AppContext.BaseDirectory, "LocalServer.dll"))} --database {Quote(folder.File("server.db"))} " +
                     $"--urls http://127.0.0.1:0 --instance t-1 --ready-file {Quote(ready)} --parent-pid $$ >{Quote(output)} 2>&1 & " +
                     "echo $! >" + Quote(folder.File("server.pid")) + "; while :; do sleep 1; done";
        // Bash expands $$ to its own pid and $! to that of the background server; the endless loop
        // keeps the shell alive until the test kills it.
        using var shell = Process.Start("bash", ["-c", script])!;
        int? serverPid = null;
        try
        {
            Assert.True(SpinWait.SpinUntil(() => File.Exists(ready), TimeSpan.FromSeconds(60)), "the server never got ready: " + (File.Exists(output) ? File.ReadAllText(output) : ""));
            serverPid = int.Parse(File.ReadAllText(folder.File("server.pid")).Trim());
            var url = File.ReadAllText(ready).Trim();
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var health = JsonNode.Parse(await http.GetStringAsync(url + GameServer.HealthPath))!;
            Assert.Equal((GameServer.Name, "t-1"), ((string?)health["server"], (string?)health["instance"]));

            shell.Kill(); // SIGKILL: no trap runs
            // An exited process keeps its /proc entry until it is reaped, so the word in the
            // output also counts as proof.
            Assert.True(SpinWait.SpinUntil(() => !Directory.Exists($"/proc/{serverPid}") || File.ReadAllText(output).Contains("stopped"), TimeSpan.FromSeconds(10)),
                "the server outlived the shell that started it");
            Assert.Contains("is gone; stopping", File.ReadAllText(output));
        }
        finally
        {
            if (!shell.HasExited) shell.Kill();
            if (serverPid is { } pid && Directory.Exists($"/proc/{pid}")) Process.Start("kill", ["-KILL", pid.ToString()])!.WaitForExit();
        }
    }
}
