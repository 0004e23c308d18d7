namespace Korvo.Engine.UI.Icons;

/// <summary>The icons drawn by <see cref="Icons"/>.</summary>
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
    Workouts,
    News,
    ChevronUp,
    ChevronDown,
    DifficultyEasy,
    DifficultyMedium,
    DifficultyHard,
    DifficultyWorldClass,
}
