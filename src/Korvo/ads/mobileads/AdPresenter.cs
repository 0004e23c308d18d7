using System.Globalization;
using System.Numerics;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Wire;

namespace Korvo.Ads.MobileAds;

/// <summary>What one full-window ad needs from its presenter: its creative, the video's length (0: none) and whom to tell.</summary>
internal sealed record FullScreenShow(HouseAdCreative Creative, float VideoSeconds, Action Opened, Action Clicked, Action? Started, Action? Rewarded, Action Closed);

/// <summary>
/// Draws the ads on a canvas of their own above the scenes (below the notices): the banner in its slot
/// and full-window ads with a close button. A rewarded video plays a short animation with a progress bar
/// on real time and counts as watched only when that bar is full. Ads make no sound. Runs on the main
/// thread in the events phase; worker threads only mark the banner as changed.
/// </summary>
public sealed class AdPresenter : IFrameStep
{
    public const int SORT_ORDER = 900;
    public const string CANVAS_NAME = "Ads";
    public const string BANNER = "AdBanner";
    public const string FULL_SCREEN = "AdFullScreen";
    public const string CLOSE_BUTTON = "AdCloseButton";
    public const string OPEN_BUTTON = "AdOpenButton";
    public const string PROGRESS = "AdVideoProgress";
    public const string VIDEO_LABEL = "AdVideoLabel";

    private readonly MobileAdsSdk _sdk;
    private volatile BannerView? _banner;
    private volatile bool _bannerChanged;
    private Canvas? _canvas;
    private RectTransform? _bannerRect;
    private FullScreen? _fullScreen;

    internal AdPresenter(MobileAdsSdk sdk) => _sdk = sdk;

    /// <summary>The banner on show, if any.</summary>
    public RectTransform? BannerRect => _bannerRect;

    public bool IsFullScreenShowing => _fullScreen is not null;

    /// <summary>Seconds of the video watched so far (0 without one).</summary>
    public float VideoWatched => _fullScreen?.Watched ?? 0f;

    /// <summary>
    /// Window pixels per interface unit of the ads' canvas and the scenes' (1920 × 1080 units, expanded to the
    /// window: the smaller of the two ratios), from the screen as last seen; valid on any thread.
    /// </summary>
    public float PixelsPerUnit
    {
        get
        {
            var (w, h) = _sdk.ScreenSize;
            var scale = Math.Min(w / 1920f, h / 1080f);
            return scale > 0f ? scale : 1f;
        }
    }

    internal void BannerChanged(BannerView? banner = null)
    {
        if (banner is not null) _banner = banner;
        _bannerChanged = true;
    }

    internal void Track(BannerView banner) => _banner = banner;

    /// <summary>Counts the changes of the screen's size, so that whoever made room for the banner can follow.</summary>
    public int ScreenVersion { get; private set; }

    public void RunStep(Game game)
    {
        var (width, height) = (game.Renderer.Width, game.Renderer.Height);
        if (_sdk.ScreenSize != (width, height))
        {
            _sdk.SetScreenSize(width, height);
            ScreenVersion++;
            _banner?.Relayout(width, height);
            _bannerChanged = true;
        }
        if (_bannerChanged)
        {
            _bannerChanged = false;
            drawBanner(game);
        }
        _fullScreen?.Advance(game.Time.UnscaledDeltaTime);
    }

    /// <summary>Closes the full-window ad as its close button does.</summary>
    public void CloseFullScreen() => _fullScreen?.Close();

    private RectTransform root(Game game)
    {
        if (_canvas is null || _canvas.SceneObject.IsDestroyed)
        {
            _canvas = game.CreateCanvas(CANVAS_NAME, SORT_ORDER);
            game.KeepAcrossScenes(_canvas.SceneObject);
        }
        return _canvas.RectTransform;
    }

