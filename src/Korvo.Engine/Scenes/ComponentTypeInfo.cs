using System.Collections.Concurrent;
using System.Reflection;

namespace Korvo.Engine.Scenes;

/// <summary>
/// What the frame loop needs to know of a component type, found once per type: which per-frame
/// steps it overrides (the loop calls only those) and its injection step, if any.
/// </summary>
internal sealed class ComponentTypeInfo
{
    // Immutable facts about types, shared by every engine instance; safe across parallel tests.
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }
    public MethodInfo? Construct { get; }
    public ParameterInfo[] ConstructParameters { get; }

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = overrides(type, "Update");
        HasLateUpdate = overrides(type, "LateUpdate");
        Construct = type.GetMethod("Construct", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        ConstructParameters = Construct?.GetParameters() ?? [];
    }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Component);
    }
}
