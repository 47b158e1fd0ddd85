using System.Numerics;

namespace Engine;

/// <summary>
/// Finds trigger overlaps once per physics step (after the components' physics-step callbacks)
/// and sends enter (once), stay (every step) and exit (once) to every component of both objects
/// whose type overrides the callbacks. Only pairs where at least one collider is a trigger count,
/// and two colliders on one object never pair. A collider that is disabled, deactivated or
/// destroyed leaves its pairs with an exit sent to the other side. No rigid-body dynamics.
/// Broad phase: sort and sweep along x (insertion sort, cheap when little moves between steps).
/// The step allocates nothing once its lists have grown.
/// </summary>
public sealed class TriggerSystem : WorldSystem
{
    private readonly Pass3D pass3D = new();
    private readonly Pass2D pass2D = new();
    private long step;

    public override int Order => -100;
    public int ColliderCount => pass3D.Count;
    public int Collider2DCount => pass2D.Count;
    /// <summary>Pairs overlapping after the last step (3D and 2D).</summary>
    public int ContactCount => pass3D.ContactCount + pass2D.ContactCount;

    internal void Register(Collider c) => pass3D.Register(c.Body);
    internal void Unregister(Collider c) => pass3D.Unregister(c.Body, step);
    internal void Register(Collider2D c) => pass2D.Register(c.Body);
    internal void Unregister(Collider2D c) => pass2D.Unregister(c.Body, step);

    public override void FixedStep()
    {
        step++;
        pass3D.Run(step);
        pass2D.Run(step);
    }

