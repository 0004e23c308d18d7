namespace Korvo.Engine.Web;

/// <summary>
/// Reads an answer's body of at most a given size, for every reader of outside answers. A larger body is
/// refused by its announced length when it has one, otherwise as soon as the bytes read pass the bound, so
/// a wrong or hostile server cannot fill the memory before a time-out ends the read.
/// </summary>
public static class BoundedBody
{
    /// <summary>The body's bytes, or null when it is larger than <paramref name="maxBytes"/>.</summary>
    public static async Task<byte[]?> ReadAsync(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        if (content.Headers.ContentLength is long announced && announced > maxBytes) return null;
        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var buffer = new byte[Math.Min(maxBytes, 16 * 1024) + 1];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) return null;
                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, buffer.Length * 2L));
            }
            var read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (read <= 0) break;
            length += read;
        }
        return length > maxBytes ? null : buffer.AsSpan(0, length).ToArray();
    }
}
