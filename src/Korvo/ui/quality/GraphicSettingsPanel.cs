using System.Collections;
using Korvo.Catalogue;
using Korvo.Engine.Quality;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Tarsel.Config;
using TarselAnalytics;
using Keys = Tarsel.Config.PP.QualitySettings;

namespace Korvo.UI;

/// <summary>
/// The graphics panel, opened from the settings: the user steps through the combinations of quality level and
/// frame-rate cap, each applied at once, while a demonstration move plays behind the panel and a coloured line
/// shows the measured frame rate against the cap. Apply stores the choice over the recommendation; cancel puts
/// the stored setting back. While the first-start search still runs the panel only asks the user to wait.
/// </summary>
public sealed class GraphicSettingsPanel : TarselPopup
{
    public const float FREQ = 0.5f;
    public const int LOWEST_CAP = 30;
    public const int HIGHEST_CAP = 60;

    public Button? _increaseButton, _decreaseButton, _applyButton, _cancelButton;
    public Label? _infoLabel, _qualityLevelLabel;
    public SceneObject? _qualitySelectorObject;
    public QualityScaler? _qualityScaler;

    /// <summary>The title bar and the hint, hidden while the panel shows the demonstration.</summary>
    public SceneObject[] _titleAndHintBar = [];

    /// <summary>The menu's list of buttons, hidden like the title bar.</summary>
    public SceneObject? _menuList;

    /// <summary>The colour names of the frame-rate line: far below the cap, below it, at it.</summary>
    public string[] _perfColors = ["red", "orange", "green"];

    private int _currentFPS;
    private bool _fpsCounterEnabled;
    private MenuManager? _menuManager;
    private int _nrOfQualityLevels;
    private int _fpsIncreaseValue = 30;
    private int _recommendedQualityLevel = -1;
    private int _recommendedFramerate = -1;
    private string _perfColor = "black";
    private int _targetFPS, _perfPercentage;
    private IAnalyticsService _analytics = new DummyAnalyticsService();
    private IStoredPreferences? _preferences;
    private Routine? _frameRateLine, _waitForSearch;
    private readonly WaitForSecondsRealtime _sample = new(FREQ);
    private readonly WaitForSecondsRealtime _afterSearch = new(1f);
    private bool[] _hiddenWasActive = [];
    private bool _open;
    private int _levelWhenOpened, _capWhenOpened;
    private int _shownFPS = -1, _shownTarget = -1;

    public void Construct(IAnalyticsService analytics, IStoredPreferences preferences)
    {
        _analytics = analytics;
        _preferences = preferences;
    }

    public int CurrentFPS => _currentFPS;
    public bool FrameRateLineRunning => _fpsCounterEnabled;
    public int RecommendedQualityLevel => _recommendedQualityLevel;
    public int RecommendedFramerate => _recommendedFramerate;
    public string PerfColor => _perfColor;
    public int PerfPercentage => _perfPercentage;

    private QualitySettings quality => Game.Quality;

    private bool searching => _qualityScaler is { IsSearching: true };

    protected override void Awake()
    {
        base.Awake();
        _nrOfQualityLevels = quality.Count;
        _increaseButton?.OnClick.AddListener(increaseClicked);
        _decreaseButton?.OnClick.AddListener(decreaseClicked);
        _applyButton?.OnClick.AddListener(Apply);
        _cancelButton?.OnClick.AddListener(Cancel);
    }

    public override void Show(bool animated = true)
    {
        // The panel is made before the menu, so the menu is found when the panel is first shown.
        _menuManager ??= Game.FindObjectOfType<MenuManager>(includeInactive: true);
        if (_applyButton is not null) _applyButton.Interactable = false;
        base.Show(animated);
        _open = true;
        _levelWhenOpened = quality.Level;
        _capWhenOpened = quality.TargetFrameRate;
        _analytics.ScreenVisit(Korvo_Events.Screens.QUALITY_SETTINGS);
        setUpBackground(entering: true);
        if (!searching)
        {
            showControls();
            return;
        }
        _qualitySelectorObject?.SetActive(false);
        if (_infoLabel is not null) _infoLabel.Text = SettingsScreen.Graphics.WHILE_OPTIMIZING;
        _waitForSearch = StartRoutine(waitForSearch());
    }

