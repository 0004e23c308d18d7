using System.Diagnostics;
using System.Reflection;

namespace Korvo.Engine.Logging;

/// <summary>
/// Finds the code that logged: the nearest frame outside the logging fronts. Fronts mark themselves
/// with <see cref="StackTraceHiddenAttribute"/>, which also keeps them out of the recorded call stacks.
/// Its file comes from the map its assembly was built with (<see cref="SourceFiles"/>), else from the debug symbols.
/// </summary>
internal static class CallSite
{
    public static (string File, string Method) Find()
    {
        // Both walks start in this method, so their frame indices agree.
        var trace = new StackTrace(0, false);
        for (int i = 0; i < trace.FrameCount; i++)
        {
            var method = trace.GetFrame(i)?.GetMethod();
            if (method is null || isHidden(method)) continue;
            var member = memberName(method);
            // The build's map first: the debug symbols only for code built without one (they cost a reader and the files).
            var file = SourceFiles.Find(method, member) ?? new StackFrame(i, true).GetFileName() ?? method.DeclaringType?.FullName ?? "";
            return (file, member);
        }
        return ("", "");
    }

    private static bool isHidden(MethodBase method)
    {
        if (method.DeclaringType == typeof(CallSite)) return true;
        if (method.IsDefined(typeof(StackTraceHiddenAttribute), false)) return true;
        for (var type = method.DeclaringType; type is not null; type = type.DeclaringType)
            if (type.IsDefined(typeof(StackTraceHiddenAttribute), false)) return true;
        return false;
    }

    /// <summary>The member as the source names it: iterators, async methods and lambdas by their outer member.</summary>
    private static string memberName(MethodBase method)
    {
        string name = method.Name;
        if (name == "MoveNext" && method.DeclaringType is { } type && type.Name.StartsWith('<'))
            name = type.Name;
        if (name.StartsWith('<'))
        {
            int end = name.IndexOf('>');
            if (end > 1) return name[1..end];
        }
        return name;
    }
}
