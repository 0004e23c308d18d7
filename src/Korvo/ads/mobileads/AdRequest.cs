/*
 * Gathers ad targeting through a chained builder and turns it into a request with read-only
 * properties, which MobileAdsSdk.FillRequest merges with the process-wide RequestConfiguration at
 * each load.
 */
namespace Korvo.Ads.MobileAds;

/// <summary>One ad request as built once and reused: test devices, keywords, extras such as "npa", the child-directed tag.</summary>
public sealed class AdRequest
{
    private AdRequest(IReadOnlyList<string> testDevices, IReadOnlyList<string> keywords, IReadOnlyDictionary<string, string> extras, bool? childDirected)
    {
        TestDevices = testDevices;
        Keywords = keywords;
        Extras = extras;
        TagForChildDirectedTreatment = childDirected;
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }
    /// <summary>
    /// Null leaves the choice to the configuration's ChildDirectedTreatment; an explicit false here
    /// overrides a configured true.
    /// </summary>
    public bool? TagForChildDirectedTreatment { get; }

    public sealed class Builder
    {
        private readonly List<string> _testDevices = new();
        private readonly List<string> _keywords = new();
        private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);
        private bool? _childDirected;

        public Builder AddTestDevice(string device) { _testDevices.Add(device); return this; }
        public Builder AddKeyword(string keyword) { _keywords.Add(keyword); return this; }
        /// <summary>
        /// A repeated key replaces the earlier value, and keys differing only in case stay
        /// separate. Repeated keywords are kept, while repeated test devices are dropped later by
        /// FillRequest.
        /// </summary>
        public Builder AddExtra(string key, string value) { _extras[key] = value; return this; }
        public Builder TagForChildDirectedTreatment(bool childDirected) { _childDirected = childDirected; return this; }

        /// <summary>
        /// Copies the collections, so adding to the builder afterwards leaves requests already
        /// built unchanged.
        /// </summary>
        public AdRequest Build() => new([.. _testDevices], [.. _keywords], new Dictionary<string, string>(_extras, StringComparer.Ordinal), _childDirected);
    }
}

/// <summary>What applies to every request of the process: child-directed treatment and the test devices.</summary>
public sealed record RequestConfiguration(bool ChildDirectedTreatment, IReadOnlyList<string> TestDeviceIds);
