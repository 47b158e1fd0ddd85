using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class HeapTrimTests
{
    private const long MB = 1 << 20;
    /// <summary>1 MB ticks that stay, with one more, under the pieces' limit but reach a big build's.</summary>
    private const int SmallPieces = (int)(HeapTrim.PiecesBytes / MB) - 2;

    /// <summary>A trim policy over a counter the test moves, so only the test's "allocations" count.</summary>
    private sealed class Probe
    {
        public long Bytes;
        public int Collections;
        public readonly HeapTrim Trim;
        public Probe() => Trim = new HeapTrim(() => Bytes, () => Collections++);

        public bool Tick(long allocate, Action? during = null)
        {
            Trim.Begin();
            Bytes += allocate;
            during?.Invoke();
            return Trim.End();
        }
    }

    public static TheoryData<long, bool> Ticks => new()
    {
        { 0, false },
        { 64 * 1024, false },
        { HeapTrim.AfterBytes - 1, false },
        { HeapTrim.AfterBytes, true },
        { 40 * MB, true },
    };

    [Theory]
    [MemberData(nameof(Ticks))]
    public void ATickThatAllocatedMuch_IsFollowedByATrim(long bytes, bool trimmed)
    {
        var p = new Probe();
        Assert.Equal(trimmed, p.Tick(bytes));
        Assert.Equal(trimmed ? 1 : 0, p.Collections);
        Assert.Equal(p.Collections, p.Trim.Trims);
    }

    [Fact]
    public void ASceneMadeAheadInSmallTicks_IsTrimmedAFewTicksAfterTheChange_OnlyOnce()
    {
        SceneManager.Register("trim-a", () => new GameObject("a"));
        SceneManager.Register("trim-b", () => new GameObject("b"));
        var host = new HeadlessHost();
        host.LoadScene("trim-a");
        var p = new Probe();
        // A piece a tick: none of them is big, nor are they together, so none trims.
        for (var i = 0; i < SmallPieces; i++) Assert.False(p.Tick(MB));
        // Not on the change itself, nor in the new scene's first ticks: they start it.
        Assert.False(p.Tick(MB, () => host.LoadScene("trim-b")));
        for (var i = 1; i < HeapTrim.SceneSettleTicks; i++) Assert.False(p.Tick(0));
        Assert.True(p.Tick(0));
        Assert.Equal(1, p.Collections);
        for (var i = 0; i < 2 * HeapTrim.SceneSettleTicks; i++) Assert.False(p.Tick(0));
        // The next change finds little allocated since that trim.
        Assert.False(p.Tick(MB, () => host.LoadScene("trim-a")));
        for (var i = 0; i < 2 * HeapTrim.SceneSettleTicks; i++) Assert.False(p.Tick(0));
        Assert.Equal(1, p.Collections);
    }

    [Fact]
    public void ABigTickWhileASceneSettles_TrimsOnce_AndTheChangeAsksForNoSecondTrim()
    {
        SceneManager.Register("trim-c", () => new GameObject("c"));
        var host = new HeadlessHost();
        var p = new Probe();
        for (var i = 0; i < SmallPieces; i++) Assert.False(p.Tick(MB));
        Assert.False(p.Tick(MB, () => host.LoadScene("trim-c")));
        Assert.True(p.Tick(HeapTrim.AfterBytes));
        for (var i = 0; i < 2 * HeapTrim.SceneSettleTicks; i++) Assert.False(p.Tick(0));
        Assert.Equal(1, p.Collections);
    }

    [Fact]
    public void SmallTicksThatAddUpToMuch_AreTrimmedOnceTheyReachIt_ThenCountAfresh()
    {
        // Pictures painted on a worker, a map made a piece a frame: no tick is big, their sum is.
        var p = new Probe();
        const long piece = MB;
        var ticks = 0;
        while (!p.Tick(piece)) ticks++;
        Assert.Equal(HeapTrim.PiecesBytes / piece - 1, ticks);
        Assert.Equal(1, p.Collections);
        for (var i = 1; i < HeapTrim.PiecesBytes / piece; i++) Assert.False(p.Tick(piece));
        Assert.True(p.Tick(piece));
        Assert.Equal(2, p.Collections);
    }

    [Fact]
    public void AQuietStretchAfterABuildWithinAScene_TrimsOnce_AndABusyTickStartsTheStretchAgain()
    {
        // A race built within the menu's scene a piece a frame: under every other limit.
        var p = new Probe();
        for (var i = 0; i < 3; i++) Assert.False(p.Tick(MB));
        Assert.True(3 * MB >= HeapTrim.QuietBytes && 3 * MB < HeapTrim.PiecesBytes);
        for (var i = 1; i < HeapTrim.QuietTicks / 2; i++) Assert.False(p.Tick(HeapTrim.QuietTickBytes - 1));
        Assert.False(p.Tick(HeapTrim.QuietTickBytes));
        for (var i = 1; i < HeapTrim.QuietTicks; i++) Assert.False(p.Tick(HeapTrim.QuietTickBytes - 1));
        Assert.True(p.Tick(0));
        // Playing on: little is allocated since the trim, however long it stays quiet.
        for (var i = 0; i < 4 * HeapTrim.QuietTicks; i++) Assert.False(p.Tick(1024));
        Assert.Equal(1, p.Collections);
    }

    [Fact]
    public void AQuietStretchAfterLittleAllocation_DoesNotTrim()
    {
        var p = new Probe();
        Assert.False(p.Tick(HeapTrim.QuietBytes - HeapTrim.QuietTickBytes));
        for (var i = 0; i < 4 * HeapTrim.QuietTicks; i++) Assert.False(p.Tick(0));
        Assert.Equal(0, p.Collections);
    }

    [Fact]
    public void TheRealTrim_CollectsEveryGeneration()
    {
        var trim = new HeapTrim();
        var full = GC.CollectionCount(GC.MaxGeneration);
        trim.Begin();
        // A margin over the threshold: the runtime's allocation count moves by whole allocation
        // contexts of other threads, which may be retired between Begin and End.
        var garbage = new byte[HeapTrim.AfterBytes + (256 << 10)];
        GC.KeepAlive(garbage);
        Assert.True(trim.End());
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > full);
    }
}