    public override void Hide(bool animated = true)
    {
        if (!_open)
        {
            base.Hide(animated);
            return;
        }
        _open = false;
        StopRoutine(_frameRateLine);
        StopRoutine(_waitForSearch);
        _frameRateLine = _waitForSearch = null;
        _fpsCounterEnabled = false;
        base.Hide(animated);
        _analytics.LeftScreen(Korvo_Events.Screens.SETTINGS);
        // The move behind is put back before the settings reopen, so that they pause it.
        setUpBackground(entering: false);
        _menuManager?.ShowSettings(true, false);
    }

    /// <summary>Stores the combination in use as the user's choice and closes.</summary>
    public void Apply()
    {
        if (_preferences is not null)
        {
            _preferences.SetInt(Keys.USERSET_QUALITY_PREFS_ID, quality.Level);
            _preferences.SetInt(Keys.USERSET_FPS_CAP_ID, quality.TargetFrameRate);
            _preferences.Save();
        }
        _analytics.SetQualitySetting(quality.Level, quality.TargetFrameRate, true);
        Hide(true);
    }

    /// <summary>Puts the stored setting back (the user's steps are undone) unless a search still runs, and closes.</summary>
    public void Cancel()
    {
        if (!searching)
        {
            if (_qualityScaler is not null && hasStoredSetting()) _qualityScaler.ApplyQualitySettings();
            else
            {
                // Nothing stored to go back to: the setting the panel opened with.
                quality.SetQualityLevel(_levelWhenOpened);
                quality.TargetFrameRate = _capWhenOpened;
            }
        }
        Hide(true);
    }

    private bool hasStoredSetting() => _preferences is { } p &&
        (p.HasKey(Keys.RECOMMENDED_QUALITY_PREFS_ID) || p.HasKey(Keys.USERSET_QUALITY_PREFS_ID));

    private IEnumerator waitForSearch()
    {
        while (searching) yield return null;
        yield return _afterSearch;
        if (_infoLabel is not null) _infoLabel.Text = "";
        _waitForSearch = null;
        showControls();
    }

    private void showControls()
    {
        readRecommendation();
        _qualitySelectorObject?.SetActive(true);
        refreshSelector();
        StopRoutine(_frameRateLine);
        _frameRateLine = StartRoutine(frameRateLine());
    }

    private void readRecommendation()
    {
        _recommendedQualityLevel = _preferences?.GetInt(Keys.RECOMMENDED_QUALITY_PREFS_ID, -1) ?? -1;
        _recommendedFramerate = ShownRecommendedFramerate(_preferences?.GetInt(Keys.RECOMMENDED_FPS_CAP_PREFS_ID, -1) ?? -1);
    }

    /// <summary>The panel offers caps of 30 and 60 only: a recommendation below 60 is marked at 30.</summary>
    public static int ShownRecommendedFramerate(int stored) => stored is >= 0 and < HIGHEST_CAP ? LOWEST_CAP : stored;

    /// <summary>The selector's text: level name, cap and a star on the recommended combination.</summary>
    public static string LevelLabel(string levelName, int level, int cap, int recommendedLevel, int recommendedCap) =>
        levelName + " - " + cap + " " + (level == recommendedLevel && cap == recommendedCap ? "*" : "");

    private void refreshSelector()
    {
        var level = quality.Level;
        var cap = quality.TargetFrameRate;
        if (_qualityLevelLabel is not null)
            _qualityLevelLabel.Text = LevelLabel(quality.Names[level], level, cap, _recommendedQualityLevel, _recommendedFramerate);
        if (_increaseButton is not null) _increaseButton.Interactable = !(level + 1 >= _nrOfQualityLevels && cap >= HIGHEST_CAP);
        if (_decreaseButton is not null) _decreaseButton.Interactable = !(level <= 0 && cap <= LOWEST_CAP);
    }

