using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.UI;
using static Korvo.Scenes.Gallery.GalleryKit;

namespace Korvo.Scenes.Gallery;

/// <summary>The panel examples: a plain panel and a modal popup, on a canvas above the gallery.</summary>
public sealed partial class GalleryScreen
{
    public const string OVERLAY_CANVAS = "GalleryOverlayCanvas";
    public const string LAYER_CAUGHT = "The popup's background layer caught a touch";

    private const int OVERLAY_SORT_ORDER = 10;

    /// <summary>
    /// Two buttons and the panels they open. The plain panel leaves the gallery usable beside it; the modal popup's
    /// background layer (dimmed here, so it can be seen) catches every touch outside the popup until it closes.
    /// </summary>
    private void addPanelExamples(RectTransform group)
    {
        var openPanel = Button(group, "OpenPanelButton", "Open panel", 20f, 62f, 190f, 54f, GalleryTheme.Blue);
        var openPopup = Button(group, "OpenPopupButton", "Open popup", 230f, 62f, 190f, 54f, GalleryTheme.Blue);
        Text(Box(group, "PanelsNote", 20f, 134f, 400f, 150f),
            "A plain panel fades in over the gallery and leaves the rest usable. A modal popup puts a layer behind " +
            "itself that catches every touch outside it, so nothing behind can be used until it is closed.",
            GalleryTheme.CAPTION_SIZE, GalleryTheme.Faint).LineSpacing = 1.1f;

        var overlay = Game.CreateCanvas(OVERLAY_CANVAS, OVERLAY_SORT_ORDER).RectTransform;
        var panel = examplePanel(overlay, "ExamplePanel", new TarselViewController(), new Vector2(520f, 60f),
            "A plain panel", "It fades in over the gallery. The controls beside it still answer.", "ClosePanelButton", out var closePanel);
        var popup = new TarselPopup { isModal = true, backgroundLayerColor = new Color(0f, 0f, 0f, 0.5f) };
        examplePanel(overlay, "ExamplePopup", popup, Vector2.Zero,
            "A modal popup", "Until it closes, touches outside it land on its background layer and nothing behind it answers.",
            "ClosePopupButton", out var closePopup);

        openPanel.OnClick.AddListener(() =>
        {
            panel.Show();
            SetStatus("Panel opened");
        });
        openPopup.OnClick.AddListener(() =>
        {
            popup.Show();
            SetStatus("Popup opened");
        });
        closePanel.OnClick.AddListener(() =>
        {
            panel.Hide();
            SetStatus("Panel closed");
        });
        closePopup.OnClick.AddListener(() =>
        {
            popup.Hide();
            SetStatus("Popup closed");
        });
        // The layer takes the touches anyway; listening to it shows that it does.
        var layer = popup.SceneObject.FindChild(TarselPopup.BACKGROUND_LAYER_NAME)!.GetRectTransform()!;
        var catcher = layer.Add<Button>();
        catcher.Transition = SelectableTransition.None;
        catcher.OnClick.AddListener(() => SetStatus(LAYER_CAUGHT));
    }

    /// <summary>A hidden panel of the given kind: a canvas group, a bordered ground, a title, a text and a close button.</summary>
    private static T examplePanel<T>(RectTransform overlay, string name, T controller, Vector2 position, string title, string text,
        string closeName, out Button close) where T : TarselViewController
    {
        const float width = 600f;
        const float height = 240f;
        var rt = overlay.CreateChild(name);
        rt.AnchoredPosition = position;
        rt.SizeDelta = new Vector2(width, height);
        rt.Add<CanvasGroup>();
        // The controller comes after the group, which it looks up when it wakes; a popup also adds its layer then.
        rt.SceneObject.AddComponent(controller);

        var ground = Fill(rt, name + "Ground");
        var groundImage = Shape(ground, GalleryTheme.Panel, ImageShape.RoundedRectangle, 16f);
        var shadow = groundImage.RectTransform.Add<Shadow>();
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        shadow.EffectDistance = new Vector2(0f, -10f);
        Shape(Fill(ground, name + "Border"), GalleryTheme.Blue, ImageShape.RoundedRectangle, 16f).OutlineWidth = 2f;
        Text(Box(ground, name + "Title", 28f, 24f, width - 56f, 40f), title, 30f, GalleryTheme.Gold).FontStyle = TextStyleFlags.Bold;
        Text(Box(ground, name + "Text", 28f, 78f, width - 56f, 70f), text).LineSpacing = 1.1f;
        close = Button(ground, closeName, "Close", width - 28f - 170f, height - 28f - 54f, 170f, 54f);

        controller.Hide(animated: false);
        return controller;
    }
}