    private void drawBanner(Game game)
    {
        if (_bannerRect is not null)
        {
            game.Destroy(_bannerRect.SceneObject);
            _bannerRect = null;
        }
        var banner = _banner;
        if (banner is null || banner.IsDestroyed || banner.IsHidden || banner.Creative is not { } creative) return;
        var parent = root(game);
        var scale = PixelsPerUnit;
        var size = new Vector2(banner.GetWidthInPixels() / scale, banner.GetHeightInPixels() / scale);
        var top = banner.Position == AdPosition.Top;
        var rt = parent.CreateChild(BANNER);
        place(rt, new Vector2(0.5f, top ? 1f : 0f), new Vector2(0.5f, top ? 1f : 0f), Vector2.Zero, size);
        var back = rt.Add<Image>();
        back.Color = colour(creative.Background);
        var button = rt.Add<Button>();
        button.TargetGraphic = back;
        button.OnClick.AddListener(banner.Clicked);
        var accent = rt.CreateChild("AdBannerMark");
        place(accent, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(size.Y * 0.2f, 0f), new Vector2(size.Y * 0.6f, size.Y * 0.6f));
        var mark = accent.Add<Image>();
        mark.Color = colour(creative.Accent);
        mark.Shape = ImageShape.RoundedRectangle;
        mark.CornerRadius = size.Y * 0.15f;
        var textSize = Math.Clamp(size.Y * 0.34f, 12f, 30f);
        var left = size.Y * 1.0f;
        var title = UIParts.Text(rt, "AdBannerTitle", creative.Title, textSize, colour(creative.Foreground), HorizontalTextAlignment.Left, TextStyleFlags.Bold);
        place(title.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(left, 0f), new Vector2(Math.Min(size.X * 0.3f, 420f), size.Y));
        var body = UIParts.Text(rt, "AdBannerText", creative.Text, textSize * 0.85f, colour(creative.Foreground) with { A = 0.85f }, HorizontalTextAlignment.Left);
        body.WordWrap = false;
        body.CutToRect = true;
        var bodyLeft = left + Math.Min(size.X * 0.3f, 420f) + 12f;
        place(body.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(bodyLeft, 0f), new Vector2(Math.Max(0f, size.X - bodyLeft - 90f), size.Y));
        var tag = UIParts.Text(rt, "AdBannerTag", "Ad", textSize * 0.7f, colour(creative.Accent), HorizontalTextAlignment.Center, TextStyleFlags.Bold);
        place(tag.RectTransform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(60f, size.Y));
        // Beneath any full-window ad on the same canvas.
        rt.SceneObject.SetSiblingIndex(0);
        _bannerRect = rt;
    }

    internal void ShowFullScreen(FullScreenShow show)
    {
        var game = _sdk.Game;
        if (game is null) return;
        _fullScreen?.Close();
        _fullScreen = new FullScreen(this, game, root(game), show);
        show.Opened();
        show.Started?.Invoke();
    }

    private void ended(FullScreen screen)
    {
        if (_fullScreen == screen) _fullScreen = null;
    }

    private static void place(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }

    /// <summary>A "#rrggbb" colour; anything else is a neutral dark grey, so a bad creative still reads.</summary>
    internal static Color colour(string hex)
    {
        if (hex is ['#', .. var digits] && digits.Length == 6 && uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return Color.FromBytes(40, 44, 52);
    }

    /// <summary>One full-window ad on show: a card with the creative, for a video a moving picture and a progress bar.</summary>
    private sealed class FullScreen
    {
        private readonly AdPresenter _owner;
        private readonly Game _game;
        private readonly FullScreenShow _show;
        private readonly RectTransform _root;
        private readonly Image? _progress;
        private readonly Label? _videoLabel;
        private readonly RectTransform[] _bars = new RectTransform[5];
        private bool _rewarded, _closed;
        private int _labelSeconds = -1;

        public FullScreen(AdPresenter owner, Game game, RectTransform parent, FullScreenShow show)
        {
            _owner = owner;
            _game = game;
            _show = show;
            var creative = show.Creative;
            var fg = colour(creative.Foreground);
            var accent = colour(creative.Accent);
            _root = parent.CreateChild(FULL_SCREEN);
            _root.Fill();
            // The shade takes every press: nothing beneath reacts while the ad shows.
            _root.Add<Image>().Color = new Color(0f, 0f, 0f, 0.82f);
            var card = UIParts.Box(_root, "AdCard", colour(creative.Background), 28f).RectTransform;
            place(card, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1280f, 760f));
            var title = UIParts.Text(card, "AdTitle", creative.Title, 64f, fg, HorizontalTextAlignment.Center, TextStyleFlags.Bold);
            place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1100f, 90f));
            var body = UIParts.Text(card, "AdText", creative.Text, 38f, fg with { A = 0.9f }, HorizontalTextAlignment.Center);
            place(body.RectTransform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(1100f, 110f));

