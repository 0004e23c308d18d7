using Korvo.Wire;

namespace Korvo.Ads.MobileAds;

/// <summary>A loaded full-window ad: its creative and what served it. Shown once.</summary>
internal sealed class FullScreenAdState
{
    private readonly object _gate = new();
    private int _generation;
    private HouseAdCreative? _creative;
    private ResponseInfo? _response;

    public bool IsLoaded { get { lock (_gate) return _creative is not null; } }

    public ResponseInfo? Response { get { lock (_gate) return _response; } }

    public int Begin() { lock (_gate) return ++_generation; }

    /// <summary>Keeps the answer unless a newer load or a destroy came since; true when kept.</summary>
    public bool Finish(int generation, AdFillAnswer answer)
    {
        lock (_gate)
        {
            if (generation != _generation) return false;
            _creative = answer.Creative;
            _response = new ResponseInfo(answer.ResponseId, answer.Adapter);
            return true;
        }
    }

    public bool IsCurrent(int generation) { lock (_gate) return generation == _generation; }

    /// <summary>The creative to show, which the ad gives up (a shown ad is not shown again).</summary>
    public HouseAdCreative? Take()
    {
        lock (_gate)
        {
            var creative = _creative;
            _creative = null;
            return creative;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _generation++;
            _creative = null;
        }
    }
}
