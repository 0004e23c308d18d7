using System.Numerics;
using Korvo.Engine;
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
        addImages(Group(page, "ImagesGroup", "Images", 24f, TOP, 440f, 206f));
        addText(Group(page, "TextGroup", "Rich text", 24f, TOP + 206f + GAP, 440f, 284f));
        addTweens(Group(page, "TweensGroup", "Tweens", 24f, TOP + 506f + GAP, 440f, BOTTOM - TOP - 522f));
        addButtons(Group(page, "ButtonsGroup", "Buttons", 480f, TOP, 440f, 140f));
        addToggles(Group(page, "TogglesGroup", "Toggles", 480f, TOP + 140f + GAP, 440f, 240f));
        addSlider(Group(page, "SliderGroup", "Slider", 480f, TOP + 396f + GAP, 440f, 144f));
        addPanelExamples(Group(page, "PanelsGroup", "Panels", 480f, TOP + 556f + GAP, 440f, BOTTOM - TOP - 572f));
        GalleryList.Build(Group(page, "ScrollGroup", "Scroll view", 936f, TOP, 360f, BOTTOM - TOP), new ObjectPool(Game, holderName: "GalleryPool"), 60f);
        addIcons(Group(page, "IconsGroup", "Icons", 1312f, TOP, 584f, BOTTOM - TOP));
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
}
