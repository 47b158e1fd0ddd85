/*
 * Checks LocalStorage from the single value it saves down to the bytes on disk, together with
 * StoreRecord, AtomicFile and StorageRecovery. SetData encrypts a non-empty text, wraps it in a
 * binary record and replaces the store's file; LoadData goes the other way. The tests separate
 * three kinds of unreadable content: damaged files, plain text in a valid record, and records of
 * another key, which are moved aside and return with that key. Others cover interrupted writes,
 * leftover temporary files and names outside the folder. The keys, the data folder and the stream
 * wrapper are process-wide, so Dispose resets them.
 */
using Xunit;
using System.Formats.Nrbf;
using System.Text;
using Core.Libs;
using Core.Storage;
using Engine;

namespace Game.Tests.Core;

public class LocalStorageTests : IDisposable
{
    private readonly CoreTestEnvironment env = new();

    public void Dispose()
    {
        // Also covers a test that fails before clearing the wrapper itself; otherwise later tests
        // would write through a failing stream.
        AtomicFile.StreamWrapper = null;
        env.Dispose();
    }

    public static TheoryData<string> Values() => new()
    {
        "",
        "a",
        "ភាសាខ្មែរ សួស្តី",
        BigJson(),
    };

    /// <summary>
    /// 2600 entries come to about 75,800 characters, above the 65,536 that the 64 KB test demands.
    /// </summary>
    private static string BigJson() =>
        "{\"items\":[" + string.Join(",", Enumerable.Range(0, 2600).Select(i => $"{{\"id\":{i},\"name\":\"car {i}\"}}")) + "]}";

    [Theory]
    [MemberData(nameof(Values))]
    public void ValuesRoundTrip(string value)
    {
        new LocalStorage("roundTrip").SetData(value);
        // A second instance reads the value, so it has to come from the file and not from memory.
        Assert.Equal(value, new LocalStorage("roundTrip").LoadData());
        Assert.Empty(env.Problems);
    }

    [Fact]
    public void SixtyFourKilobytesOfJsonRoundTrip()
    {
        var json = BigJson();
        Assert.True(json.Length >= 64 * 1024, $"only {json.Length} characters");
        ValuesRoundTrip(json);
    }

    [Fact]
    public void EmptyValueIsTheTwentyFourByteRecord()
    {
        var store = new LocalStorage("empty");
        store.SetData("");
        Assert.Equal(env.PathOf("empty.dat"), store.FilePath);
        byte[] expected =
        [
            0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
            0x06, 0x01, 0x00, 0x00, 0x00, 0x00, 0x0B,
        ];
        // Empty text is stored without encryption: its length byte at offset 22 is zero.
        // Encrypted, it would take 24 Base64 characters.
        Assert.Equal(expected, File.ReadAllBytes(store.FilePath!));
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("long")]
    public void AnIndependentReaderReadsOurFiles(string kind)
    {
        // 40,000 characters encrypt to 80,016 bytes, or 106,688 Base64 characters, so the length
        // prefix needs three bytes of seven bits each; the short value's 24 characters need one.
        var value = kind == "long" ? new string('ក', 40_000) : kind;
        var store = new LocalStorage("nrbf");
        store.SetData(value);

        using var file = File.OpenRead(store.FilePath!);
        Assert.True(NrbfDecoder.StartsWithPayloadHeader(file));
        var record = NrbfDecoder.Decode(file, leaveOpen: true);
        var text = Assert.IsType<PrimitiveTypeRecord<string>>(record, exactMatch: false).Value;
        // The decoder must have consumed the whole file, with nothing after the end record.
        Assert.Equal(file.Length, file.Position);
        // Empty text is stored as it is, so there is nothing to decrypt in that case.
        Assert.Equal(value, value.Length == 0 ? text : Crypto.DecryptAESBase64(text));
    }

    [Fact]
    public void NeverWrittenStoreIsEmptyAndSilent()
    {
        Assert.Equal("", new LocalStorage("absent").LoadData());
        Assert.Empty(env.Problems);
    }

