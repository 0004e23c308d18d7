using Microsoft.Win32.SafeHandles;

namespace Korvo.Engine.Platform;

/// <summary>How much of the machine's memory is in use, and the level from which it counts as low.</summary>
public interface IMemoryLoad
{
    /// <returns>False when the figures cannot be read.</returns>
    bool TryRead(out long loadBytes, out long highLoadBytes);
}

/// <summary>
/// The runtime's own view (it also knows a container's limit). Each reading allocates a small
/// record, so it serves only where <see cref="ProcMemoryLoad"/> cannot.
/// </summary>
public sealed class RuntimeMemoryLoad : IMemoryLoad
{
    public bool TryRead(out long loadBytes, out long highLoadBytes)
    {
        var info = GC.GetGCMemoryInfo();
        loadBytes = info.MemoryLoadBytes;
        highLoadBytes = info.HighMemoryLoadThresholdBytes;
        return highLoadBytes > 0;
    }
}

/// <summary>
/// Linux's /proc/meminfo, read into a buffer kept for the purpose, so that a reading allocates nothing.
/// Memory in use is the total less what is available; it is high from 90 % of the total, the runtime's
/// own threshold.
/// </summary>
public sealed class ProcMemoryLoad : IMemoryLoad, IDisposable
{
    public const string MemInfoPath = "/proc/meminfo";
    public const int HIGH_LOAD_PERCENT = 90;

    private static readonly Lazy<ProcMemoryLoad?> System = new(() => TryOpen());

    private readonly SafeFileHandle _file;
    private readonly byte[] _buffer = new byte[8192];
    private readonly Lock _reading = new();

    private ProcMemoryLoad(SafeFileHandle file) => _file = file;

    /// <summary>The one reader of the process (engines running side by side share it), or null where there is none.</summary>
    public static ProcMemoryLoad? Shared => System.Value;

    /// <summary>The reader, or null where there is no readable /proc/meminfo.</summary>
    public static ProcMemoryLoad? TryOpen(string path = MemInfoPath)
    {
        try
        {
            var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var reader = new ProcMemoryLoad(file);
            if (reader.TryRead(out _, out _)) return reader;
            reader.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException) { }
        return null;
    }

    public bool TryRead(out long loadBytes, out long highLoadBytes)
    {
        loadBytes = highLoadBytes = 0;
        lock (_reading)
        {
            int length;
            try { length = RandomAccess.Read(_file, _buffer, 0); }
            catch (IOException) { return false; }
            return Parse(_buffer.AsSpan(0, length), out loadBytes, out highLoadBytes);
        }
    }

    /// <summary>Reads MemTotal and MemAvailable (in kB) from the text of /proc/meminfo.</summary>
    public static bool Parse(ReadOnlySpan<byte> text, out long loadBytes, out long highLoadBytes)
    {
        loadBytes = highLoadBytes = 0;
        var total = field(text, "MemTotal:"u8);
        var available = field(text, "MemAvailable:"u8);
        if (total <= 0 || available < 0) return false;
        loadBytes = Math.Max(0, total - available) * 1024;
        highLoadBytes = total * 1024 / 100 * HIGH_LOAD_PERCENT;
        return true;
    }

    public void Dispose() => _file.Dispose();

    /// <returns>The number after the name at the start of a line, or −1.</returns>
    private static long field(ReadOnlySpan<byte> text, ReadOnlySpan<byte> name)
    {
        var at = 0;
        while (at < text.Length)
        {
            var line = text[at..];
            var end = line.IndexOf((byte)'\n');
            if (end >= 0) line = line[..end];
            if (line.StartsWith(name))
            {
                long value = 0;
                var digits = 0;
                foreach (var b in line[name.Length..])
                {
                    if (b == ' ' && digits == 0) continue;
                    if (b < '0' || b > '9') break;
                    value = value * 10 + (b - '0');
                    if (++digits > 15) return -1;
                }
                return digits > 0 ? value : -1;
            }
            if (end < 0) break;
            at += end + 1;
        }
        return -1;
    }
}
