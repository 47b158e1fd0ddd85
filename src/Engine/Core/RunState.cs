using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The one place that puts every run-wide static back to a fresh start of the app. Tests, the
/// race simulation and test scenes call <see cref="ResetAll"/>; nothing keeps a list of its own.
/// <para>
/// How to register: a class that keeps run state in static fields registers itself from its
/// static constructor (which runs on the class's first use, after the field initialisers):
/// <code>
/// static MyManager() => RunState.Register(typeof(MyManager));
/// </code>
/// Registering takes a snapshot of the class's mutable static fields, and a reset writes those
/// values back: numbers, strings, flags, delegates and null come back as they were. A field that
/// holds a mutable object (a list, a dictionary, a store bound to the data folder, a service
/// instance) needs a fresh object too: pass a reset that makes one, it runs after the snapshot
/// is written back:
/// <code>
/// static MyService() => RunState.Register(typeof(MyService), () => { Instance = new(); Cache.Clear(); });
/// </code>
/// A field that is not run state (the data folder and key chosen at start-up, a seam the host
/// installs, a cache of pictures that are the same in every run) is marked
/// <see cref="NotRunStateAttribute"/> with the reason. A test checks every mutable static field
/// of the game against this registry.
/// </para>
/// The engine's own state (world, clock, input, random source, screen) is reset by the hosts.
/// </summary>
public static class RunState
{
    private const BindingFlags StaticFields =
        BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>An owner, its state fields and their registered values (none when no snapshot was taken), and its extra reset.</summary>
    private sealed record Entry(Type Owner, FieldInfo[]? Fields, object?[]? Initial, Action? Reset);

    private static readonly object gate = new();
    private static readonly List<Entry> entries = new();

    /// <summary>
    /// Whether registering takes the snapshot that a reset writes back (the default). A process that
    /// never resets its run (the game itself) turns it off before any class registers: the snapshots'
    /// reflection is then left out of its start-up. Owners are still recorded; resetting one registered
    /// without a snapshot throws.
    /// </summary>
    public static bool Snapshots { get; set; } = true;

    /// <summary>
    /// Registers <paramref name="owner"/>: its mutable static fields as they are now, and an extra
    /// reset for what a snapshot cannot restore. A second registration of the same owner replaces the first.
    /// </summary>
    public static void Register(Type owner, Action? reset = null) => Register(owner, reset, Snapshots);

    internal static void Register(Type owner, Action? reset, bool snapshot)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Entry entry;
        if (snapshot)
        {
            var fields = StateFields(owner).ToArray();
            entry = new Entry(owner, fields, fields.Select(f => f.GetValue(null)).ToArray(), reset);
        }
        else entry = new Entry(owner, null, null, reset);
        lock (gate)
        {
            var i = entries.FindIndex(e => e.Owner == owner);
            if (i >= 0) entries[i] = entry; else entries.Add(entry);
        }
    }

    public static bool IsRegistered(Type owner)
    {
        lock (gate) return entries.Exists(e => e.Owner == owner);
    }

    /// <summary>The owners registered so far, in registration order.</summary>
    public static IReadOnlyList<Type> Owners
    {
        get { lock (gate) return entries.Select(e => e.Owner).ToArray(); }
    }

    /// <summary>
    /// Every registered class back to its registered state, in registration order. A reset that
    /// throws does not stop the others; the first failure is rethrown at the end.
    /// </summary>
    public static void ResetAll()
    {
        Entry[] copy;
        lock (gate) copy = entries.ToArray();
        Exception? first = null;
        foreach (var e in copy)
        {
            try
            {
                Restore(e);
            }
            catch (Exception ex)
            {
                Log.Error($"Resetting the run state of {e.Owner.Name} failed: {ex.Message}");
                first ??= new InvalidOperationException($"Resetting the run state of {e.Owner.FullName} failed.", ex);
            }
        }
        if (first != null) throw first;
    }

    /// <summary>One registered class back to its registered state (a test that touches only that class).</summary>
    public static void Reset(Type owner)
    {
        RuntimeHelpers.RunClassConstructor(owner.TypeHandle);
        Entry? e;
        lock (gate) e = entries.Find(x => x.Owner == owner);
        if (e != null) Restore(e);
    }

    private static void Restore(Entry e)
    {
        if (e.Fields == null || e.Initial == null)
            throw new InvalidOperationException($"{e.Owner.FullName} was registered without a snapshot ({nameof(RunState)}.{nameof(Snapshots)} was off), so it cannot be reset.");
        for (var i = 0; i < e.Fields.Length; i++) e.Fields[i].SetValue(null, e.Initial[i]);
        e.Reset?.Invoke();
    }

    /// <summary>
    /// The fields of <paramref name="type"/> a fresh run puts back: static, neither constant nor
    /// read-only, not marked <see cref="NotRunStateAttribute"/> (nor their property or event), and
    /// not the compiler's own caches.
    /// </summary>
    public static IEnumerable<FieldInfo> StateFields(Type type)
    {
        if (type.IsDefined(typeof(NotRunStateAttribute), false)) yield break;
        foreach (var f in type.GetFields(StaticFields))
        {
            if (f.IsLiteral || f.IsInitOnly || f.IsDefined(typeof(NotRunStateAttribute), false)) continue;
            if (f.Name.StartsWith('<'))
            {
                // An auto-property's backing field follows its property's mark; other compiler fields are caches.
                if (!f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
                var property = type.GetProperty(f.Name[1..f.Name.IndexOf('>')], StaticFields);
                if (property?.IsDefined(typeof(NotRunStateAttribute), false) == true) continue;
            }
            else if (f.IsDefined(typeof(CompilerGeneratedAttribute), false))
            {
                // A field-like event's backing field has the event's name.
                if (type.GetEvent(f.Name, StaticFields)?.IsDefined(typeof(NotRunStateAttribute), false) == true) continue;
            }
            yield return f;
        }
    }
}

/// <summary>
/// Marks a mutable static field, property, event or whole class that is not run state, so a
/// fresh run leaves it alone: say why (chosen at start-up like the data folder, a seam the host
/// installs, a cache of immutable data).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class | AttributeTargets.Event,
    AllowMultiple = false, Inherited = false)]
public sealed class NotRunStateAttribute : Attribute
{
    public NotRunStateAttribute(string reason) => Reason = reason;
    public string Reason { get; }
}
