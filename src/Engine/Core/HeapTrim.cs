namespace Engine;

/// <summary>
/// Gives the managed heap's free memory back once a scene is built. Building allocates far more
/// than the scene keeps; without a collection its garbage stays resident until the heap fills
/// up, and the process's peak memory with it. A host wraps each tick in <see cref="Begin"/> and
/// <see cref="End"/>: a tick that allocated <see cref="AfterBytes"/> or more is followed by a
/// trim, and so is the tick that changed the scene when that much was allocated since the last
/// trim (a scene made ahead a piece a frame), and any tick that finds <see cref="PiecesBytes"/>
/// allocated since the last trim (pictures painted on a worker while the frames go on).
/// </summary>
public sealed class HeapTrim
{
    /// <summary>Allocation that counts as having built (or loaded) something big.</summary>
    public const long AfterBytes = 4 << 20;

    /// <summary>Allocation since the last trim, over any number of ticks, that counts as a build made a piece a frame.</summary>
    public const long PiecesBytes = 24 << 20;

    private readonly Func<long> allocated;
    private readonly Action collect;
    private long tickStart, lastTrim;
    private Scene? scene;

    /// <param name="allocatedBytes">Bytes allocated so far (default: the whole process's).</param>
    /// <param name="collect">The trim itself (default: the collection described in <see cref="End"/>).</param>
    public HeapTrim(Func<long>? allocatedBytes = null, Action? collect = null)
    {
        allocated = allocatedBytes ?? (() => GC.GetTotalAllocatedBytes());
        this.collect = collect ?? Collect;
        lastTrim = allocated();
    }

    /// <summary>Trims done so far.</summary>
    public int Trims { get; private set; }

    public void Begin()
    {
        tickStart = allocated();
        scene = SceneManager.ActiveScene;
    }

    /// <summary>After the tick: trims when it built something (see the class); true when it did.</summary>
    public bool End()
    {
        var now = allocated();
        var built = now - tickStart >= AfterBytes
            || (!ReferenceEquals(scene, SceneManager.ActiveScene) && now - lastTrim >= AfterBytes)
            || now - lastTrim >= PiecesBytes;
        if (!built) return false;
        collect();
        lastTrim = allocated();
        Trims++;
        return true;
    }

    /// <summary>Every generation, compacted, and the free space decommitted, then the native heap
    /// trimmed: a few ms on a frame that was long anyway.</summary>
    private static void Collect()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
