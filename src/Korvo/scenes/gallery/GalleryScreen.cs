using System.Numerics;
using Korvo.Engine.Pooling;
using Korvo.Engine.Scenes;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using static Korvo.Scenes.Gallery.GalleryKit;

namespace Korvo.Scenes.Gallery;

/// <summary>
/// The widget gallery's page: every control of the toolkit in labelled groups on
/// a 1920 × 1080 canvas, for screenshots and for trying things by hand. What the controls report shows in the
/// status line at the bottom. Objects have fixed names, so scripts can click and drag them.
/// </summary>
public sealed partial class GalleryScreen : Component
{
    public const string STATUS_LABEL = "StatusLabel";
    public const string READY = "Ready. Click, drag and scroll the controls.";

    private const float WIDTH = 1920f;
    private const float HEIGHT = 1080f;
    private const float TOP = 88f;
    private const float BOTTOM = 1016f;
    private const float GAP = 16f;

    private Label _status = null!;

    /// <summary>The text of the status line.</summary>
    public string Status => _status.Text;

    protected override void Awake()
    {
        var canvas = SceneObject.GetOrAddRectTransform();
        Shape(Fill(canvas, "Background"), GalleryTheme.Background);
        // The design stays centred at its reference size while wider windows widen the background alone.
        var page = canvas.CreateChild("Gallery");
        page.SizeDelta = new Vector2(WIDTH, HEIGHT);

        addHeader(page);
        // Four columns, groups stacked down each from the top; the last of a column takes what is left.
        var a = new Column(page, 24f, 440f);
        addImages(a.Group("ImagesGroup", "Images", 206f));
        addText(a.Group("TextGroup", "Rich text", 284f));
        addTweens(a.Group("TweensGroup", "Tweens"));
        var b = new Column(page, 480f, 440f);
        addButtons(b.Group("ButtonsGroup", "Buttons", 140f));
        addToggles(b.Group("TogglesGroup", "Toggles", 240f));
        addSlider(b.Group("SliderGroup", "Slider", 144f));
        addPanelExamples(b.Group("PanelsGroup", "Panels"));
        GalleryList.Build(new Column(page, 936f, 360f).Group("ScrollGroup", "Scroll view"), new ObjectPool(Game, holderName: "GalleryPool"), 60f);
        addIcons(new Column(page, 1312f, 584f).Group("IconsGroup", "Icons"));
    }

    /// <summary>Shows what a control just did in the status line.</summary>
    public void SetStatus(string text) => _status.Text = text;

    private void addHeader(RectTransform page)
    {
        Text(Box(page, "GalleryTitle", 32f, 20f, 400f, 52f), "Widget gallery", GalleryTheme.TITLE_SIZE, GalleryTheme.Gold)
            .FontStyle = TextStyleFlags.Bold;
        Text(Box(page, "GallerySubtitle", 360f, 36f, 1000f, 30f), "Every control of the interface toolkit, for screenshots and trying things by hand",
            GalleryTheme.BODY_SIZE, GalleryTheme.Faint);

        var bar = Box(page, "StatusBar", 24f, BOTTOM + 10f, WIDTH - 48f, 44f);
        Shape(bar, GalleryTheme.Panel, ImageShape.RoundedRectangle, 10f);
        Text(Box(bar, "StatusTitle", 18f, 0f, 90f, 44f), "Status", GalleryTheme.BODY_SIZE, GalleryTheme.Gold, vertical: VerticalTextAlignment.Middle)
            .FontStyle = TextStyleFlags.Bold;
        _status = Text(Box(bar, STATUS_LABEL, 110f, 0f, WIDTH - 48f - 130f, 44f), READY, vertical: VerticalTextAlignment.Middle);
        _status.WordWrap = false;
    }

    /// <summary>Groups stacked down one column of the page, <see cref="GAP"/> apart.</summary>
    private sealed class Column(RectTransform page, float x, float width)
    {
        private float _y = TOP;

        public RectTransform Group(string name, string title, float height = float.NaN)
        {
            if (float.IsNaN(height)) height = BOTTOM - _y;
            var group = GalleryKit.Group(page, name, title, x, _y, width, height);
            _y += height + GAP;
            return group;
        }
    }
}