            // The "video": bars that rise and fall like a punching-bag meter while it plays.
            var stage = UIParts.Box(card, "AdStage", fg with { A = 0.08f }, 18f).RectTransform;
            place(stage, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(700f, 200f));
            for (var i = 0; i < _bars.Length; i++)
            {
                var bar = UIParts.Box(stage, "AdBar" + i, accent, 10f).RectTransform;
                place(bar, new Vector2(0f, 0f), new Vector2(0.5f, 0f), new Vector2(110f + i * 120f, 20f), new Vector2(70f, 60f));
                _bars[i] = bar;
            }

            var open = card.CreateChild(OPEN_BUTTON);
            place(open, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(460f, 100f));
            var openImage = open.Add<Image>();
            openImage.Color = accent;
            openImage.Shape = ImageShape.RoundedRectangle;
            openImage.CornerRadius = 20f;
            var openButton = open.Add<Button>();
            openButton.TargetGraphic = openImage;
            openButton.OnClick.AddListener(clicked);
            UIParts.Text(open, "AdOpenLabel", "Learn more", 40f, colour(creative.Background), HorizontalTextAlignment.Center, TextStyleFlags.Bold).RectTransform.Fill();

            if (show.VideoSeconds > 0f)
            {
                var track = UIParts.Box(card, "AdVideoTrack", fg with { A = 0.2f }, 6f).RectTransform;
                place(track, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(1100f, 14f));
                _progress = UIParts.Box(track, PROGRESS, accent, 6f);
                _progress.FillMethod = FillMethod.Horizontal;
                _progress.FillAmount = 0f;
                _progress.RectTransform.Fill();
                _videoLabel = UIParts.Text(card, VIDEO_LABEL, "", 28f, fg with { A = 0.8f }, HorizontalTextAlignment.Right);
                place(_videoLabel.RectTransform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-90f, 200f), new Vector2(600f, 44f));
            }

            var close = _root.CreateChild(CLOSE_BUTTON);
            place(close, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(640f - 10f, 380f - 10f), new Vector2(84f, 84f));
            var closeImage = close.Add<Image>();
            closeImage.Color = new Color(0.1f, 0.1f, 0.12f, 0.92f);
            closeImage.Shape = ImageShape.Circle;
            var closeButton = close.Add<Button>();
            closeButton.TargetGraphic = closeImage;
            closeButton.OnClick.AddListener(Close);
            UIParts.Text(close, "AdCloseLabel", "×", 54f, new Color(1f, 1f, 1f, 1f), HorizontalTextAlignment.Center, TextStyleFlags.Bold).RectTransform.Fill();
            label();
        }

        public float Watched { get; private set; }

        public void Advance(float realSeconds)
        {
            if (_closed) return;
            var length = _show.VideoSeconds;
            if (length > 0f && !_rewarded)
            {
                Watched = Math.Min(length, Watched + Math.Max(0f, realSeconds));
                _progress!.FillAmount = Watched / length;
                if (Watched >= length)
                {
                    _rewarded = true;
                    _show.Rewarded?.Invoke();
                }
                label();
            }
            var t = (float)_game.Time.UnscaledTime;
            for (var i = 0; i < _bars.Length; i++)
            {
                var height = _rewarded || length <= 0f ? 60f + 20f * i : 40f + 120f * (0.5f + 0.5f * MathF.Sin(t * 5f + i * 1.3f));
                _bars[i].SizeDelta = new Vector2(70f, height);
            }
        }

        private void label()
        {
            if (_videoLabel is null) return;
            // A new text only when the whole seconds change: no string per frame while the video plays.
            var left = _rewarded ? 0 : (int)MathF.Ceiling(_show.VideoSeconds - Watched);
            if (left == _labelSeconds) return;
            _labelSeconds = left;
            _videoLabel.Text = _rewarded ? "Reward earned: no ads for the rest of today" : $"Reward in {left} s";
        }

        private void clicked()
        {
            _game.Links.Open(_show.Creative.ClickUrl);
            _show.Clicked();
        }

        public void Close()
        {
            if (_closed) return;
            _closed = true;
            _game.Destroy(_root.SceneObject);
            _owner.ended(this);
            _show.Closed();
        }
    }
}