public class NativeHeapTests
{
    private static long ResidentBytes()
    {
        // statm: size resident shared ... in pages.
        var fields = File.ReadAllText("/proc/self/statm").Split(' ');
        return long.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) * Environment.SystemPageSize;
    }

    [Fact]
    public void Trim_GivesBackFreedBlocksInsideTheHeap()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int block = 64 * 1024, count = 512;
        var blocks = new nint[count];
        for (var i = 0; i < count; i++)
        {
            blocks[i] = System.Runtime.InteropServices.Marshal.AllocHGlobal(block);
            for (var b = 0; b < block; b += 4096) System.Runtime.InteropServices.Marshal.WriteByte(blocks[i], b, 1);
        }
        // The last block stays: the freed ones lie below it, where freeing alone gives nothing back.
        for (var i = 0; i < count - 1; i++) System.Runtime.InteropServices.Marshal.FreeHGlobal(blocks[i]);
        var before = ResidentBytes();
        Assert.True(NativeHeap.Trim());
        var after = ResidentBytes();
        System.Runtime.InteropServices.Marshal.FreeHGlobal(blocks[count - 1]);
        Assert.True(before - after > count * (long)block / 2, $"resident {before >> 20} MB before the trim, {after >> 20} MB after");
    }

    [Fact]
    public void ReturnFreedMemory_BigBlocksGoBackWhenFreed_EvenAfterABigFree()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(NativeHeap.ReturnFreedMemory());
        // A big block freed would otherwise raise glibc's mapping limit, and later blocks under it
        // would come from the heap, where freeing them gives nothing back.
        System.Runtime.InteropServices.Marshal.FreeHGlobal(System.Runtime.InteropServices.Marshal.AllocHGlobal(16 << 20));
        const int block = 512 * 1024, count = 40;
        var blocks = new nint[count];
        for (var i = 0; i < count; i++)
        {
            blocks[i] = System.Runtime.InteropServices.Marshal.AllocHGlobal(block);
            for (var b = 0; b < block; b += 4096) System.Runtime.InteropServices.Marshal.WriteByte(blocks[i], b, 1);
        }
        var pin = System.Runtime.InteropServices.Marshal.AllocHGlobal(100 * 1024);
        var before = ResidentBytes();
        foreach (var b in blocks) System.Runtime.InteropServices.Marshal.FreeHGlobal(b);
        var after = ResidentBytes();
        System.Runtime.InteropServices.Marshal.FreeHGlobal(pin);
        Assert.True(before - after > count * (long)block / 2, $"resident {before >> 20} MB before the frees, {after >> 20} MB after");
    }
}
