/*
 * Checks the key-value settings store and the file behind it. Values change in memory first and
 * reach the file through Save or the next frame of a host. Reload drops the memory copy, so a read
 * after it shows what the file really holds. The store and its folder are static, so the
 * constructor resets the device layer and gives each test an empty temp folder, and Dispose undoes
 * this.
 */
using Engine.Device;
using Xunit;
using DeviceInfo = Engine.Device.Device;

namespace Engine.Tests.Device;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("dravik-prefs-").FullName;
    private readonly List<string> errors = new();
    private readonly Action<LogLevel, string> sink;

    public PlayerPrefsTests()
    {
        DeviceInfo.Reset();
        DeviceInfo.DataDir = dir;
        // Keeps error lines alone, so an expected message must have been logged at that level.
        sink = (level, m) => { if (level == LogLevel.Error) lock (errors) errors.Add(m); };
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        DeviceInfo.Reset();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void ValuesRoundTripThroughTheFile()
    {
        // Quotes, a line break and non-Latin text would show faulty escaping or encoding.
        PlayerPrefs.SetString("name", "ស្វាគមន៍ \"quoted\"\n");
        PlayerPrefs.SetInt("coins", -42);
        PlayerPrefs.SetInt("max", int.MaxValue);
        PlayerPrefs.SetFloat("volume", 0.1f);
        PlayerPrefs.SetString("empty", "");
        PlayerPrefs.Save();

        PlayerPrefs.Reload();

        Assert.Equal("ស្វាគមន៍ \"quoted\"\n", PlayerPrefs.GetString("name"));
        Assert.Equal(-42, PlayerPrefs.GetInt("coins"));
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("max"));
        // Compared without a tolerance: the float must come back as exactly the same value.
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("volume"));
        // An empty string is a stored value, so the key exists and the default below is not used.
        Assert.True(PlayerPrefs.HasKey("empty"));
        Assert.Equal("", PlayerPrefs.GetString("empty", "default"));
        Assert.Equal(new[] { PlayerPrefs.FilePath }, Directory.GetFiles(dir)); // no temp file left
    }

    [Fact]
    public void MissingKeysAndOtherTypesGiveTheDefault_DeleteKeyRemoves()
    {
        PlayerPrefs.SetString("s", "text");
        PlayerPrefs.SetInt("i", 3);

        // Text is not read as a number, nor a number as text, but an int can be read as a float: 3
        // gives 3f.
        Assert.Equal(7, PlayerPrefs.GetInt("s", 7));
        Assert.Equal("d", PlayerPrefs.GetString("i", "d"));
        Assert.Equal(3f, PlayerPrefs.GetFloat("i"));
        Assert.Equal(1.5f, PlayerPrefs.GetFloat("none", 1.5f));
        Assert.Equal(0, PlayerPrefs.GetInt("none"));
        Assert.False(PlayerPrefs.HasKey("none"));

        PlayerPrefs.DeleteKey("s");
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.False(PlayerPrefs.HasKey("s"));
        Assert.True(PlayerPrefs.HasKey("i"));
    }

    [Fact]
    public void AChangeIsSavedByTheNextFrameWithoutAnExplicitSave()
    {
        var host = new HeadlessHost(seed: 1);
        PlayerPrefs.SetInt("races", 5);
        // The change is still in memory. The step below is what writes the file, without a call to
        // Save.
        Assert.False(File.Exists(PlayerPrefs.FilePath));

        host.Step();
        PlayerPrefs.Reload();

        Assert.Equal(5, PlayerPrefs.GetInt("races"));
    }

    [Fact]
    public void UnsavedChangesDoNotReachTheFile()
    {
        PlayerPrefs.SetInt("kept", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("lost", 2);
        PlayerPrefs.Reload();

        Assert.True(PlayerPrefs.HasKey("kept"));
        Assert.False(PlayerPrefs.HasKey("lost"));
    }

    /// <summary>
    /// Runs from text that does not parse, through valid JSON of the wrong shape, to an empty file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {\"i\": \"five\"}}")]
    [InlineData("{\"a\": {\"x\": 1}}")]
    [InlineData("")]
    public void ACorruptFileGivesAnEmptySet_IsKeptAside_AndIsLogged(string content)
    {
        File.WriteAllText(PlayerPrefs.FilePath, content);

        // This first read loads the file, so it must already exist at this point. A bad file acts
        // like an empty set and does not throw.
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(0, PlayerPrefs.GetInt("a"));
        lock (errors) Assert.Contains(errors, e => e.StartsWith("PlayerPrefs: cannot read"));
        // The bad content is kept word for word beside the real file, so the later Save cannot
        // destroy it.
        Assert.Equal(content, File.ReadAllText(PlayerPrefs.FilePath + ".corrupt"));

        // Still usable afterwards.
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();
        Assert.Equal(1, PlayerPrefs.GetInt("a"));
    }

    [Fact]
    public void NonFiniteFloatsAreRefused_TheFileStaysWritable()
    {
        // JSON has no number form for NaN, so letting it in could make the save of the other keys
        // fail.
        PlayerPrefs.SetFloat("bad", float.NaN);
        PlayerPrefs.SetFloat("good", 2.5f);
        PlayerPrefs.Save();
        PlayerPrefs.Reload();

        Assert.False(PlayerPrefs.HasKey("bad"));
        Assert.Equal(2.5f, PlayerPrefs.GetFloat("good"));
    }
}
