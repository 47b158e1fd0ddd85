namespace Engine.Device;

/// <summary>What the executable was started with; read by the game layer (data folder, backend, seed).</summary>
public static class LaunchOptions
{
    /// <summary>Persistent data folder chosen on the command line (null: the default).</summary>
    public static string? DataDir { get; set; }
    /// <summary>Base address of the backend (null: the built-in default).</summary>
    public static string? BackendUrl { get; set; }
    /// <summary>Seed of the random source (null: random).</summary>
    public static int? Seed { get; set; }
}
