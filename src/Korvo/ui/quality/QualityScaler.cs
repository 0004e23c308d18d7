using System.Collections;
using Korvo.Core;
using Korvo.Engine.Quality;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;
using Korvo.Engine.Storage;
using TarselAnalytics;
using Keys = Tarsel.Config.PP.QualitySettings;

namespace Korvo.UI;

/// <summary>
/// Finds the graphics setting a machine sustains. On the first start it measures the frame rate for about
/// five seconds at a time and steps the frame-rate cap (30 to 60) and the quality level up or down, until it
/// reaches an end of the levels or has gone both ways; the result is stored as the recommendation. Later
/// starts only apply the stored setting. Its object is active exactly while a search runs.
/// </summary>
public sealed class QualityScaler : Component
{
    public const float MEASUREMENT_SECONDS = 5f;

    /// <summary>The highest level the search may reach.</summary>
    public int highestQualityLevel;

    public DisplayFPS? _fpsCounter;

    private int _savedTargetFPS = -1;
    private int _savedQualityLevel = -1;
    private bool _bestQualityFound;
    private int _averageFPS;
    private int _fpsIncreaseValue = 10;
    private bool _qualityLevelWasIncreased, _qualityLevelWasDecreased;
    private bool _capWasRaised, _capWasLowered;
    private IAnalyticsService _analytics = new DummyAnalyticsService();
    private IStoredPreferences? _preferences;
    private readonly WaitForSeconds _sampleWait = new(0.5f);

    public void Construct(IAnalyticsService analytics, IStoredPreferences preferences)
    {
        _analytics = analytics;
        _preferences = preferences;
    }

    /// <summary>The level a first start's search begins at: half-way up.</summary>
    public static int SearchStartLevel(int highestLevel) => highestLevel / 2;

    /// <summary>A search is under way.</summary>
    public bool IsSearching => SceneObject.ActiveInHierarchy;

    public bool BestQualityFound => _bestQualityFound;

    /// <summary>The average frame rate of the last measurement.</summary>
    public int AverageFPS => _averageFPS;

    public int SavedQualityLevel => _savedQualityLevel;
    public int SavedTargetFPS => _savedTargetFPS;

    private QualitySettings quality => Game.Quality;

    protected override void OnEnable()
    {
        var preferences = _preferences;
        // A stored choice of the user's settles it as well as a recommendation does.
        if (preferences is null || preferences.HasKey(Keys.RECOMMENDED_QUALITY_PREFS_ID) || preferences.HasKey(Keys.USERSET_QUALITY_PREFS_ID))
        {
            ApplyQualitySettings();
            return;
        }
        if (preferences.HasKey(Keys.QUALITY_SCALER_STARTED))
        {
            TarselLog.Performance.LogWarning("QualityScaler: App possibly crashed last run. Saving current settings as recommended values.");
            settleAfterInterruptedSearch(preferences);
            bestQualityWasFound();
            return;
        }
        _fpsCounter ??= Game.FindObjectOfType<DisplayFPS>();
        if (_fpsCounter is null)
        {
            TarselLog.Performance.LogWarning("No fps counter was found in the scene, qualityScaler will be disabled");
            SceneObject.SetActive(false);
            return;
        }
        quality.TargetFrameRate = 30;
        quality.SetQualityLevel(SearchStartLevel(highestQualityLevel));
        StartRoutine(search(preferences, _fpsCounter));
    }

    /// <summary>
    /// Puts the stored setting into effect (the user's choice over the recommendation) and settles. The panel's
    /// cancel uses it too, to undo the user's unsaved steps.
    /// </summary>
    public void ApplyQualitySettings()
    {
        if (_preferences is not null) StoredQuality.Apply(_preferences, quality);
        // Settled whether or not a frame-rate cap was stored: a scaler left active would keep the graphics
        // panel waiting for a search that never runs.
        bestQualityWasFound(save: false);
    }

    private IEnumerator search(IStoredPreferences preferences, DisplayFPS counter)
    {
        while (true)
        {
            preferences.SetInt(Keys.QUALITY_SCALER_STARTED, 0);
            preferences.SetInt(Keys.QUALITY_SCALER_MEASURING, quality.Level);
            preferences.Save();
            while (counter.FramesPerSec <= 0) yield return null;
            // The counter's last sample may hold frames drawn before the setting changed: the measurement starts
            // with the first sample taken wholly under the new setting.
            var settled = counter.Samples + 2;
            while (counter.Samples < settled) yield return null;
            TarselLog.Performance.Log("Starting Measurement for {0} - tFPS {1}", quality.Level, quality.TargetFrameRate);

            var interval = counter.frequency > 0f ? counter.frequency : 0.5f;
            var samples = Math.Max(1, (int)MathF.Round(MEASUREMENT_SECONDS / interval, MidpointRounding.AwayFromZero));
            _sampleWait.Seconds = interval;
            var sum = 0;
            for (var i = 0; i < samples; i++)
            {
                sum += counter.FramesPerSec;
                yield return _sampleWait;
            }
            _averageFPS = sum / samples;
            TarselLog.Performance.Log("Measured {0} fps on average", _averageFPS);
            Adjust(_averageFPS);
            if (_bestQualityFound || !IsSearching) yield break;
        }
    }

