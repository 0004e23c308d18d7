using System.Reflection;

namespace Korvo.Core;

/// <summary>
/// Whether this is a development build of the app: a Debug build, or any build made with
/// <c>-p:KorvoDevelopmentBuild=true</c> (see Korvo.csproj). The build writes it into the assembly's
/// metadata, so a published Release build is never one by accident.
/// </summary>
public static class DevelopmentBuild
{
    public const string METADATA_KEY = "KorvoDevelopmentBuild";

    private static bool? _override;

    /// <summary>What this program's build says.</summary>
    public static bool Built { get; } = IsMarked(typeof(DevelopmentBuild).Assembly);

    public static bool IsOn => _override ?? Built;

    /// <summary>Whether an assembly carries the development-build mark.</summary>
    public static bool IsMarked(Assembly assembly)
    {
        foreach (var metadata in assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (metadata.Key == METADATA_KEY && string.Equals(metadata.Value, "true", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>Tests try both kinds of build in one test run.</summary>
    internal static void OverrideForTests(bool? on) => _override = on;
}
