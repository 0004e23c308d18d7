/*
 * Mirrors four stored cue flags in toggles: a flip writes its flag at once, and refresh copies the
 * flags back on Awake and at each opening. Construct supplies the settings; without them, flips
 * and refreshes change nothing. The done button only hides the panel.
 */
using Korvo.Core;
using Korvo.Engine.Scenes;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;

namespace Korvo.Training;

/// <summary>The switches of the training cues, each kept in the stored settings as soon as it is flipped.</summary>
public sealed class CueSettingsPanel : Component
{
    public const string TITLE = "Sound cues";

    // Set by the scene's assembly.
    public Toggle? _beeps, _endSounds, _halfTime, _tenSeconds;
    public Button? _doneButton;

    private UserSettings? _settings;

    public void Construct(UserSettings settings) => _settings = settings;

    public bool IsShowing => SceneObject.ActiveInHierarchy;

    public void Show(bool show)
    {
        SceneObject.SetActive(show);
        if (show) refresh();
    }

    protected override void Awake()
    {
        bind(_beeps, () => _settings?.CueBeeps);
        bind(_endSounds, () => _settings?.CueEndSounds);
        bind(_halfTime, () => _settings?.CueHalfTime);
        bind(_tenSeconds, () => _settings?.CueTenSeconds);
        _doneButton?.OnClick.AddListener(() => Show(false));
        refresh();
    }

    private void refresh()
    {
        if (_settings is not { } s) return;
        // Set without notifying, so that loading a value does not run the listener that writes it
        // back.
        _beeps?.SetIsOnWithoutNotify(s.CueBeeps.Value);
        _endSounds?.SetIsOnWithoutNotify(s.CueEndSounds.Value);
        _halfTime?.SetIsOnWithoutNotify(s.CueHalfTime.Value);
        _tenSeconds?.SetIsOnWithoutNotify(s.CueTenSeconds.Value);
    }

    /// <summary>
    /// The flag is looked up at each flip, so settings given after Awake still count.
    /// </summary>
    private static void bind(Toggle? toggle, Func<StoredFlag?> flag) =>
        toggle?.OnValueChanged.AddListener(on =>
        {
            if (flag() is { } f) f.Value = on;
        });
}
