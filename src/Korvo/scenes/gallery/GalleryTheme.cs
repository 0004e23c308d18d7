using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.Engine.UI;

namespace Korvo.Scenes.Gallery;

/// <summary>The gallery's dark look: the app's colours, at the smaller sizes a page of many groups needs.</summary>
internal static class GalleryTheme
{
    public static readonly Color Background = Theme.Background;
    public static readonly Color Panel = Theme.Panel;
    public static readonly Color Inset = Theme.PanelRaised;
    public static readonly Color Raised = Theme.PanelPressed;
    public static readonly Color Gold = Theme.Accent;
    public static readonly Color Blue = Theme.Blue;
    public static readonly Color Body = Theme.Text;
    public static readonly Color Faint = Theme.TextFaint;
    public static readonly Color Ink = Theme.Background;

    public const float TITLE_SIZE = 40f;
    public const float HEADING_SIZE = 26f;
    public const float BODY_SIZE = 22f;
    public const float CAPTION_SIZE = 19f;

    /// <summary>Links in the blue of the headings rather than the toolkit's default.</summary>
    public static readonly RichTextOptions Text = new() { LinkColor = new TextColor(0x78, 0xBE, 0xFF) };

    /// <summary>Control tints on a dark ground: normal a little dimmed so the highlight can brighten.</summary>
    public static readonly ColorBlock Controls = new(
        Normal: new Color(0.88f, 0.88f, 0.88f),
        Highlighted: Color.White,
        Pressed: new Color(0.66f, 0.66f, 0.66f),
        Disabled: new Color(0.5f, 0.5f, 0.5f, 0.45f),
        FadeDuration: 0.08f);
}
