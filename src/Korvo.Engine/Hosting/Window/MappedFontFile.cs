using System.IO.MemoryMappedFiles;

namespace Korvo.Engine.Hosting.Window;

/// <summary>
/// A font file mapped into memory, read only, for the rasteriser: only the pages of the glyphs it draws become
/// resident, and the file is not copied into the managed heap for the whole run.
/// </summary>
internal sealed unsafe class MappedFontFile : IDisposable
{
    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;
    private byte* _start;

    private MappedFontFile(MemoryMappedFile map, MemoryMappedViewAccessor view, int length)
    {
        _map = map;
        _view = view;
        Length = length;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref _start);
        _start += view.PointerOffset;
    }

    /// <summary>The file's first byte, valid until disposed.</summary>
    public byte* Start => _start is not null ? _start : throw new ObjectDisposedException(nameof(MappedFontFile));

    public int Length { get; }

    /// <summary>The file's bytes, valid until disposed.</summary>
    public ReadOnlySpan<byte> Bytes => new(Start, Length);

    /// <summary>The file mapped; null when it cannot be opened, is empty or is larger than a font can be.</summary>
    public static MappedFontFile? TryOpen(string path)
    {
        MemoryMappedFile? map = null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length is 0 or > int.MaxValue) return null;
            map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            return new MappedFontFile(map, map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read), (int)length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            map?.Dispose();
            return null;
        }
    }

    public void Dispose()
    {
        if (_start is null) return;
        _start = null;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _map.Dispose();
    }
}