    public static TheoryData<string, byte[]> CorruptFiles()
    {
        // The value encrypts to 24 Base64 characters, so a single length byte at offset 22
        // suffices and the text starts at 23. The edits below rely on these offsets, and each
        // works on its own clone so that it damages one thing.
        var valid = StoreRecord.Encode(Crypto.EncryptAESBase64("value"));
        var wrongType = (byte[])valid.Clone();
        wrongType[17] = 0x0C;
        var wrongHeader = (byte[])valid.Clone();
        wrongHeader[9] = 0x02;
        var lengthTooLong = (byte[])valid.Clone();
        // Raises the length from 24 to 25, so the text would swallow the end byte.
        lengthTooLong[22]++;
        var badEnd = (byte[])valid.Clone();
        badEnd[^1] = 0x0A;
        var badUtf8 = StoreRecord.Encode("ab");
        // Overwrites the first text byte; 0xFF cannot occur in UTF-8.
        badUtf8[23] = 0xFF;
        // The last row keeps the record up to its length field and puts in a five-byte length of
        // 35 set bits, more than an int can hold.
        return new()
        {
            { "empty", [] },
            { "text file", Encoding.UTF8.GetBytes("{\"Language\":\"EN\"}") },
            { "truncated record", valid[..^3] },
            { "header only", valid[..17] },
            { "wrong record type", wrongType },
            { "wrong version", wrongHeader },
            { "length beyond the file", lengthTooLong },
            { "trailing bytes", [.. valid, 0x0B] },
            { "no end record", badEnd },
            { "invalid UTF-8", badUtf8 },
            { "five-byte length overflow", [.. valid[..22], 0xFF, 0xFF, 0xFF, 0xFF, 0x7F, 0x0B] },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void CorruptFileGivesEmptyWithOneLogLine(string kind, byte[] content)
    {
        File.WriteAllBytes(env.PathOf("corrupt.dat"), content);
        var result = new LocalStorage("corrupt").LoadData();
        Assert.Equal("", result);
        // Exactly one problem per read: a failure logged at two levels would break this.
        var line = Assert.Single(env.Problems);
        Assert.StartsWith("LocalStorage/LoadData Error: ", line);
        Assert.True(File.Exists(env.PathOf("corrupt.dat")), kind + ": a read must not remove the file");
    }

    [Theory]
    [InlineData("{\"Language\":\"KM\"}")]
    [InlineData("plain text!")]
    public void RecordWithForeignTextGivesTheTextAndOneLogLine(string text)
    {
        File.WriteAllBytes(env.PathOf("plain.dat"), StoreRecord.Encode(text));
        // The record is sound but its text is no cipher text, so the text itself is returned and
        // the problem logged.
        Assert.Equal(text, new LocalStorage("plain").LoadData());
        var line = Assert.Single(env.Problems);
        // The log line may report the problem but must not quote the stored text.
        Assert.DoesNotContain(text, line);
    }

    /// <summary>
    /// One shared instance, because a test that switches back to this key must get the same key
    /// again to open what it wrote.
    /// </summary>
    private static readonly KeyMaterial OtherKeys = KeyMaterial.CreateRandom();

    /// <summary>Texts of every shape a store holds: JSON, decimal text, a token, non-ASCII letters.</summary>
    public static TheoryData<string> StoredShapes() => new() { "{\"id\":5,\"token\":\"t\"}", "3", "fcm:APA91bH-token_value", "ភាសាខ្មែរ", BigJson() };

    [Theory]
    [MemberData(nameof(StoredShapes))]
    public void StoreOfAnotherKey_IsMovedAsideNotOverwritten_AndComesBackWithThatKey(string value)
    {
        var store = new LocalStorage("userModel");
        store.SetData(value);
        var written = File.ReadAllBytes(store.FilePath!);

        // Changes the key under an existing store object, which must follow the keys now in use
        // and not those it was created with.
        KeyMaterial.Use(OtherKeys);
        Assert.Equal("", store.LoadData());
        Assert.True(StorageRecovery.TakeNotice());
        var aside = Assert.Single(Directory.GetFiles(env.DataDir, "userModel.dat.unreadable-*"));
        Assert.Equal(written, File.ReadAllBytes(aside));
        // The unreadable file has already left the store's name, so this write sets nothing aside
        // and raises no further notice.
        store.SetData("written under the other key");
        Assert.Equal("written under the other key", store.LoadData());
        Assert.False(StorageRecovery.TakeNotice());

        // The first key is put back: its value returns; what the other key wrote is kept aside in turn.
        KeyMaterial.Use(CoreTestEnvironment.TestKeys);
        // Loading finds the aside copy that this key opens and swaps it with the current file. One
        // aside copy therefore remains, now holding the other key's value, and no notice is raised
        // because nothing became unreadable.
        Assert.Equal(value, store.LoadData());
        Assert.False(StorageRecovery.TakeNotice());
        Assert.Single(Directory.GetFiles(env.DataDir, "userModel.dat.unreadable-*"));
        KeyMaterial.Use(OtherKeys);
        Assert.Equal("written under the other key", store.LoadData());
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void ADamagedStoreFile_IsReplacedByTheNextWrite(string kind, byte[] content)
    {
        File.WriteAllBytes(env.PathOf("damaged.dat"), content);
        // A damaged file is simply overwritten with no copy set aside, unlike an intact record of
        // another key.
        new LocalStorage("damaged").SetData("fresh");
        Assert.True(new LocalStorage("damaged").LoadData() == "fresh", kind);
        Assert.Empty(Directory.GetFiles(env.DataDir, "damaged.dat.unreadable-*"));
    }

    [Fact]
    public void WritingOverAStoreOfAnotherKey_KeepsItAside()
    {
        new LocalStorage("settings").SetData("{\"Language\":\"KM\"}");
        KeyMaterial.Use(OtherKeys);
        // Nothing is loaded under the new key beforehand, so writing alone must discover the
        // foreign record and move it aside before replacing it.
        new LocalStorage("settings").SetData("{\"Language\":\"EN\"}");
        Assert.True(StorageRecovery.TakeNotice());
        KeyMaterial.Use(CoreTestEnvironment.TestKeys);
        Assert.Equal("{\"Language\":\"KM\"}", new LocalStorage("settings").LoadData());
    }

    [Theory]
    [InlineData("{\"Language\":\"KM\"}")]
    [InlineData("12")]
    [InlineData("abcd")]
    public void PlainTextOfEarlierBuilds_StillLoads_AndIsNeverMovedAside(string text)
    {
        // None of these texts can be cipher text: the JSON and 12 are not valid Base64, and abcd
        // yields three bytes, less than a block. That tells them apart from a record of another
        // key, which would be moved aside.
        File.WriteAllBytes(env.PathOf("plain.dat"), StoreRecord.Encode(text));
        Assert.Equal(text, new LocalStorage("plain").LoadData());
        Assert.Empty(Directory.GetFiles(env.DataDir, "*.unreadable-*"));
        Assert.False(StorageRecovery.TakeNotice());
    }

    [Fact]
    public void StartUpRemovesStaleTemporaryFiles_OnlyOfWhatTheGameKeeps()
    {
        var old = DateTime.UtcNow - TimeSpan.FromMinutes(5);
        string Make(string name, DateTime at)
        {
            var path = env.PathOf(name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");
            // Set after the write, which would otherwise leave the current time on the file.
            File.SetLastWriteTimeUtc(path, at);
            return path;
        }
        // One leftover for each kind of file the game writes, all with a hexadecimal tail and five
        // minutes old.
        string[] stale =
        [
            Make("userModel.dat.0123456789ab.tmp", old),
            Make("storage.key.0123456789abcdef0123456789abcdef.tmp", old),
            Make("device-id.0123456789abcdef0123456789abcdef.tmp", old),
            Make("prefs.json.0123456789abcdef0123456789abcdef.tmp", old),
            Make("download_cache/song-0123456789abcdef.mid.0123456789abcdef0123456789abcdef.part", old),
        ];
        // Each entry misses the rule in one way: too recent, not a temporary name, no hexadecimal
        // tail, no store name before .dat, an owner the game does not keep, capital digits, an
        // owner that merely ends in device-id, a copy set aside, and a finished download.
        string[] kept =
        [
            Make("userModel.dat.fedcba987654.tmp", DateTime.UtcNow),
            Make("userModel.dat", old),
            Make("notes.tmp", old),
            Make(".dat.0123456789ab.tmp", old),
            Make("picture.png.0123456789ab.tmp", old),
            Make("userModel.dat.0123456789AB.tmp", old),
            Make("my-device-id.0123456789ab.tmp", old),
            Make("userModel.dat.unreadable-20260101T000000Z", old),
            Make("download_cache/picture-0123456789abcdef", old),
        ];

        // The method returns how many files it removed, which must be the stale ones alone.
        Assert.Equal(stale.Length, StorageRecovery.RemoveStaleTemporaryFiles());

        Assert.All(stale, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }

    /// <summary>
    /// A .tmp name needs an owner, a dot and 12 to 32 lower-case hexadecimal digits, so the rows
    /// with 11 and 33 digits have none. The split is at the last dot before the digits, which
    /// leaves x. as the owner in the row with two dots.
    /// </summary>
    public static TheoryData<string, string?, string?> TempNames => new()
    {
        // file name, owner as a write's temporary file, owner as an unfinished download
        { "userModel.dat.0123456789ab.tmp", "userModel.dat", null },
        { "a.b.0123456789abcdef0123456789abcdef.tmp", "a.b", null },
        { "x..0123456789ab.tmp", "x.", null },
        { "x.0123456789a.tmp", null, null },
        { "x.0123456789abcdef0123456789abcdef0.tmp", null, null },
        { "x.0123456789AB.tmp", null, null },
        { "x.0123456789ag.tmp", null, null },
        { ".0123456789ab.tmp", null, null },
        { "0123456789ab.tmp", null, null },
        { ".tmp", null, null },
        { "tmp", null, null },
        { "", null, null },
        { "x.0123456789ab.tmp\n", null, null },
        { "line\nbreak.0123456789ab.tmp", null, null },
        { "x.0123456789ab.tmp.bak", null, null },
        { "song.mid.0123456789abcdef0123456789abcdef.part", null, "song.mid" },
        { "song.mid.0123456789abcdef.part", null, null },
        { ".0123456789abcdef0123456789abcdef.part", null, null },
    };

    [Theory]
    [MemberData(nameof(TempNames))]
    public void TemporaryFileNames_AreRecognisedAsThePatternsSayAndNoLooser(string name, string? tempOwner, string? partOwner)
    {
        Assert.Equal(tempOwner, StorageRecovery.TempOwner(name));
        // Equal lower and upper limits demand exactly 32 digits, so the .part row with 16 is
        // refused.
        Assert.Equal(partOwner, StorageRecovery.TempOwner(name, 32, 32, ".part"));
        // The same patterns as regular expressions anchored at the very end.
        var temp = System.Text.RegularExpressions.Regex.Match(name, "^(.+)\\.[0-9a-f]{12,32}\\.tmp\\z");
        // Tests the table's expected owners rather than the method, so a wrong row cannot hide a
        // wrong method. The \z matters for the row ending in a newline, which $ would accept, and
        // the dot refuses a newline inside the name.
        Assert.Equal(temp.Success ? temp.Groups[1].Value : null, tempOwner);
        Assert.Equal(System.Text.RegularExpressions.Regex.IsMatch(name, "^.+\\.[0-9a-f]{32}\\.part\\z"), partOwner != null);
    }

    [Fact]
    public void ResetRemovesTheFile()
    {
        var store = new LocalStorage("reset");
        store.SetData("x");
        store.ResetData();
        Assert.False(File.Exists(store.FilePath));
        Assert.Equal("", store.LoadData());
        // Resetting a store whose file is already gone must do nothing and log nothing.
        store.ResetData();
        Assert.Empty(env.Problems);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(30)]
    public void FailedWriteLeavesTheOldContentReadable(int failAfterBytes)
    {
        var store = new LocalStorage("crash");
        store.SetData("old content");
        // The new record would take 112 bytes: 88 Base64 characters plus 24 bytes around them.
        // Limits of 0, 10 and 30 therefore stop the write before the first byte, inside the header
        // and inside the text.
        AtomicFile.StreamWrapper = s => new FailingStream(s, failAfterBytes);

        store.SetData("new content that never lands");

        AtomicFile.StreamWrapper = null;
        Assert.Equal("old content", store.LoadData());
        // SetData logs the failed write and does not throw, so callers get no exception.
        Assert.StartsWith("LocalStorage/SetData Error: ", Assert.Single(env.Problems));
        // Only the store may remain; the partly written temporary file has to be removed on
        // failure.
        Assert.Equal(["crash.dat"], Directory.GetFiles(env.DataDir).Select(Path.GetFileName));
    }

    [Fact]
    public void WriteCutOffByAKilledProcessLeavesTheOldContentReadable()
    {
        var store = new LocalStorage("killed");
        store.SetData("old content");
        // What a process killed mid-write leaves behind: a partial temporary file beside the store.
        var partial = StoreRecord.Encode(Crypto.EncryptAESBase64("new content"))[..30];
        File.WriteAllBytes(store.FilePath + ".0123456789ab.tmp", partial);

        // The leftover must neither be read in place of the store nor get in the way of the next
        // write.
        Assert.Equal("old content", store.LoadData());
        store.SetData("newer");
        Assert.Equal("newer", store.LoadData());
    }

    [Fact]
    public void PlainFileFormRoundTripsAndMovesTheStore()
    {
        var store = new LocalStorage("plainForm");
        // A plain file that does not exist yet reads as empty text.
        Assert.Equal("", store.GetJsonFromFile());
        store.SetJsonToFile("{\"a\":1}");
        // Despite the .json name, the file does not hold the JSON as readable text.
        Assert.NotEqual("{\"a\":1}", File.ReadAllText(env.PathOf("plainForm.json")));
        Assert.Equal("{\"a\":1}", store.GetJsonFromFile());
        // FilePath has switched from the .dat file to the .json file.
        Assert.Equal(env.PathOf("plainForm.json"), store.FilePath);
    }

    [Fact]
    public void StoreNameLeavingTheFolderIsRefused()
    {
        var store = new LocalStorage("../escape");
        // The constructor logs the refused name instead of throwing and leaves the path null. Such
        // a store stays usable but inert: writes create no file and reads give empty text.
        Assert.Null(store.FilePath);
        Assert.StartsWith("LocalStorage/New Error: ", Assert.Single(env.Problems));
        store.SetData("x");
        Assert.False(File.Exists(Path.Combine(env.DataDir, "..", "escape.dat")));
        Assert.Equal("", store.LoadData());
    }

    /// <summary>
    /// Passes the first failAfter bytes to the inner stream and then throws, as a full disk would,
    /// so a real partial file is left for AtomicFile to deal with.
    /// </summary>
    private sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        /// <summary>
        /// Counts the bytes passed on across all writes, so the limit holds however the caller
        /// splits its data.
        /// </summary>
        private int written;

        /// <summary>
        /// Sends array writes through the span overload, which keeps the limit in one place.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // With a limit of 10, a single write of 112 bytes passes 10 on and throws. A write
            // that exactly fills the remaining room succeeds, and the next non-empty one fails.
            var room = Math.Max(0, failAfter - written);
            if (room > 0) inner.Write(buffer[..Math.Min(room, buffer.Length)]);
            written += Math.Min(room, buffer.Length);
            if (buffer.Length > room) throw new IOException("No space left on device");
        }

        public override void Flush() => inner.Flush();
        /// <summary>
        /// Write-only and not seekable, so code that tries to read or reposition the stream fails
        /// at once.
        /// </summary>
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
