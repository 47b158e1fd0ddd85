/*
 * Finds the repository root once, climbing from the test binaries' folder to the first ancestor
 * that holds Dravik.slnx and throwing if none does, then derives the sound folder from it.
 */
namespace Game.Tests.Media;

internal static class RepoPaths
{
    public static string Root { get; } = Find();

    public static string Sounds => Path.Combine(Root, "assets", "sounds");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dravik.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Repository root not found above " + AppContext.BaseDirectory);
    }
}
