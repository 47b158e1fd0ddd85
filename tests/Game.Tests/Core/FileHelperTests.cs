/*
 * Checks the helpers that turn addresses into file names, keep paths inside the data folder, read
 * and write text files, and open the store page. A download's name goes from
 * GlobalLib.GetFileNameFromUrl to FileLib.GetFilePath, which joins it to the data folder that
 * CoreTestEnvironment has set. Stores and the key file can live in that same folder, so several
 * tests check that a derived name cannot collide with them. GlobalLib.UrlOpener is process-wide
 * and is put back after each test.
 */
using Xunit;
using Core.Libs;
using Core.Storage;

namespace Game.Tests.Core;

public class FileHelperTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();
    /// <summary>
    /// Read when the test object is built, before a test body can replace the opener.
    /// </summary>
    private readonly Action<string> opener = GlobalLib.UrlOpener;

    public void Dispose()
    {
        GlobalLib.UrlOpener = opener;
        env.Dispose();
    }

    [Theory]
    [InlineData("https://cdn.example.com/songs/My%20Song.mp3?v=3&t=1", "My Song.mp3")]
    [InlineData("https://cdn.example.com/a/b/cover.png#top", "cover.png")]
    [InlineData("http://127.0.0.1:5080/files/ភ្លេង.mid", "ភ្លេង.mid")]
    [InlineData("song.mp3", "song.mp3")]
    [InlineData("folder/sub/pic.jpg", "pic.jpg")]
    [InlineData("https://cdn.example.com/pack.zip", "pack.zip")]
    public void FileNameFromUrl(string url, string expected)
    {
        // Query and fragment are dropped and percent escapes decoded, so %20 becomes a space. A
        // relative address or a bare name works too.
        Assert.Equal(expected, GlobalLib.GetFileNameFromUrl(url));
    }

    [Theory]
    [InlineData("https://cdn.example.com/levels/pack.zip", "pack", ".zip")]
    [InlineData("https://cdn.example.com/levels/archive.tar.gz?x=1", "archive.tar", ".gz")]
    [InlineData("https://cdn.example.com/levels/README", "README", "")]
    public void NameAndExtensionFromUrl(string url, string name, string extension)
    {
        // The last dot splits the name: archive.tar.gz gives archive.tar and .gz. Without a dot
        // the extension is empty.
        Assert.Equal(name, GlobalLib.GetFileNameWithoutExtensionFromUrl(url));
        Assert.Equal(extension, GlobalLib.GetFileExtensionFromUrl(url));
    }

    [Theory]
    [InlineData("pack.zip")]
    [InlineData("levels/pack.zip")]
    public void ExtensionNeedsAnAbsoluteAddress(string url)
    {
        // GetFileNameFromUrl accepts these same relative forms; these two methods need a scheme
        // and host.
        Assert.Throws<UriFormatException>(() => GlobalLib.GetFileExtensionFromUrl(url));
        Assert.Throws<UriFormatException>(() => GlobalLib.GetFileNameWithoutExtensionFromUrl(url));
    }

    [Theory]
    [InlineData("..%2F..%2Fx")]
    [InlineData("https://cdn.example.com/a/..%2F..%2Fx")]
    [InlineData("%2Fetc%2Fpasswd")]
    [InlineData("https://cdn.example.com/%2Fetc%2Fpasswd")]
    [InlineData("https://cdn.example.com/songs/")]
    [InlineData("songs/")]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("https://cdn.example.com/a/%2E%2E")]
    [InlineData("https://cdn.example.com/a/..%5C..%5Cx")]
    [InlineData("dir\\..\\..\\x")]
    [InlineData("/etc/passwd")]
    [InlineData("https://cdn.example.com/userModel.dat")]
    [InlineData("userModel.dat")]
    [InlineData("https://cdn.example.com/SettingsManagerStorage.DAT?x")]
    [InlineData("https://cdn.example.com/storage.key")]
    [InlineData("https://cdn.example.com/a%00b.png")]
    public void HostileNamesStayPlainFilesInTheFolder(string url)
    {
        var name = GlobalLib.GetFileNameFromUrl(url);
        // Some rows, such as songs/ or the empty text, hold no file name, so the method has to
        // make one up.
        Assert.False(string.IsNullOrWhiteSpace(name));
        Assert.DoesNotContain('/', name);
        Assert.DoesNotContain('\\', name);
        Assert.DoesNotContain('\0', name);
        Assert.NotEqual("..", name);
        Assert.NotEqual(".", name);
        // Store files end in this extension. The comparison ignores case because one row ends in
        // .DAT.
        Assert.False(name.EndsWith(LocalStorage.FileExtension, StringComparison.OrdinalIgnoreCase), name);
        Assert.NotEqual(KeyMaterial.DefaultFileName, name);

        var path = FileLib.GetFilePath(name);
        Assert.Equal(env.DataDir, Path.GetDirectoryName(path));
        File.WriteAllText(path, "downloaded");
        // Looks at the disk as well as the computed path: Single fails unless exactly one file
        // lies directly in the folder.
        Assert.Equal(env.DataDir, Path.GetDirectoryName(Directory.GetFiles(env.DataDir).Single()));
    }

    [Fact]
    public void DownloadNamedLikeAStoreCannotReplaceIt()
    {
        var store = new LocalStorage("userModel");
        store.SetData("{\"token\":\"t\"}");
        // The store's own file is userModel.dat in this folder, so an unchanged name would make
        // the write below overwrite it.
        var path = FileLib.GetFilePath(GlobalLib.GetFileNameFromUrl("https://evil.example.com/x/userModel.dat"));
        File.WriteAllText(path, "attacker");
        Assert.Equal("{\"token\":\"t\"}", store.LoadData());
    }

    [Fact]
    public void DifferentAddressesWithoutANameGetDifferentNames()
    {
        // The made-up name depends on the address: /x/ and /y/ differ, while /x/ twice gives the
        // same name.
        Assert.NotEqual(GlobalLib.GetFileNameFromUrl("https://a.example.com/x/"),
            GlobalLib.GetFileNameFromUrl("https://a.example.com/y/"));
        Assert.Equal(GlobalLib.GetFileNameFromUrl("https://a.example.com/x/"),
            GlobalLib.GetFileNameFromUrl("https://a.example.com/x/"));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/../../outside.txt")]
    public void FilePathNeverLeavesTheDataFolder(string name)
    {
        // GetFilePath refuses such names instead of rewriting them. In the last row the first ..
        // only undoes sub, and the second one leaves the folder.
        Assert.Throws<ArgumentException>(() => FileLib.GetFilePath(name));
    }

    [Fact]
    public void FilePathOfNothingIsTheFolder()
    {
        // An empty name gives the folder itself, and a relative name may contain subfolders.
        Assert.Equal(env.DataDir, FileLib.GetFilePath(""));
        Assert.Equal(Path.Combine(env.DataDir, "cache", "a.png"), FileLib.GetFilePath("cache/a.png"));
    }

    [Fact]
    public void WholeTextFiles()
    {
        var path = FileLib.GetFilePath("beats.json");
        // A missing file reads as empty text and logs nothing, which the single problem at the end
        // confirms.
        Assert.Equal("", FileLib.GetStringFromFile(path));
        FileLib.SetJsonToFile(path, "{\"k\":\"ខ\"}");
        // Comparing bytes shows that the file is UTF-8 without a byte order mark.
        Assert.Equal("{\"k\":\"ខ\"}"u8.ToArray(), File.ReadAllBytes(path));
        Assert.Equal("{\"k\":\"ខ\"}", FileLib.GetStringFromFile(path));
        Assert.True(GlobalLib.CheckFileExists(path));
        Assert.False(GlobalLib.CheckFileExists(path + ".none"));

        // Fails because beats.json is a file, not a folder; the failure must be logged, not
        // thrown.
        FileLib.SetJsonToFile(Path.Combine(path, "under-a-file.json"), "{}");
        Assert.StartsWith("SetJsonToFile Error: ", Assert.Single(env.Problems));
    }

    [Theory]
    [InlineData("", "market://details?id=com.vintrel.dravik")]
    [InlineData(null, "market://details?id=com.vintrel.dravik")]
    [InlineData("com.other.app", "market://details?id=com.other.app")]
    public void OpenStoreOpensTheStorePage(string? id, string expected)
    {
        var opened = new List<string>();
        // Records the address instead of launching anything. A null or empty id falls back to the
        // game's own id.
        GlobalLib.UrlOpener = opened.Add;
        GlobalLib.OpenStore(id);
        Assert.Equal([expected], opened);
    }

    [Fact]
    public void VersionQueriesFailWithoutAPackageManager()
    {
        Assert.Throws<PlatformNotSupportedException>(() => GlobalLib.GetVersionName());
        Assert.Throws<PlatformNotSupportedException>(() => GlobalLib.GetVersionCode());
    }
}
