using Korvo.Engine.Rendering3D;

namespace Korvo.Engine.Quality;

/// <summary>One named graphics quality level and what it lets the 3D drawing cost.</summary>
public sealed record QualityLevel(string Name, RenderDetail Detail);

/// <summary>
/// The engine's graphics quality: an ordered list of named levels (0 the cheapest) with the one in use,
/// and the target frame rate that the window host holds the loop to. A change applies from the next
/// frame drawn; nothing is rebuilt, so switching while running costs no pause.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>The frame-rate caps offered to users; <see cref="Uncapped"/> draws as fast as the machine can.</summary>
    public static readonly IReadOnlyList<int> OfferedFrameRates = [30, 40, 50, 60, Uncapped];

    public const int Uncapped = 0;

    private readonly QualityLevel[] _levels;
    private readonly string[] _names;
    private int _level;
    private int _targetFrameRate = 60;

    public QualitySettings() : this(QualityPresets.Standard) { }

    public QualitySettings(IReadOnlyList<QualityLevel> levels)
    {
        if (levels.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(levels));
        _levels = levels.ToArray();
        _names = _levels.Select(l => l.Name).ToArray();
        _level = _levels.Length - 1;
    }

    /// <summary>The levels' names, lowest first.</summary>
    public IReadOnlyList<string> Names => _names;

    public int Count => _levels.Length;

    public IReadOnlyList<QualityLevel> Levels => _levels;

    /// <summary>The index of the level in use, 0 to <see cref="Count"/> − 1.</summary>
    public int Level => _level;

    public QualityLevel Current => _levels[_level];

    /// <summary>What the level in use lets the 3D drawing cost.</summary>
    public RenderDetail Detail => _levels[_level].Detail;

    /// <summary>Frames per second the loop is held to; <see cref="Uncapped"/> (or below) for no cap.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            var rate = Math.Max(Uncapped, value);
            if (rate == _targetFrameRate) return;
            _targetFrameRate = rate;
            Changed?.Invoke();
        }
    }

    /// <summary>Raised after the level or the target frame rate changed.</summary>
    public event Action? Changed;

    /// <summary>Uses the level at <paramref name="index"/>, kept within the list.</summary>
    public void SetQualityLevel(int index)
    {
        var level = Math.Clamp(index, 0, _levels.Length - 1);
        if (level == _level) return;
        _level = level;
        Changed?.Invoke();
    }

    public void IncreaseLevel() => SetQualityLevel(_level + 1);

    public void DecreaseLevel() => SetQualityLevel(_level - 1);

    /// <summary>The index of the level with this name, or −1.</summary>
    public int IndexOf(string name) => Array.FindIndex(_names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
}
