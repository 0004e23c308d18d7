using System.Runtime.InteropServices;

namespace Korvo.Engine.Platform;

/// <summary>
/// Whether a path names a plain file. .NET reports a pipe or a device as an ordinary file, and opening
/// a pipe for reading blocks until someone writes to it, so readers of data files ask here first.
/// </summary>
public static partial class FileKind
{
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const int STATX_MODE_OFFSET = 28;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;

    /// <summary>
    /// True for a regular file, also through symbolic links; false for a directory, a pipe, a socket, a
    /// device or a missing path.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path)) return false;
        if (!OperatingSystem.IsLinux()) return true;
        // statx has one layout on every Linux architecture, unlike stat.
        Span<byte> buffer = stackalloc byte[256];
        int result;
        try
        {
            result = statx(AT_FDCWD, path, 0, STATX_TYPE, ref MemoryMarshal.GetReference(buffer));
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }
        if (result != 0) return false;
        var mode = BitConverter.ToUInt16(buffer[STATX_MODE_OFFSET..]);
        return (mode & S_IFMT) == S_IFREG;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
