using Korvo.Engine.UI;
using static Korvo.Scenes.Gallery.GalleryKit;

namespace Korvo.Scenes.Gallery;

/// <summary>The panel examples: a plain panel and a modal popup over the gallery.</summary>
public sealed partial class GalleryScreen
{
    /// <summary>
    /// The two buttons that open the panel examples. The panels themselves come with the panel framework
    /// (a plain fading panel and a modal popup with its background layer, on a canvas above the gallery).
    /// </summary>
    private void addPanelExamples(RectTransform group)
    {
        var openPanel = Button(group, "OpenPanelButton", "Open panel", 20f, 62f, 190f, 54f, GalleryTheme.Blue);
        var openPopup = Button(group, "OpenPopupButton", "Open popup", 230f, 62f, 190f, 54f, GalleryTheme.Blue);
        Text(Box(group, "PanelsNote", 20f, 134f, 400f, 150f),
            "A plain panel fades in over the gallery. A modal popup puts a layer behind itself that catches " +
            "every touch outside it, so nothing behind can be used until it is closed.",
            GalleryTheme.CAPTION_SIZE, GalleryTheme.Faint).LineSpacing = 1.1f;
        openPanel.Interactable = false;
        openPopup.Interactable = false;
    }
}