    private void increaseClicked()
    {
        if (_applyButton is not null) _applyButton.Interactable = true;
        var (level, cap) = StepUp(quality.Level, quality.TargetFrameRate, _nrOfQualityLevels, _fpsIncreaseValue);
        quality.SetQualityLevel(level);
        quality.TargetFrameRate = cap;
        refreshSelector();
    }

    private void decreaseClicked()
    {
        if (_applyButton is not null) _applyButton.Interactable = true;
        var (level, cap) = StepDown(quality.Level, quality.TargetFrameRate, _fpsIncreaseValue);
        quality.SetQualityLevel(level);
        quality.TargetFrameRate = cap;
        refreshSelector();
    }

    /// <summary>
    /// The next combination up in the walk (level 0, 30), (0, 60), (1, 30), … A cap between the two (a search
    /// may recommend 40 or 50) goes to 60 rather than past it.
    /// </summary>
    public static (int Level, int Cap) StepUp(int level, int cap, int levels, int step = HIGHEST_CAP - LOWEST_CAP)
    {
        if (cap < HIGHEST_CAP) return (level, Math.Min(HIGHEST_CAP, cap + step));
        return level + 1 < levels ? (level + 1, LOWEST_CAP) : (level, cap);
    }

    /// <summary>The combination below in the same walk; a cap between the two goes to 30 rather than under it.</summary>
    public static (int Level, int Cap) StepDown(int level, int cap, int step = HIGHEST_CAP - LOWEST_CAP)
    {
        if (cap > LOWEST_CAP) return (level, Math.Max(LOWEST_CAP, cap - step));
        return level > 0 ? (level - 1, HIGHEST_CAP) : (level, cap);
    }

    /// <summary>The share of the cap reached, in whole percent; an uncapped loop counts as reaching it.</summary>
    public static int Percentage(int measured, int cap) => cap > 0 ? (int)(100L * measured / cap) : 100;

    /// <summary>The colour index of a percentage: 0 below 34, 1 from 34 to 65, 2 from 66.</summary>
    public static int ColourIndex(int percentage) => percentage < 34 ? 0 : percentage < 66 ? 1 : 2;

    private IEnumerator frameRateLine()
    {
        _fpsCounterEnabled = true;
        _shownFPS = _shownTarget = -1;
        while (true)
        {
            var frames = Time.FrameCount;
            var since = Time.RealtimeSinceStartup;
            _sample.Seconds = FREQ;
            yield return _sample;
            _currentFPS = DisplayFPS.FrameRate(Time.FrameCount - frames, Time.RealtimeSinceStartup - since);
            showFrameRate(_currentFPS, quality.TargetFrameRate);
        }
    }

    private void showFrameRate(int measured, int target)
    {
        _targetFPS = target;
        _perfPercentage = Percentage(measured, target);
        _perfColor = _perfColors[Math.Clamp(ColourIndex(_perfPercentage), 0, _perfColors.Length - 1)];
        // The line is built again only when what it says changed.
        if (measured == _shownFPS && target == _shownTarget) return;
        _shownFPS = measured;
        _shownTarget = target;
        if (_infoLabel is not null)
            _infoLabel.Text = string.Format(SettingsScreen.Graphics.PERF_FORMAT, measured, target, _perfColor, _perfPercentage);
    }

    /// <summary>The move behind the panel: the title bar, hint and list make way for the demonstration, and come back.</summary>
    private void setUpBackground(bool entering)
    {
        var hidden = hiddenObjects();
        if (entering)
        {
            _hiddenWasActive = new bool[hidden.Length];
            for (var i = 0; i < hidden.Length; i++)
            {
                _hiddenWasActive[i] = hidden[i].ActiveSelf;
                hidden[i].SetActive(false);
            }
            _menuManager?.SetMoveForGraphicsSettingsPanel(false);
            return;
        }
        for (var i = 0; i < hidden.Length && i < _hiddenWasActive.Length; i++) hidden[i].SetActive(_hiddenWasActive[i]);
        _menuManager?.SetMoveForGraphicsSettingsPanel(true);
    }

    private SceneObject[] hiddenObjects() => _menuList is null ? _titleAndHintBar : [.. _titleAndHintBar, _menuList];
}
