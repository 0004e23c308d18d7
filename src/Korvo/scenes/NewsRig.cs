using System.Collections;
using System.Numerics;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Scenes;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.UI;
using Korvo.NewsFeed;
using Tarsel.Config;

namespace Korvo.Scenes;

/// <summary>The status line and the news popup, built on a canvas of their own above a scene's interface.</summary>
public sealed record NewsHandles(Canvas Canvas, StatusPanel Status, NewsPanel Panel, Label Text);

/// <summary>
/// Assembles the start-up screen's status line and the news popup. Until the whole start-up sequence runs
/// in the splash scene, the splash builds them on an object kept across scenes and fetches the news there,
/// so the main scene can offer the result from its news button.
/// </summary>
public static class NewsRig
{
    public const string LAYER_NAME = "NewsLayer";
    public const int SORT_ORDER = 100;

    /// <summary>The announcement's markup comes from outside: a tag left open is shown as it is written.</summary>
    public static RichTextOptions NewsTextOptions { get; } = new() { UnclosedTagsAsText = true, LinkColor = new TextColor(120, 190, 255) };

    public static NewsHandles Build(Game game)
    {
        var canvas = game.CreateCanvas(LAYER_NAME, SORT_ORDER);
        var root = canvas.RectTransform;
        var status = buildStatusLine(root);
        var (panelRect, text) = buildPopup(root);
        var panel = new NewsPanel { _statusPanel = status, _textContent = text };
        panelRect.SceneObject.AddComponent(panel);
        return new NewsHandles(canvas, status, panel, text);
    }

    /// <summary>The kept news layer, built and set fetching when there is none yet (a scene opened by name).</summary>
    public static NewsHandles FetchAtStart(Game game)
    {
        if (FindKept(game) is { } kept) return kept;
        var handles = Keep(game);
        handles.Canvas.SceneObject.AddComponent(new NewsStart(handles));
        return handles;
    }

    /// <summary>A news layer that lives on across scene changes, so the next scene finds what it fetched.</summary>
    public static NewsHandles Keep(Game game)
    {
        var handles = Build(game);
        game.KeepAcrossScenes(handles.Canvas.SceneObject);
        handles.Canvas.SceneObject.AddComponent(new KeptLayer(handles));
        return handles;
    }

