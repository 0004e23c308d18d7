using Korvo.Engine.Rendering;

namespace Korvo.Engine.UI.Notices;

/// <summary>How the toast, alert, activity indicator and share sheet look; the application sets its theme's values.</summary>
public sealed record NoticeLook
{
    public Color Dimmer { get; init; } = Color.FromBytes(0, 0, 0, 150);
    public Color Box { get; init; } = Color.FromBytes(40, 44, 52, 250);
    public Color Button { get; init; } = Color.FromBytes(64, 70, 82);
    public Color Accent { get; init; } = Color.FromBytes(232, 88, 60);
    public Color Text { get; init; } = Color.White;

    /// <summary>A toast stands out from the boxes it may lie over.</summary>
    public Color ToastBackground { get; init; } = Color.FromBytes(232, 234, 238, 245);
    public Color ToastText { get; init; } = Color.FromBytes(24, 26, 30);

    /// <summary>Text on an accent-coloured button.</summary>
    public Color AccentText { get; init; } = Color.White;
    public Color TextFaint { get; init; } = Color.FromBytes(190, 194, 204);
    public float TitleSize { get; init; } = 40f;
    public float BodySize { get; init; } = 32f;
    public float SmallSize { get; init; } = 26f;
    public float Corner { get; init; } = 18f;
}
