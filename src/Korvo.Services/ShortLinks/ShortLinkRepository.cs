using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Korvo.Services.Storage;
using Korvo.Wire;

namespace Korvo.Services.ShortLinks;

/// <summary>
/// Short codes by long link. A code is the shortest prefix (at least <see cref="MIN_SHORT"/> characters)
/// of the long link's hash in base 62 that no other link holds, so the same link gets the same code on
/// every node, and two nodes storing it at once end with one row.
/// </summary>
public sealed class ShortLinkRepository(IServiceStore store)
{
    public const int MIN_SHORT = 4;
    public const int UNGUESSABLE = 17;
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>What a code leads to.</summary>
    public sealed record StoredLink(string Code, string DeepLink, DynamicLinkComponents Components);

    /// <summary>The code of the link, made and stored when it is new.</summary>
    public async Task<string> CodeForAsync(DynamicLinkComponents components, bool unguessable, CancellationToken cancel)
    {
        var longLink = components.ToLongLink();
        var key = (unguessable ? "U " : "S ") + longLink;
        var hash = base62(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
        var json = JsonSerializer.Serialize(components, WireJson.Options);
        // Most links are made again (the same move shared twice): those are read without waiting for the writer's turn.
        await using (var reading = await store.OpenAsync(cancel))
        {
            if (await codeOf(reading, key, cancel) is { } known) return known;
        }
        await using var connection = await store.OpenForWritingAsync(cancel);
        for (var length = unguessable ? UNGUESSABLE : MIN_SHORT; length <= hash.Length; length++)
        {
            var code = hash[..length];
            await using var insert = connection.Command(
                "INSERT INTO short_links (code, long_key, deep_link, components_json, created_ms) VALUES (@code, @key, @link, @json, @created) ON CONFLICT DO NOTHING");
            insert.AddParameter("@code", code);
            insert.AddParameter("@key", key);
            insert.AddParameter("@link", components.Link);
            insert.AddParameter("@json", json);
            insert.AddParameter("@created", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            if (await insert.ExecuteNonQueryAsync(cancel) == 1) return code;
            // Either another node stored this very link meanwhile, or the code belongs to another link.
            if (await codeOf(connection, key, cancel) is { } stored) return stored;
        }
        throw new InvalidOperationException("No free short code is left for this link.");
    }

    public async Task<StoredLink?> FindAsync(string code, CancellationToken cancel)
    {
        await using var connection = await store.OpenAsync(cancel);
        await using var command = connection.Command("SELECT deep_link, components_json FROM short_links WHERE code = @code");
        command.AddParameter("@code", code);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel)) return null;
        var components = JsonSerializer.Deserialize<DynamicLinkComponents>(reader.GetString(1), WireJson.Options)!;
        return new StoredLink(code, reader.GetString(0), components);
    }

    private static async Task<string?> codeOf(System.Data.Common.DbConnection connection, string key, CancellationToken cancel)
    {
        await using var command = connection.Command("SELECT code FROM short_links WHERE long_key = @key");
        command.AddParameter("@key", key);
        return await command.ExecuteScalarAsync(cancel) as string;
    }

    private static string base62(byte[] bytes)
    {
        var value = new BigInteger(bytes, isUnsigned: true, isBigEndian: true);
        var text = new StringBuilder();
        while (value > 0)
        {
            text.Append(Alphabet[(int)(value % 62)]);
            value /= 62;
        }
        return text.ToString();
    }
}
