using System.Diagnostics;
using SoundGen;

// Writes the game's sound bank. Usage: SoundGen [output folder], default assets/sounds of the repo.
var folder = args.Length > 0 ? args[0] : Path.Combine(FindRepoRoot(), "assets", "sounds");
var clock = Stopwatch.StartNew();
var written = SoundBank.WriteAll(folder);
Console.WriteLine($"Wrote {written.Count} sounds to {Path.GetFullPath(folder)} in {clock.Elapsed.TotalSeconds:0.0} s");
return 0;

static string FindRepoRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Dravik.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("Run from inside the repository or give the output folder.");
}
