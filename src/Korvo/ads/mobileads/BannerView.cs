using Korvo.Wire;

namespace Korvo.Ads.MobileAds;

/// <summary>
/// A banner slot at the top or bottom of the screen. It shows the last ad it loaded until hidden or
/// destroyed. Its events are raised on worker threads.
/// </summary>
public sealed class BannerView
{
    private readonly MobileAdsSdk _sdk;
    private readonly object _gate = new();
    private int _generation;
    private HouseAdCreative? _creative;
    private ResponseInfo? _response;
    private int _width, _height;
    private int? _creativeHeight;
    private volatile bool _hidden, _destroyed;

    internal BannerView(MobileAdsSdk sdk, string adUnitId, AdSize size, AdPosition position)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsHidden => _hidden;
    public bool IsDestroyed => _destroyed;

    /// <summary>The ad on show (none before the first load or after destroy).</summary>
    public HouseAdCreative? Creative { get { lock (_gate) return _creative; } }

    public void LoadAd(AdRequest request)
    {
        if (_destroyed) return;
        int generation;
        lock (_gate) generation = ++_generation;
        _sdk.Load(_sdk.FillRequest(AdUnitId, AdFormats.BANNER, request), (answer, error) =>
        {
            lock (_gate)
            {
                // A banner destroyed or loaded again meanwhile drops the older answer.
                if (_destroyed || generation != _generation) return;
                if (answer is not null)
                {
                    var (w, h) = _sdk.ScreenSize;
                    _creativeHeight = answer.Creative!.Height;
                    (_width, _height) = Size.InPixels(w, h, _creativeHeight);
                    _creative = answer.Creative;
                    _response = new ResponseInfo(answer.ResponseId, answer.Adapter);
                }
            }
            if (answer is not null)
            {
                _sdk.Presenter.BannerChanged(this);
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error!));
        });
    }

    /// <summary>The screen changed size: the slot takes its size for the new screen (main thread).</summary>
    internal void Relayout(int screenWidth, int screenHeight)
    {
        lock (_gate)
        {
            if (_creative is null) return;
            (_width, _height) = Size.InPixels(screenWidth, screenHeight, _creativeHeight);
        }
    }

    public void Hide() { _hidden = true; _sdk.Presenter.BannerChanged(this); }

    public void Show() { _hidden = false; _sdk.Presenter.BannerChanged(this); }

    public void Destroy()
    {
        lock (_gate)
        {
            _destroyed = true;
            _creative = null;
            _generation++;
        }
        _sdk.Presenter.BannerChanged(this);
    }

    public float GetHeightInPixels() { lock (_gate) return _creative is null ? 0f : _height; }

    public float GetWidthInPixels() { lock (_gate) return _creative is null ? 0f : _width; }

    public ResponseInfo? GetResponseInfo() { lock (_gate) return _response; }

    /// <summary>The user clicked the banner (main thread): its address opens and the app is left.</summary>
    internal void Clicked()
    {
        var creative = Creative;
        if (creative is null) return;
        _sdk.Game?.Links.Open(creative.ClickUrl);
        _sdk.Raise(() =>
        {
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
        });
    }

    /// <summary>The app came back from the ad's address.</summary>
    internal void Returned() => _sdk.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));

    /// <summary>Drops every handler, as the controller does before destroying a banner.</summary>
    public void ClearHandlers()
    {
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdClosed = null;
        OnAdLeavingApplication = null;
    }
}