    /// <summary>On a screen of its own (the start), the status line sits centred at the bottom, larger than over the menu.</summary>
    public static void CentreStatusLine(NewsHandles handles)
    {
        var text = handles.Status.statusText!;
        text.FontSize = Theme.BodySize + 4f;
        text.HorizontalAlignment = HorizontalTextAlignment.Center;
        text.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(1400f, 64f));
    }

    public static NewsHandles? FindKept(Game game) =>
        game.FindObject(LAYER_NAME, includeInactive: true)?.GetComponent<KeptLayer>()?.Handles;

    /// <summary>
    /// A short announcement gets a short box, a long one the tallest box that fits and a scroll bar's worth of
    /// scrolling; measured again only when the text or its width changes.
    /// </summary>
    private sealed class FitBoxToText : Component
    {
        private const float CHROME = 226f;
        private const float MIN_HEIGHT = 420f;
        private const float MAX_HEIGHT = 860f;

        public Label? Text;
        private string? _fittedFor;
        private float _fittedWidth = -1f;

        protected override void LateUpdate()
        {
            if (Text is null) return;
            var width = Text.RectTransform.Rect.Width;
            if (ReferenceEquals(Text.Text, _fittedFor) && width == _fittedWidth) return;
            _fittedFor = Text.Text;
            _fittedWidth = width;
            var box = SceneObject.GetRectTransform()!;
            box.SizeDelta = box.SizeDelta with { Y = Math.Clamp(Text.PreferredHeight + CHROME, MIN_HEIGHT, MAX_HEIGHT) };
        }
    }

    private sealed class KeptLayer(NewsHandles handles) : Component
    {
        public NewsHandles Handles { get; } = handles;
    }

    private static StatusPanel buildStatusLine(RectTransform root)
    {
        // Over the whole screen, so that the message and the version can sit in opposite corners; nothing in it takes the pointer.
        var line = root.CreateChild("StatusPanel").StretchIn();
        var statusText = UiFactory.Text(line, "StatusText", "", Theme.SmallSize + 2f, Theme.Text);
        statusText.RichTextOptions = NewsTextOptions;
        statusText.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(32f, 64f), new Vector2(Theme.MenuWidth - 64f, 56f));
        statusText.RectTransform.Add<Shadow>();
        var version = UiFactory.Text(line, "StatusVersionText", "", Theme.SmallSize - 6f, Theme.TextFaint, HorizontalTextAlignment.Right);
        version.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 16f), new Vector2(400f, 40f));
        var panel = new StatusPanel { statusText = statusText, versionText = version };
        line.SceneObject.AddComponent(panel);
        return panel;
    }

    private static (RectTransform Panel, Label Text) buildPopup(RectTransform root)
    {
        var panel = root.CreateChild("NewsPanel").StretchIn();
        panel.Add<CanvasGroup>();
        var shade = UiFactory.Panel(panel, "NewsShade", Theme.Shade);
        shade.RaycastTarget = false;
        shade.RectTransform.StretchIn();

        var box = UiFactory.Panel(panel, "NewsBox", Theme.Panel, 24f).RectTransform
            .Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1100f, 760f));
        UiFactory.Icon(box, "NewsIcon", AppIcons.News, Theme.Accent, 56f).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(48f, -40f), new Vector2(56f));
        UiFactory.Text(box, "NewsTitle", "News", Theme.TitleSize, Theme.Text, style: TextStyleFlags.Bold).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(128f, -36f), new Vector2(800f, 64f));

        var scrollView = box.CreateChild("NewsScroll").StretchIn(left: 48f, right: 40f, bottom: 96f, top: 130f);
        var viewport = scrollView.CreateChild("NewsViewport").StretchIn(right: 20f);
        viewport.Add<Image>().Color = new Engine.Rendering.Color(0f, 0f, 0f, 0.003921569f);
        viewport.Add<RectMask>();
        var content = viewport.CreateChild("NewsContent");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.Add<VerticalLayoutGroup>().Padding = new Padding(0, 0, 0, 8);
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var text = UiFactory.Text(content, "NewsText", "", Theme.BodySize, Theme.Text);
        text.WordWrap = true;
        text.LineSpacing = 1.15f;
        text.VerticalAlignment = VerticalTextAlignment.Top;
        text.RichTextOptions = NewsTextOptions;
        text.RectTransform.Add<LinkClickHandler>();
        var scroll = scrollView.Add<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;

        UiFactory.Text(box, "NewsCloseHint", "Tap outside to close", Theme.SmallSize - 2f, Theme.TextFaint, HorizontalTextAlignment.Center)
            .RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(900f, 48f));
        box.Add<FitBoxToText>().Text = text;
        return (panel, text);
    }

    /// <summary>
    /// Fetches the news once, as the start-up will; afterwards the popup holds the new announcement, else the
    /// cached one, else says there is none. Without the start-up's screen the status line has no place: it
    /// stays hidden, so it never shows over the scene below.
    /// </summary>
    public sealed class NewsStart(NewsHandles handles) : Component
    {
        private NewsHandles Handles { get; } = handles;

        /// <summary>The fetch has ended (with or without news).</summary>
        public bool Done { get; private set; }

        protected override void Start()
        {
            Handles.Status.SceneObject.SetActive(false);
            StartRoutine(run());
        }

        private IEnumerator run()
        {
            var connected = -1;
            yield return Handles.Panel.DownloadNewsContent(result => connected = result ? 1 : 0);
            TarselLog.News.Log("Internet connection available: {0}", connected);
            if (!Handles.Panel.NewsWasFound)
            {
                var preferences = AppRuntime.Preferences;
                Handles.Text.Text = preferences.HasKey(PP.CACHED_NEWS) ? preferences.GetString(PP.CACHED_NEWS) : NewsPanel.NO_NEWS;
            }
            Done = true;
        }
    }
}
