/*
 * Reflects over the game's assembly and fails with a list of the mutable static fields whose type
 * has no reset registered with RunState, so a newly added static cannot silently carry state from
 * one run into the next.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Xunit;

namespace Game.Tests.RunStates;

public class RunStateRegistryTests
{
    /// <summary>Mutable static fields whose class neither registers with the run state nor says why it needs not.</summary>
    private static List<string> Unregistered(Assembly assembly)
    {
        var missing = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            var fields = RunState.StateFields(type).ToList();
            if (fields.Count == 0) continue;
            // A type may register in its static initialiser, which does not run until the type is
            // first used. Running it here must precede the check, or an unused type would be
            // reported.
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            if (!RunState.IsRegistered(type)) missing.AddRange(fields.Select(f => type.FullName + "." + f.Name));
        }
        return missing;
    }

    [Fact]
    public void EveryMutableStaticOfTheGameIsRegistered()
    {
        var missing = Unregistered(typeof(Vintrel.Gameplay.Dravik.DravikController).Assembly);
        Assert.True(missing.Count == 0, "statics without a registered reset (see RunState):\n" + string.Join("\n", missing));
    }
}
