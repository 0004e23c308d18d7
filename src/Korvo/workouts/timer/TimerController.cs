/*
 * Drives a countdown from button clicks and the frame update. Awake loads the saved length and
 * wires the buttons; after that, clicks change _timerRunning and _timerPaused, and Update acts on
 * them by counting down, blinking or doing nothing. Outside a run _timerPaused stays true, and the
 * start, stop and time-up paths rely on that because they share one toggle, pauseOrResume.
 * _setTime is the chosen length and _timeLeft what remains of the current run, reset from _setTime
 * when the run ends. Construct has to come before Awake for the saved length to be found.
 */
using Korvo.Catalogue;
using Korvo.Engine.Audio;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using TarselAnalytics;

namespace Korvo.Training;

/// <summary>
/// The free-training countdown: a toggle reveals the time with plus and minus; tapping the time starts,
/// pauses and resumes it (a paused time blinks); the toggle stops it; when it runs out an alarm sounds. The
/// length last started is kept between runs. It counts on whatever the rest of the app does.
/// </summary>
public sealed class TimerController : Component
{
    public enum TimerToggleState
    {
        HIDDEN = 0,
        SHOWN = 1,
        STARTED = 2,
    }

    public const string SAVEDTIME_KEY = "TIMERTIMIN";
    public const string TEXT_FORMAT = "{0:0}:{1:00}";
    public const float STEP = 10f;

    public Button? _timerToggle;
    public Label? _timerToggleText;
    public Button? _timerDisplay;
    public Label? _timerDisplayText;
    public Button? _increaseTimeButton, _decreseTimeButton;
    public Image? _timerPlayPauseImage;
    public ISprite? _playSprite, _pauseSprite;
    public AudioSource? _alarmAudio;

    private float _setTime = 60f;
    private float _timeLeft;
    private bool _timerRunning;
    /// <summary>
    /// True while stopped as well as while paused, so the first pauseOrResume of a run turns it
    /// false and shows the pause sprite.
    /// </summary>
    private bool _timerPaused = true;
    private readonly float _blinkTime = 0.5f;
    private float _blinkingTime;
    private bool _timeVisible = true;
    private TimerToggleState _state;
    private IStoredPreferences? _preferences;
    /// <summary>
    /// In place until Construct replaces it, so timeUp can report without a null check.
    /// </summary>
    private IAnalyticsService _analytics = new DummyAnalyticsService();
    /// <summary>
    /// Kept as fields so that setToggleState hands over the same delegates at each change instead
    /// of making new ones.
    /// </summary>
    private readonly Action _show, _hide, _stop;
    /// <summary>
    /// The displayed time as minutes * 100 + seconds. No time from zero up gives -1, so the first
    /// text is written.
    /// </summary>
    private int _shownValue = -1;
    private static readonly Color Transparent = Color.White.WithAlpha(0f);

    public TimerController()
    {
        _show = showClicked;
        _hide = hideClicked;
        _stop = stopClicked;
    }

    public float SetTime => _setTime;
    public float TimeLeft => _timeLeft;
    public bool IsRunning => _timerRunning;
    public bool IsPaused => _timerPaused;
    public TimerToggleState ToggleState => _state;

    public void Construct(IStoredPreferences preferences, IAnalyticsService analytics)
    {
        _preferences = preferences;
        _analytics = analytics;
    }

    protected override void Awake()
    {
        // Without preferences or a saved value the length stays at 60 s.
        if (_preferences is { } p && p.HasKey(SAVEDTIME_KEY)) _setTime = p.GetFloat(SAVEDTIME_KEY, _setTime);
        showDisplay(false);
        setToggleState(TimerToggleState.HIDDEN);
        _timerDisplay?.OnClick.AddListener(displayClicked);
        _increaseTimeButton?.OnClick.AddListener(() => { click(); increaseTime(STEP); });
        _decreseTimeButton?.OnClick.AddListener(() => { click(); increaseTime(-STEP); });
        _timeLeft = _setTime;
        updateText();
    }

    protected override void Update()
    {
        if (!_timerRunning) return;
        if (!_timerPaused)
        {
            _timeLeft -= Time.DeltaTime;
            // Strictly below zero, so a remainder of exactly 0 still shows 0:00 for a frame.
            // timeUp redraws the text itself, hence the return.
            if (_timeLeft < 0f)
            {
                timeUp();
                return;
            }
            updateText();
            return;
        }
        // Running but paused: the colour switches each half second. _timeVisible holds what the
        // next switch will show, so with the starting values the first paused frame paints white
        // and the text turns transparent 0.5 s later.
        _blinkingTime -= Time.DeltaTime;
        if (_blinkingTime > 0f) return;
        _blinkingTime = _blinkTime;
        if (_timerDisplayText is not null) _timerDisplayText.Color = _timeVisible ? Color.White : Transparent;
        _timeVisible = !_timeVisible;
    }

