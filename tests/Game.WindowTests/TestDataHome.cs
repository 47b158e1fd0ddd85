using System.Runtime.CompilerServices;

namespace Game.WindowTests;

/// <summary>Tests never read or write the player's own data folder: the default one is a private temporary folder.</summary>
internal static class TestDataHome
{
    [ModuleInitializer]
    internal static void Use()
    {
        var home = Path.Combine(Path.GetTempPath(), "dravik-test-home-" + Environment.ProcessId);
        Directory.CreateDirectory(home);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
    }
}
