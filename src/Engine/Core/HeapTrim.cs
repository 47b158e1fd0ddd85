namespace Engine;

/// <summary>
/// Gives the managed heap's free memory back once a scene is built. Building allocates far more
/// than the scene keeps; without a collection its garbage stays resident until the heap fills
/// up, and the process's peak memory with it. A host wraps each tick in <see cref="Begin"/> and
/// <see cref="End"/>: a tick that allocated <see cref="AfterBytes"/> or more is followed by a
/// trim; so is the <see cref="SceneSettleTicks"/>th tick after one that changed the scene when
/// that much was allocated since the last trim (a scene made ahead a piece a frame: its first
/// frames, busy starting it, are left alone), and any tick that finds <see cref="PiecesBytes"/>
/// allocated since the last trim (pictures painted on a worker while the frames go on), and the
/// <see cref="QuietTicks"/>th tick in a row that allocated next to nothing once <see cref="QuietBytes"/>
/// were allocated since the last trim (a race or a pop-up built within a scene: its garbage and the
/// native heap's freed blocks would otherwise stay resident while it plays).
/// </summary>
public sealed class HeapTrim
{
    /// <summary>Allocation that counts as having built (or loaded) something big.</summary>
    public const long AfterBytes = 4 << 20;

    /// <summary>Allocation since the last trim, over any number of ticks, that counts as a build made a piece a frame.</summary>
    public const long PiecesBytes = 6 << 20;

    /// <summary>Ticks after a scene change before its trim: the new scene's first frames start it.</summary>
    public const int SceneSettleTicks = 4;

    /// <summary>Allocation since the last trim that a quiet stretch (<see cref="QuietTicks"/>) trims.</summary>
    public const long QuietBytes = 2 << 20;

    /// <summary>Ticks in a row, each allocating under <see cref="QuietTickBytes"/>, that count as done building.</summary>
    public const int QuietTicks = 30;

    /// <summary>What a tick may allocate and still count as quiet.</summary>
    public const long QuietTickBytes = 16 << 10;

    private readonly Func<long> allocated;
    /// <summary>Ticks left before the trim a scene change asked for; 0 when none is due.</summary>
    private int settling;
    /// <summary>Quiet ticks in a row.</summary>
    private int quiet;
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
        if (!ReferenceEquals(scene, SceneManager.ActiveScene)) settling = SceneSettleTicks + 1;
        var settled = settling > 0 && --settling == 0 && now - lastTrim >= AfterBytes;
        quiet = now - tickStart < QuietTickBytes ? quiet + 1 : 0;
        var calmed = quiet >= QuietTicks && now - lastTrim >= QuietBytes;
        var built = now - tickStart >= AfterBytes || settled || calmed || now - lastTrim >= PiecesBytes;
        if (!built) return false;
        settling = 0;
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
