/*
 * Checks that the run-state registry can put static fields back to their first values. Small
 * private static classes register themselves from their static constructors, and touching a member
 * of one is what adds it to the registry. The tests then change fields and call Reset for one
 * owner or ResetAll for the registry. The registry and these classes last for the whole process,
 * so a test has to leave its class able to pass a later ResetAll.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Core;

public class RunStateTests
{
    private static class Counters
    {
        /// <summary>
        /// Field initialisers run before this body, so the values registered are the starting ones,
        /// such as Count = 3. The extra reset builds a new list.
        /// </summary>
        static Counters() => RunState.Register(typeof(Counters), () => Items = new List<int> { 7 });
        public static int Count = 3;
        public static string Name = "start";
        public static Action? Handler;
        public static List<int> Items = new() { 7 };
        public static int Auto { get; set; } = 5;
        public static event Action? Changed;
        public static bool HasChanged => Changed != null;
        [NotRunState("set once at start-up")] public static string Folder = "a";
        public static readonly List<int> Fixed = new();
    }

    private static class Broken
    {
        // Throws once when armed, so other users of the registry in this process are not hurt.
        static Broken() => RunState.Register(typeof(Broken), () =>
        {
            // Unarmed, the extra reset does nothing, so a ResetAll from elsewhere passes through.
            if (!Armed.Value) return;
            Armed.Value = false;
            throw new InvalidOperationException("boom");
        });
        /// <summary>
        /// Being readonly keeps the box out of the reset fields, so the armed flag is still set
        /// when the extra reset looks at it.
        /// </summary>
        public static readonly System.Runtime.CompilerServices.StrongBox<bool> Armed = new(false);
        public static int Value = 1;
    }

    private static class AfterBroken
    {
        static AfterBroken() => RunState.Register(typeof(AfterBroken));
        public static int Value = 1;
    }

    [Fact]
    public void ResetPutsEveryFieldBackAndTheExtraResetRunsAfterTheSnapshot()
    {
        var itemsBefore = Counters.Items;
        Counters.Count = 9;
        Counters.Name = "changed";
        Counters.Handler = () => { };
        Counters.Items.Add(8);
        Counters.Auto = 50;
        Counters.Changed += () => { };
        Counters.Folder = "b";

        RunState.Reset(typeof(Counters));

        Assert.Equal(3, Counters.Count);
        Assert.Equal("start", Counters.Name);
        Assert.Null(Counters.Handler);
        Assert.Equal([7], Counters.Items);
        Assert.NotSame(itemsBefore, Counters.Items);
        Assert.Equal(5, Counters.Auto);
        Assert.False(Counters.HasChanged);
        Assert.Equal("b", Counters.Folder);
        // Reset skips this marked field, so the test has to restore it by hand.
        Counters.Folder = "a";
    }

    [Fact]
    public void StateFieldsLeaveOutConstantsReadOnlyAndMarkedFields()
    {
        var names = RunState.StateFields(typeof(Counters)).Select(f => f.Name).ToHashSet();
        Assert.Contains("Count", names);
        // An auto property is stored in a compiler-named field, while a field-like event uses a
        // field with the event's own name.
        Assert.Contains("<Auto>k__BackingField", names);
        Assert.Contains("Changed", names);
        Assert.DoesNotContain("Folder", names);
        Assert.DoesNotContain("Fixed", names);
    }

    [Fact]
    public void AThrowingResetDoesNotStopTheOthersAndIsReported()
    {
        // Reading the field runs the static constructor, so Broken is registered before
        // AfterBroken is touched.
        _ = Broken.Value;
        AfterBroken.Value = 4;
        Broken.Value = 2;
        Broken.Armed.Value = true;
        var e = Assert.Throws<InvalidOperationException>(RunState.ResetAll);
        Assert.Contains(nameof(Broken), e.Message);
        Assert.Equal(1, AfterBroken.Value);
        // The snapshot was written back before the failing extra reset.
        Assert.Equal(1, Broken.Value);
        Assert.True(RunState.IsRegistered(typeof(Broken)));
        Assert.False(RunState.IsRegistered(typeof(RunStateTests)));
    }

    private static class Unsnapshotted
    {
        public static int Value = 1;
    }

    [Fact]
    public void WithoutASnapshotTheOwnerIsRecordedAndAResetRefusesInsteadOfDoingNothing()
    {
        RunState.Register(typeof(Unsnapshotted), () => Unsnapshotted.Value = 100, snapshot: false);
        try
        {
            Assert.True(RunState.IsRegistered(typeof(Unsnapshotted)));
            Unsnapshotted.Value = 5;
            var e = Assert.Throws<InvalidOperationException>(() => RunState.Reset(typeof(Unsnapshotted)));
            Assert.Contains("without a snapshot", e.Message);
            // Neither the fields nor the extra reset were touched.
            Assert.Equal(5, Unsnapshotted.Value);
        }
        finally
        {
            // Registered again with its snapshot, so a later reset of everything works.
            Unsnapshotted.Value = 1;
            // Value is 1 when this snapshot is taken, so 7 goes back to 1 below. The null also
            // drops the earlier extra reset, which would have left 100.
            RunState.Register(typeof(Unsnapshotted), null, snapshot: true);
        }
        Unsnapshotted.Value = 7;
        RunState.Reset(typeof(Unsnapshotted));
        Assert.Equal(1, Unsnapshotted.Value);
    }
}