    /// <summary>As the stop button, without the click sound and without changing the buttons.</summary>
    public void stopTimer()
    {
        _timerRunning = false;
        // Goes through the toggle so that the play sprite returns and startTimer finds
        // _timerPaused true. The text is not redrawn here; stopClicked does that through
        // updateInterface.
        if (!_timerPaused) pauseOrResume();
        _timeLeft = _setTime;
    }

    private void showClicked()
    {
        click();
        showDisplay(true);
        setToggleState(TimerToggleState.SHOWN);
    }

    private void hideClicked()
    {
        click();
        showDisplay(false);
        setToggleState(TimerToggleState.HIDDEN);
    }

    private void stopClicked()
    {
        click();
        stopTimer();
        updateInterface(false);
    }

    private void displayClicked()
    {
        click();
        if (_timerRunning) pauseOrResume();
        else startTimer();
        updateInterface(true);
    }

    private void startTimer()
    {
        // The length is stored only when a run starts: one changed with plus or minus but not
        // started is not saved.
        if (_preferences is { } p)
        {
            p.SetFloat(SAVEDTIME_KEY, _setTime);
            p.Save();
        }
        _timerRunning = true;
        if (_timerPaused) pauseOrResume();
    }

    private void pauseOrResume()
    {
        var wasPaused = _timerPaused;
        _timerPaused = !_timerPaused;
        if (_timerPlayPauseImage is not null) _timerPlayPauseImage.Sprite = wasPaused ? _pauseSprite : _playSprite;
        // A resume can fall in the transparent half of a blink, so the text is made white again.
        if (!_timerPaused && _timerDisplayText is not null) _timerDisplayText.Color = Color.White;
    }

    private void increaseTime(float seconds)
    {
        if (_timerRunning)
        {
            // During a run only the remaining time moves; _setTime, from which the next run
            // starts, is left alone.
            _timeLeft += seconds;
        }
        else
        {
            _setTime += seconds;
            // The floor is one step: 15 s minus 10 gives 5, which is raised to 10.
            if (_setTime < MathF.Abs(seconds)) _setTime = MathF.Abs(seconds);
            _timeLeft = _setTime;
        }
        updateText();
    }

    private void timeUp()
    {
        // Cleared before updateInterface, so that updateText shows the full length again instead
        // of the remainder.
        _timerRunning = false;
        if (!_timerPaused) pauseOrResume();
        _timeLeft = _setTime;
        _alarmAudio?.Play();
        updateInterface(false);
        _analytics.TimerElapsed(_setTime);
    }

    private void updateInterface(bool hideButtons)
    {
        setToggleState(hideButtons ? TimerToggleState.STARTED : TimerToggleState.SHOWN);
        showPlusMinus(!hideButtons);
        updateText();
    }

    private void updateText()
    {
        float value;
        if (_timerRunning)
        {
            value = _timeLeft;
        }
        else
        {
            if (_timerDisplayText is not null) _timerDisplayText.Color = Color.White;
            value = _setTime;
        }
        if (_timerDisplayText is null) return;
        // The whole value is rounded up first: rounding the seconds alone would show 59.5 s as "0:60".
        var total = (int)MathF.Ceiling(value);
        var minutes = total / 60;
        var seconds = total % 60;
        // A new text only when the shown second changes: the countdown makes no string per frame.
        var shown = minutes * 100 + seconds;
        // Seconds stay below 60, so the number is unique to the shown time: 1:05 gives 105 and
        // 10:05 gives 1005.
        if (shown == _shownValue) return;
        _shownValue = shown;
        _timerDisplayText.Text = string.Format(TEXT_FORMAT, minutes, seconds);
    }

    private void setToggleState(TimerToggleState state)
    {
        // Set before the null check, so ToggleState is right even without a toggle button.
        _state = state;
        if (_timerToggle is null) return;
        // One button has three jobs, so the previous handler must go first or a click would run
        // both. This also removes listeners that other code added to the button.
        _timerToggle.OnClick.RemoveAllListeners();
        switch (state)
        {
            case TimerToggleState.HIDDEN:
                setToggleText("Timer");
                _timerToggle.OnClick.AddListener(_show);
                break;
            case TimerToggleState.SHOWN:
                setToggleText("Hide");
                _timerToggle.OnClick.AddListener(_hide);
                break;
            default:
                setToggleText("Stop");
                _timerToggle.OnClick.AddListener(_stop);
                break;
        }
    }

    private void setToggleText(string text)
    {
        if (_timerToggleText is not null) _timerToggleText.Text = text;
    }

    private void showDisplay(bool show)
    {
        _timerDisplay?.SceneObject.SetActive(show);
        showPlusMinus(show);
    }

    private void showPlusMinus(bool show)
    {
        _increaseTimeButton?.SceneObject.SetActive(show);
        _decreseTimeButton?.SceneObject.SetActive(show);
    }

    private static void click() => MenuManager.instance?.PlayClickAudio();
}
