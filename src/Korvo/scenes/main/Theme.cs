/*
 * Holds the palette, text sizes and corner radius that the screen builders read, so that a change
 * here reaches the screens without touching their layout code. Notices maps the same values onto
 * the engine's notice look and builds a new object at each read, so changing a look already handed
 * out leaves the next one as it was.
 */
using Korvo.Engine.Rendering;

namespace Korvo.Scenes;

/// <summary>The colours and sizes of the app's screens, in one place.</summary>
public static class Theme
{
    public static readonly Color Background = Color.FromBytes(24, 26, 30);
    public static readonly Color Panel = Color.FromBytes(35, 38, 44);
    public static readonly Color PanelRaised = Color.FromBytes(46, 50, 58);
    public static readonly Color PanelPressed = Color.FromBytes(58, 63, 73);
    public static readonly Color Divider = Color.FromBytes(60, 64, 72);
    public static readonly Color Text = Color.FromBytes(228, 230, 235);
    public static readonly Color TextFaint = Color.FromBytes(150, 155, 165);
    public static readonly Color Accent = Color.FromBytes(255, 196, 64);
    public static readonly Color AccentDark = Color.FromBytes(196, 140, 24);
    public static readonly Color Blue = Color.FromBytes(120, 190, 255);
    public static readonly Color Heart = Color.FromBytes(235, 72, 88);
    /// <summary>
    /// The fourth byte is the alpha: 150 of 255 leaves the screen beneath about 41 percent visible.
    /// </summary>
    public static readonly Color Shade = Color.FromBytes(0, 0, 0, 150);

    /// <summary>
    /// Both the width of the running workout's side panel and the left inset of its cue area, so
    /// the two meet without a gap.
    /// </summary>
    public const float MenuWidth = 640f;
    public const float RowHeight = 96f;
    public const float BodySize = 34f;
    public const float SmallSize = 26f;
    public const float TitleSize = 44f;
    public const float Corner = 14f;

    /// <summary>The look of the engine's toast, alert, activity indicator and share sheet.</summary>
    public static Engine.UI.Notices.NoticeLook Notices => new()
    {
        Dimmer = Shade,
        Box = Panel.WithAlpha(0.98f),
        Button = PanelRaised,
        Accent = Accent,
        AccentText = Background,
        ToastBackground = Text.WithAlpha(0.96f),
        ToastText = Background,
        Text = Text,
        TextFaint = TextFaint,
        TitleSize = TitleSize,
        BodySize = BodySize,
        SmallSize = SmallSize,
        Corner = Corner,
    };
}
