/*
 * Checks the life of the key file: creation on first use, reuse, and replacement when its content
 * cannot be used. KeyMaterial holds process-wide keys and a key path; while keys are set through
 * Use they serve the stores, and after Use(null) the file at KeyFilePath does. When a bad key file
 * is replaced, it is kept under a name with .unreadable- in it, as is a store the new key cannot
 * open. StorageRecovery.TakeNotice then reports the event once.
 */
using Xunit;
using Core.Libs;
using Core.Storage;

namespace Game.Tests.Core;

public class KeyMaterialTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    public void Dispose()
    {
        // The key path is process-wide and may point into the folder that env deletes next.
        KeyMaterial.KeyFilePath = null!;
        env.Dispose();
    }

    [Fact]
    public void FirstUseCreatesAnOwnerOnlyKeyFileAndKeepsIt()
    {
        var path = env.PathOf("keys/storage.key");
        var first = KeyMaterial.LoadOrCreate(path);
        Assert.True(File.Exists(path));
        // Exactly read and write for the owner, with no rights for group or others. Windows has no
        // such mode to check.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        // The second call must read the file; creating keys again would give different random
        // values.
        var again = KeyMaterial.LoadOrCreate(path);
        Assert.Equal(first.StoragePassword, again.StoragePassword);
        Assert.Equal(first.StorageSalt, again.StorageSalt);
        Assert.Equal(first.SKey, again.SKey);
        // No temporary file may remain in the keys folder, which LoadOrCreate itself had to
        // create.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
    }

    [Fact]
    public void EachInstallGetsItsOwnKeys()
    {
        var a = KeyMaterial.LoadOrCreate(env.PathOf("a.key"));
        var b = KeyMaterial.LoadOrCreate(env.PathOf("b.key"));
        Assert.NotEqual(a.StoragePassword, b.StoragePassword);
        // Fixes the shape of generated keys; CoreTestEnvironment.TestKeys has the same lengths.
        Assert.Equal(32, a.StoragePassword.Length);
        Assert.Equal(13, a.StorageSalt.Length);
        Assert.Matches("^[0-9]{16}$", a.EncryptKeyIv);
        Assert.Matches("^[A-Za-z0-9]{48}$", a.Key);
    }

    [Fact]
    public void StoresUseTheKeyFileWhenNoKeysAreSet()
    {
        // Drops the test keys, so the write below has to get its key through KeyFilePath, where no
        // file exists yet.
        KeyMaterial.Use(null);
        KeyMaterial.KeyFilePath = env.PathOf("install.key");
        var store = new LocalStorage("keyed");
        store.SetData("value");
        Assert.True(File.Exists(env.PathOf("install.key")));

        KeyMaterial.KeyFilePath = env.PathOf("install.key"); // forget the loaded keys, read the file again
        Assert.Equal("value", new LocalStorage("keyed").LoadData());
    }

    [Fact]
    public void UnreadableKeyFile_IsMovedAside_AndTheStoreItCouldNotOpenIsKeptAside()
    {
        var store = new LocalStorage("guarded");
        store.SetData("old value");
        var before = File.ReadAllBytes(store.FilePath!);

        // The store was written under the test keys. From here its next write meets an unreadable
        // key file, gets a new key, and finds content that this key cannot open.
        KeyMaterial.Use(null);
        File.WriteAllText(env.PathOf("broken.key"), "{ not json");
        KeyMaterial.KeyFilePath = env.PathOf("broken.key");
        env.ClearLog();

        store.SetData("secret-value-123");

        // A new key in place of the broken one, which is kept as it was.
        var brokenAside = Assert.Single(Directory.GetFiles(env.DataDir, "broken.key.unreadable-*"));
        Assert.Equal("{ not json", File.ReadAllText(brokenAside));
        // Load reads what is now on disk, so the replacement key must have been saved, not just
        // held in memory.
        Assert.NotEqual(CoreTestEnvironment.TestKeys.StoragePassword, KeyMaterial.Load(env.PathOf("broken.key")).StoragePassword);
        // The value the old key wrote is kept aside, byte for byte; the new one is readable.
        var storeAside = Assert.Single(Directory.GetFiles(env.DataDir, "guarded.dat.unreadable-*"));
        Assert.Equal(before, File.ReadAllBytes(storeAside));
        Assert.Equal("secret-value-123", store.LoadData());
        // Two files were set aside but there is one notice, and taking it clears it.
        Assert.True(StorageRecovery.TakeNotice());
        Assert.False(StorageRecovery.TakeNotice());
        // Searches the whole log, information lines included, for the stored value.
        Assert.DoesNotContain(env.LogLines, l => l.Text.Contains("secret-value-123"));
    }

    [Fact]
    public void AByteOrderMarkInFrontOfAWholeKey_IsStillThatKey()
    {
        var keys = KeyMaterial.CreateRandom();
        // Puts the three bytes of a UTF-8 byte order mark before otherwise complete JSON. The key
        // must load as it is, with no copy set aside and no notice.
        File.WriteAllBytes(env.PathOf("bom.key"), [0xEF, 0xBB, 0xBF, .. keys.ToJsonBytes()]);
        var loaded = KeyMaterial.LoadOrCreate(env.PathOf("bom.key"));
        Assert.Equal(keys.StoragePassword, loaded.StoragePassword);
        Assert.Equal(keys.StorageSalt, loaded.StorageSalt);
        Assert.Empty(Directory.GetFiles(env.DataDir, "bom.key.unreadable-*"));
        Assert.False(StorageRecovery.TakeNotice());
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{\"storagePassword\":5}")]
    [InlineData("null")]
    public void AKeyFileOfTheWrongShape_IsMovedAsideAndReplaced(string text)
    {
        // All rows are valid JSON, so parsing alone does not reject them; the shape has to be
        // checked as well.
        File.WriteAllText(env.PathOf("odd.key"), text);
        var made = KeyMaterial.LoadOrCreate(env.PathOf("odd.key"));
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(env.DataDir, "odd.key.unreadable-*"))));
        // The returned key must be the one saved, or values written now could not be read after a
        // restart.
        Assert.Equal(made.StoragePassword, KeyMaterial.Load(env.PathOf("odd.key")).StoragePassword);
        Assert.True(StorageRecovery.TakeNotice());
    }
}
