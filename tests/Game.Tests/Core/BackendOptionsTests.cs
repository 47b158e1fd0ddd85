/*
 * Checks how the launch option and the environment variables turn into the four base URLs in
 * Constants. Each test sets its inputs, calls BackendOptions.Apply and reads the outcome through
 * Bases. All of this is process-wide state, so SetEnv remembers what it replaces and Dispose
 * restores it.
 */
using Core.Constants;
using Engine.Device;
using Xunit;

namespace Game.Tests.Core;

public class BackendOptionsTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();
    private readonly Dictionary<string, string?> saved = new();

    private void SetEnv(string name, string? value)
    {
        // Keeps just the first value seen, since a second call for the same name would save the
        // test's own value. A saved null means the variable was unset, and setting null removes it
        // again.
        if (!saved.ContainsKey(name)) saved[name] = Environment.GetEnvironmentVariable(name);
        Environment.SetEnvironmentVariable(name, value);
    }

    public void Dispose()
    {
        // Apply must come after the variables and the option are back, because it recomputes the
        // constants from them.
        foreach (var (k, v) in saved) Environment.SetEnvironmentVariable(k, v);
        LaunchOptions.BackendUrl = null;
        BackendOptions.Apply();
        env.Dispose();
    }

    private static (string, string, string, string) Bases() =>
        (Constants.URL_AUTH, Constants.URL_API, Constants.URL_API_FRASMON, Constants.URL_MASTER);

    [Fact]
    public void DefaultIsTheLoopbackDevelopmentBackend()
    {
        foreach (var v in new[] { BackendOptions.BackendVariable, BackendOptions.AuthVariable, BackendOptions.ApiVariable, BackendOptions.MasterVariable })
            SetEnv(v, null);
        BackendOptions.Apply();
        const string b = "http://127.0.0.1:5080/api/v1";
        Assert.Equal((b, b, b, b), Bases());
    }

    [Theory]
    [InlineData("https://game.example.com", "https://game.example.com/api/v1")]
    [InlineData("http://10.0.0.5:8080/", "http://10.0.0.5:8080/api/v1")]
    [InlineData("http://127.0.0.1:5080/auth", "http://127.0.0.1:5080/auth/api/v1")]
    public void BackendOptionSetsAllServers(string option, string expected)
    {
        // With the per-server variables unset, one address decides all four bases. A path such as
        // /auth stays in front of /api/v1, and a trailing slash is not doubled.
        SetEnv(BackendOptions.AuthVariable, null);
        SetEnv(BackendOptions.ApiVariable, null);
        SetEnv(BackendOptions.MasterVariable, null);
        LaunchOptions.BackendUrl = option;
        BackendOptions.Apply();
        Assert.Equal((expected, expected, expected, expected), Bases());
    }

    [Fact]
    public void PerServerSettingOverridesOne()
    {
        LaunchOptions.BackendUrl = "http://127.0.0.1:7000";
        // Just the auth base changes; the other three, URL_API_FRASMON included, keep the general
        // address. The override gets /api/v1 appended too.
        SetEnv(BackendOptions.AuthVariable, "https://auth.example.com");
        SetEnv(BackendOptions.ApiVariable, null);
        SetEnv(BackendOptions.MasterVariable, null);
        BackendOptions.Apply();
        Assert.Equal(("https://auth.example.com/api/v1", "http://127.0.0.1:7000/api/v1", "http://127.0.0.1:7000/api/v1",
            "http://127.0.0.1:7000/api/v1"), Bases());
    }

    [Theory]
    [InlineData("ftp://files.example.com")]
    [InlineData("not a url")]
    [InlineData("http://h.example.com/?x=1")]
    [InlineData("http://user:pw@h.example.com")]
    public void UnusableAddressIsIgnoredWithAnError(string option)
    {
        SetEnv(BackendOptions.BackendVariable, null);
        SetEnv(BackendOptions.AuthVariable, null);
        SetEnv(BackendOptions.ApiVariable, null);
        SetEnv(BackendOptions.MasterVariable, null);
        LaunchOptions.BackendUrl = option;
        BackendOptions.Apply();
        Assert.Equal("http://127.0.0.1:5080/api/v1", Constants.URL_AUTH);
        Assert.NotEmpty(env.Problems);
        // The logged problem must not repeat the password of the row that carries one.
        Assert.DoesNotContain(env.Problems, l => l.Contains("pw@"));
        // UseServer throws for the same text that Apply logs and replaces with the default.
        Assert.Throws<ArgumentException>(() => BackendOptions.UseServer(option));
    }
}
