/*
 * Finds by reflection which frame and trigger callbacks a component type overrides. The Component
 * constructor asks for it on every instance, so the answer is cached by type and the reflection is
 * not repeated.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which per-frame callbacks a component type overrides, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public bool HasUpdate, HasFixedUpdate, HasLateUpdate, HasTrigger, HasTrigger2D;

    public static ComponentTypeInfo Of(Type t) => cache.GetOrAdd(t, Build);

    private static ComponentTypeInfo Build(Type t) => new()
    {
        HasUpdate = Overrides(t, "Update"),
        HasFixedUpdate = Overrides(t, "FixedUpdate"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
        HasTrigger = Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay") || Overrides(t, "OnTriggerExit"),
        HasTrigger2D = Overrides(t, "OnTriggerEnter2D") || Overrides(t, "OnTriggerStay2D") || Overrides(t, "OnTriggerExit2D"),
    };

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // The base definition must be Component's own virtual, so a method that merely hides it
        // with "new" doesn't count. An override inherited from an intermediate base class does.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
