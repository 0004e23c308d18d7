namespace Korvo.Engine.UI.Icons;

/// <summary>The engine's own icons, drawn by <see cref="Icons"/>; an application adds its own as <see cref="IconDesign"/>s.</summary>
public enum IconKind
{
    Play,
    Pause,
    RotateLeft,
    RotateRight,
    Speed,
    Maximise,
    Minimise,
    HeartOutline,
    HeartFilled,
    StarEmpty,
    StarFilled,
    Gear,
    BackArrow,
    Share,
    Close,
    Check,
    Info,
    Timer,
    ChevronUp,
    ChevronDown,
}