    /// <summary>True when the two shapes overlap now (shapes refreshed from their transforms).</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        a.RefreshWorldShape(); b.RefreshWorldShape();
        return Overlap.Test(a, b);
    }

    public static bool Overlaps(Collider2D a, Collider2D b)
    {
        a.RefreshWorldShape(); b.RefreshWorldShape();
        return Overlap.Test(a, b);
    }

    private enum Contact : byte { Enter, Stay, Exit }

    private abstract class Pass
    {
        private readonly List<TriggerBody?> slots = new();
        private readonly Stack<int> free = new();
        private readonly List<int> order = new();
        private readonly List<TriggerBody> removals = new();
        // Room for the pairs a busy scene keeps at once, so a race's first crowded step does not grow them.
        private HashSet<long> current = new(PairCapacity), previous = new(PairCapacity);
        private readonly List<(Contact kind, int a, int b)> events = new(PairCapacity);
        private const int PairCapacity = 64;

        public int Count => order.Count - removals.Count;
        public int ContactCount => previous.Count;

        protected abstract bool Refresh(Component c);
        protected abstract bool IsTrigger(Component c);
        protected abstract bool Test(Component a, Component b);
        protected abstract void Send(Contact kind, Component receiver, Component other);

        public void Register(TriggerBody b)
        {
            if (b.Slot >= 0) { b.PendingRemoval = false; return; }
            var slot = free.Count > 0 ? free.Pop() : slots.Count;
            if (slot == slots.Count) slots.Add(b); else slots[slot] = b;
            b.Slot = slot;
            order.Add(slot);
        }

        public void Unregister(TriggerBody b, long step)
        {
            if (b.Slot < 0 || b.PendingRemoval) return;
            // The slot stays reserved until its pairs have sent their exits.
            b.PendingRemoval = true;
            b.RemovedAtStep = step;
            removals.Add(b);
        }

        public void Run(long step)
        {
            for (var i = 0; i < order.Count; i++)
            {
                var b = slots[order[i]]!;
                b.InStep = !b.PendingRemoval && b.Owner.IsActiveAndEnabled && Refresh(b.Owner);
            }
            SortByMinX();
            Sweep();
            foreach (var key in previous)
                if (!current.Contains(key)) events.Add((Contact.Exit, (int)(key >> 32), (int)(key & 0xFFFFFFFF)));
            (previous, current) = (current, previous);
            current.Clear();
            Dispatch();
            FreeRemoved(step);
        }

        private void SortByMinX()
        {
            for (var i = 1; i < order.Count; i++)
            {
                var s = order[i];
                var x = slots[s]!.Min.X;
                var j = i - 1;
                while (j >= 0 && slots[order[j]]!.Min.X > x) { order[j + 1] = order[j]; j--; }
                order[j + 1] = s;
            }
        }

        private void Sweep()
        {
            var n = order.Count;
            for (var i = 0; i < n; i++)
            {
                var a = slots[order[i]]!;
                if (!a.InStep) continue;
                var aTrigger = IsTrigger(a.Owner);
                for (var j = i + 1; j < n; j++)
                {
                    var b = slots[order[j]]!;
                    if (b.Min.X > a.Max.X) break;
                    if (!b.InStep) continue;
                    if (!aTrigger && !IsTrigger(b.Owner)) continue;
                    if (a.Owner.GameObject == b.Owner.GameObject) continue;
                    if (b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y || b.Min.Z > a.Max.Z || b.Max.Z < a.Min.Z) continue;
                    if (!Test(a.Owner, b.Owner)) continue;
                    int lo = Math.Min(a.Slot, b.Slot), hi = Math.Max(a.Slot, b.Slot);
                    var key = ((long)lo << 32) | (uint)hi;
                    current.Add(key);
                    events.Add((previous.Contains(key) ? Contact.Stay : Contact.Enter, lo, hi));
                }
            }
        }

        private void Dispatch()
        {
            // Callbacks may enable, disable or create colliders: they only touch the slot lists,
            // and no slot named here is freed before the next step.
            for (var i = 0; i < events.Count; i++)
            {
                var (kind, sa, sb) = events[i];
                var a = slots[sa]!.Owner;
                var b = slots[sb]!.Owner;
                SendAll(kind, a.GameObject, b);
                SendAll(kind, b.GameObject, a);
            }
            events.Clear();
        }

        private void SendAll(Contact kind, GameObject receiver, Component other)
        {
            if (receiver.IsDestroying || !receiver.ActiveInHierarchy) return;
            var comps = receiver.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled || !Wants(c)) continue;
                try { Send(kind, c, other); }
                catch (Exception e) { Log.Error($"Exception in {c} trigger callback: {e}"); }
                if (receiver.IsDestroying || !receiver.ActiveInHierarchy) return;
            }
        }

        protected abstract bool Wants(Component c);

        private void FreeRemoved(long step)
        {
            var write = 0;
            for (var i = 0; i < removals.Count; i++)
            {
                var b = removals[i];
                if (!b.PendingRemoval) continue; // enabled again before it left
                if (b.RemovedAtStep >= step) { removals[write++] = b; continue; } // its exits are still due
                order.Remove(b.Slot);
                slots[b.Slot] = null;
                free.Push(b.Slot);
                b.Slot = -1;
                b.PendingRemoval = false;
            }
            removals.RemoveRange(write, removals.Count - write);
        }
    }

    private sealed class Pass3D : Pass
    {
        protected override bool Refresh(Component c) { ((Collider)c).RefreshWorldShape(); return true; }
        protected override bool IsTrigger(Component c) => ((Collider)c).IsTrigger;
        protected override bool Test(Component a, Component b) => Overlap.Test((Collider)a, (Collider)b);
        protected override bool Wants(Component c) => c.Info.HasTrigger;

        protected override void Send(Contact kind, Component receiver, Component other)
        {
            var o = (Collider)other;
            switch (kind)
            {
                case Contact.Enter: receiver.OnTriggerEnter(o); break;
                case Contact.Stay: receiver.OnTriggerStay(o); break;
                default: receiver.OnTriggerExit(o); break;
            }
        }
    }

    private sealed class Pass2D : Pass
    {
        protected override bool Refresh(Component c) { ((Collider2D)c).RefreshWorldShape(); return true; }
        protected override bool IsTrigger(Component c) => ((Collider2D)c).IsTrigger;
        protected override bool Test(Component a, Component b) => Overlap.Test((Collider2D)a, (Collider2D)b);
        protected override bool Wants(Component c) => c.Info.HasTrigger2D;

        protected override void Send(Contact kind, Component receiver, Component other)
        {
            var o = (Collider2D)other;
            switch (kind)
            {
                case Contact.Enter: receiver.OnTriggerEnter2D(o); break;
                case Contact.Stay: receiver.OnTriggerStay2D(o); break;
                default: receiver.OnTriggerExit2D(o); break;
            }
        }
    }
}
