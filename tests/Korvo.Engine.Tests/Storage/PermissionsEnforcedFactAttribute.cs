using System.Runtime.Versioning;

namespace Korvo.Engine.Tests.Storage;

/// <summary>
/// A fact that needs Unix folder permissions to be enforced; skipped on Windows and for a user that
/// ignores them (root), found by trying to write into a read-only folder.
/// </summary>
public sealed class PermissionsEnforcedFactAttribute : FactAttribute
{
    public PermissionsEnforcedFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Needs Unix folder permissions.";
        else if (!permissionsEnforced()) Skip = "This user can write into read-only folders (root).";
    }

    [UnsupportedOSPlatform("windows")]
    private static bool permissionsEnforced()
    {
        using var folder = new TempFolder();
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(folder.File("probe"), "");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }
}
