using System.Collections.Concurrent;
using System.Reflection;

namespace Korvo.Engine.Logging;

/// <summary>
/// The source files of the code that logs, from maps written into the assemblies at build time (each registers
/// its own as it loads), so that naming the file of a log entry needs no debug symbols read at run time.
/// </summary>
public static class SourceFiles
{
    private static readonly ConcurrentDictionary<Assembly, Func<string, string, string?>> _maps = new();

    /// <summary>
    /// Called by an assembly's generated map as the assembly loads: <paramref name="find"/> takes the runtime's name
    /// of a type's definition and of a method, and gives the file or null.
    /// </summary>
    public static void Register(Assembly assembly, Func<string, string, string?> find) => _maps[assembly] = find;

    /// <summary>
    /// The source file of <paramref name="method"/> (named <paramref name="member"/> as the source names it: a lambda
    /// or iterator by its outer member), or null when its assembly carries no map or the map does not know it.
    /// </summary>
    public static string? Find(MethodBase method, string member)
    {
        var type = method.DeclaringType;
        // The types the compiler makes (closures, iterators, async state machines) hold the code of the type they sit in.
        while (type is { DeclaringType: { } outer } && type.Name.StartsWith('<')) type = outer;
        if (type is null || !_maps.TryGetValue(type.Assembly, out var find)) return null;
        var name = (type.IsGenericType ? type.GetGenericTypeDefinition() : type).FullName;
        return name is null ? null : find(name, member);
    }
}