    /// <summary>Removes the marker of a search under way, as an orderly quit during the search does.</summary>
    public void ForgetUnfinishedSearch()
    {
        if (_preferences is not { } preferences || !preferences.HasKey(Keys.QUALITY_SCALER_STARTED)) return;
        preferences.DeleteKey(Keys.QUALITY_SCALER_STARTED);
        preferences.DeleteKey(Keys.QUALITY_SCALER_MEASURING);
        preferences.Save();
    }

    /// <summary>One step of the search after a measurement of <paramref name="averageFPS"/> at the current setting.</summary>
    public void Adjust(int averageFPS)
    {
        var target = quality.TargetFrameRate;
        var difference = averageFPS - target;
        if (difference < -4)
        {
            if (difference < -10 || target <= 30) lowerQuality();
            else lowerCap();
        }
        else
        {
            if (difference > 8 || target >= 60) raiseQuality();
            else raiseCap();
        }
        if (!_bestQualityFound && _qualityLevelWasIncreased && _qualityLevelWasDecreased) bestQualityWasFound();
    }

    // A rate between two caps would otherwise send the cap up and down for ever: once the cap has moved both
    // ways on a level, the search settles on the lower of the two, the one that was held.
    private void raiseCap()
    {
        if (_capWasLowered)
        {
            bestQualityWasFound();
            return;
        }
        quality.TargetFrameRate += _fpsIncreaseValue;
        _capWasRaised = true;
    }

    private void lowerCap()
    {
        quality.TargetFrameRate = Math.Max(30, quality.TargetFrameRate - _fpsIncreaseValue);
        if (_capWasRaised)
        {
            bestQualityWasFound();
            return;
        }
        _capWasLowered = true;
    }

    private void levelChanged() => _capWasRaised = _capWasLowered = false;

    private void raiseQuality()
    {
        if (quality.Level >= highestQualityLevel)
        {
            bestQualityWasFound();
            return;
        }
        TarselLog.Performance.Log("Increasing Quality");
        quality.IncreaseLevel();
        quality.TargetFrameRate = 30;
        _qualityLevelWasIncreased = true;
        levelChanged();
    }

    private void lowerQuality()
    {
        if (quality.Level <= 0)
        {
            // Nothing cheaper to draw: a lower cap is what is left to hold, down to the lowest.
            if (quality.TargetFrameRate > 30) lowerCap();
            else bestQualityWasFound();
            return;
        }
        TarselLog.Performance.Log("Decreasing Quality");
        quality.DecreaseLevel();
        quality.TargetFrameRate = 60;
        _qualityLevelWasDecreased = true;
        levelChanged();
    }

    /// <summary>
    /// A search that did not finish leaves the setting it was measuring, which may be what brought the app
    /// down. The level below it at the lowest cap is kept rather than the engine's default (the highest level):
    /// settling on the most demanding setting after a failure would repeat it at every start.
    /// </summary>
    private void settleAfterInterruptedSearch(IStoredPreferences preferences)
    {
        if (!preferences.HasKey(Keys.QUALITY_SCALER_MEASURING)) return;
        var measured = preferences.GetInt(Keys.QUALITY_SCALER_MEASURING);
        quality.SetQualityLevel(Math.Clamp(measured - 1, 0, Math.Max(0, highestQualityLevel)));
        quality.TargetFrameRate = 30;
    }

    private void bestQualityWasFound(bool save = true)
    {
        var preferences = _preferences;
        if (save)
        {
            _savedTargetFPS = quality.TargetFrameRate;
            _savedQualityLevel = quality.Level;
            _bestQualityFound = true;
            if (preferences is not null)
            {
                preferences.SetInt(Keys.RECOMMENDED_QUALITY_PREFS_ID, _savedQualityLevel);
                preferences.SetInt(Keys.RECOMMENDED_FPS_CAP_PREFS_ID, _savedTargetFPS);
                // The marker says a search is under way; this one is over.
                preferences.DeleteKey(Keys.QUALITY_SCALER_STARTED);
                preferences.DeleteKey(Keys.QUALITY_SCALER_MEASURING);
                preferences.Save();
            }
        }
        else
        {
            _savedTargetFPS = quality.TargetFrameRate;
            _savedQualityLevel = quality.Level;
        }
        TarselLog.Performance.Log("Best Quality Setting found! QualityLevel: {0} TargetFramerate: {1}", quality.Level, quality.TargetFrameRate);
        if (save) _analytics.SetQualitySetting(quality.Level, quality.TargetFrameRate, false);
        _qualityLevelWasIncreased = false;
        _qualityLevelWasDecreased = false;
        levelChanged();
        SceneObject.SetActive(false);
    }
}
