using SongGen;

// Writes the local server's songs (MIDI, audio, cover) into src/LocalServer/public/songs, or the folder given.
var folder = args.Length > 0 ? args[0] : Path.Combine(FindRepo(), "src", "LocalServer", "public", "songs");
foreach (var path in SongFiles.WriteAll(folder)) Console.WriteLine($"{path} ({new FileInfo(path).Length} bytes)");
return 0;

static string FindRepo()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Dravik.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}
