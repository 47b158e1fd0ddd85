using Engine;
using Vintrel.Gameplay.Utilities;

namespace Vintrel.Gameplay.Dravik;

/// <summary>
/// Pooled objects waiting to go back to their pools, counted down on game time by the owner's
/// frame step. Allocates nothing once its list has grown to the most objects waiting at once.
/// </summary>
internal sealed class PoolReturns
{
    private struct Entry
    {
        public GameObject Obj;
        public ObjectPooler Pool;
        public double Left;
        public int Frame;
    }

    private readonly List<Entry> entries;
    private readonly Action<GameObject>? beforeReturn;

    /// <param name="capacity">Objects that may wait at once before the list grows.</param>
    /// <param name="beforeReturn">Runs on each object just before it goes back.</param>
    public PoolReturns(int capacity, Action<GameObject>? beforeReturn = null)
    {
        entries = new List<Entry>(capacity);
        this.beforeReturn = beforeReturn;
    }

    public int Count => entries.Count;

    /// <summary>Gives <paramref name="obj"/> back to <paramref name="pool"/> after <paramref name="seconds"/>; the count starts next frame.</summary>
    public void Add(ObjectPooler pool, GameObject obj, float seconds)
        => entries.Add(new Entry { Obj = obj, Pool = pool, Left = seconds, Frame = Time.FrameCount });

    /// <summary>Counts down by this frame's game time and returns the objects whose wait is over.</summary>
    public void Tick()
    {
        var dt = Time.DeltaTime;
        var frame = Time.FrameCount;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Frame == frame) continue;
            e.Left -= dt;
            if (e.Left > 1e-6) { entries[i] = e; continue; }
            entries.RemoveAt(i--);
            if (!e.Obj.IsAlive || !e.Pool.IsAlive) continue;
            try
            {
                beforeReturn?.Invoke(e.Obj);
                e.Pool.ReturnObject(e.Obj);
            }
            catch (Exception ex) { Log.Error($"Returning {e.Obj.Name} to its pool failed: {ex}"); }
        }
    }
}
