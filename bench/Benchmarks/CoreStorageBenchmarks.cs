/*
 * Times a store's write-then-read round trip, and beside it the encryption and decryption of the
 * same string alone. Setup points the storage at a fresh temporary folder with a random key, then
 * creates the store and the JSON both benchmarks share.
 */
using BenchmarkDotNet.Attributes;
using Core.Libs;
using Core.Storage;
using Engine;

namespace Benchmarks;

/// <summary>One store write and read of a 4 KB JSON record (encrypt, atomic replace, read, decrypt).</summary>
[MemoryDiagnoser]
public class CoreStorageBenchmarks
{
    private string dataDir = "";
    private LocalStorage store = null!;
    private string json = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveConsole();
        dataDir = Path.Combine(Path.GetTempPath(), "dravik-bench-" + Guid.NewGuid().ToString("N")[..8]);
        FileLib.PersistentDataPath = dataDir;
        KeyMaterial.Use(KeyMaterial.CreateRandom());
        store = new LocalStorage("benchRecord");
        var items = new List<string>();
        for (var i = 0; json.Length < 4096; i++)
        {
            items.Add($"{{\"id\":{i},\"name\":\"Song {i}\",\"artist\":\"Artist {i}\",\"price\":{i * 10},\"isPurchase\":false}}");
            json = "[" + string.Join(",", items) + "]";
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A folder that is missing or still in use raises an IOException, which is swallowed so
        // that cleanup cannot fail the run.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark]
    public int WriteAndRead4KbJson()
    {
        store.SetData(json);
        return store.LoadData().Length;
    }

    [Benchmark]
    public int EncryptAndDecrypt4KbJson() => Crypto.DecryptAESBase64(Crypto.EncryptAESBase64(json)).Length;
}
