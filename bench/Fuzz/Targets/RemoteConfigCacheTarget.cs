using Korvo.Ads.Remote;

namespace Korvo.Fuzz;

/// <summary>The remote configuration's cache file, read when the client is made: whatever it holds, the client starts.</summary>
public sealed class RemoteConfigCacheTarget : FuzzTarget
{
    // Never used for a request: the client only reads its cache here.
    private static readonly HttpClient Http = new();

    public override string Name => "remote-config-cache";
    public override IReadOnlyList<string> Tokens =>
        ["{", "}", "[", "]", "\"", ":", ",", "null", "true", "0", "-1", "9223372036854775807", "1e400", "\"\\ud800\"", "\"fetched\":", "\"active\":", "\"tag\":", "\"fetchTimeMs\":", "\"throttleEndMs\":"];

    public override void Run(byte[] input)
    {
        var folder = Scratch(Name);
        File.WriteAllBytes(Path.Combine(folder, RemoteConfigClient.CACHE_FILE), input);
        var client = new RemoteConfigClient(Http, "http://127.0.0.1:9", folder, warn: _ => { });
        _ = client.Info;
        foreach (var key in Quoted(Text(input)).Take(16).Append("")) { var value = client.GetValue(key); _ = value.StringValue; _ = value.BooleanValue; _ = value.LongValue; }
    }
}
