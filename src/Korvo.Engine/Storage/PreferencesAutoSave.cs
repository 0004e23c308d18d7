using Korvo.Engine.Hosting;

namespace Korvo.Engine.Storage;

/// <summary>
/// Saves the stored preferences soon after they change, so that a crash or a kill loses at most the
/// last moment: once the values have stood unsaved for <see cref="Delay"/> seconds of the app's real
/// time, one save writes them all. Never a save per frame: a failed save is tried again only after the
/// next change (and at quit, by whoever saves then).
/// </summary>
public sealed class PreferencesAutoSave(StoredPreferences preferences) : IFrameStep
{
    /// <summary>Seconds between the first unsaved change and the save; changes meanwhile join it.</summary>
    public const double Delay = 0.5;

    private int _handledChanges = preferences.ChangeCount;
    private double _changedAt = double.NaN;

    public void RunStep(Game game)
    {
        var changes = preferences.ChangeCount;
        if (changes == _handledChanges) return;
        var now = game.Time.UnscaledTime;
        if (double.IsNaN(_changedAt)) _changedAt = now;
        if (now - _changedAt < Delay - 1e-9) return;
        _handledChanges = changes;
        _changedAt = double.NaN;
        preferences.Save();
    }
}
