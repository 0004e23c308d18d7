using Korvo.Engine.Rendering;
using Korvo.Engine.Text;
using Korvo.Engine.UI;

namespace Korvo.Scenes.Gallery;

/// <summary>The gallery's dark look, in the colours of the app's other screens.</summary>
internal static class GalleryTheme
{
    public static readonly Color Background = Color.FromBytes(0x18, 0x1A, 0x1E);
    public static readonly Color Panel = Color.FromBytes(0x23, 0x26, 0x2C);
    public static readonly Color Inset = Color.FromBytes(0x2E, 0x32, 0x3A);
    public static readonly Color Raised = Color.FromBytes(0x3A, 0x3F, 0x48);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC4, 0x40);
    public static readonly Color Blue = Color.FromBytes(0x78, 0xBE, 0xFF);
    public static readonly Color Body = Color.FromBytes(0xE4, 0xE6, 0xEB);
    public static readonly Color Faint = Color.FromBytes(0x96, 0x9B, 0xA5);
    public static readonly Color Ink = Color.FromBytes(0x18, 0x1A, 0x1E);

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
