/*
 * Drives a star-rating popup whose state is the selected star count and whether the background is
 * expanded. Star clicks go through OnStarButtonClicked, which redraws the stars and texts and
 * starts the expansion that finally reveals the submit button. Submitting stores the rating and
 * opens a link, while hiding stores a pending rating and resets the panel. Both use storeRating,
 * which skips an unchanged value, so submitting and then hiding reports once. Construct supplies
 * the analytics and preferences these paths use.
 */
using System.Collections;
using Korvo.Core;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Share;
using Tarsel.Config;
using TarselAnalytics;

namespace Korvo.UI;

/// <summary>
/// One to five stars: five lead to the store's rating page, fewer to a feedback mail naming the stars and
/// the version. The stars are stored per app version and reported when they change.
/// </summary>
public sealed class RatePanel : TarselPopup
{
    public const float EXPAND_TIME = 0.2f;
    public const string NO_RATING_ERROR = "Something went wrong. Rating can't be 0!";

    public float _collapsedHeight = 285f;
    public float _expandedHeight = 372f;
    public RectTransform? _background;
    public Button? _submitBtn;
    public Label? _instructionLabel;
    public Button[] _starButtonsInOrder = [];
    public ISprite? _filledStar, _emptyStar;

    private Label? _submitBtn_Label;
    /// <summary>
    /// Set when the expansion starts, not when it ends, so it is already true while the height is
    /// still growing.
    /// </summary>
    private bool _backgroundExpanded;
    /// <summary>
    /// Between 0 and 5, where 0 means no star is chosen.
    /// </summary>
    private int _selectedRating;
    private IAnalyticsService _analytics = new DummyAnalyticsService();
    private IStoredPreferences? _preferences;

    public int SelectedRating => _selectedRating;
    public bool BackgroundExpanded => _backgroundExpanded;

    public void Construct(IAnalyticsService analytics, IStoredPreferences preferences)
    {
        _analytics = analytics;
        _preferences = preferences;
    }

    protected override void Awake()
    {
        base.Awake();
        _submitBtn_Label = _submitBtn?.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        _submitBtn?.OnClick.AddListener(submit);
        for (var i = 0; i < _starButtonsInOrder.Length; i++)
        {
            // Each listener needs its own copy: the loop variable is shared by the lambdas and
            // would hold the array's length by the time of a click.
            var stars = i + 1;
            _starButtonsInOrder[i].OnClick.AddListener(() => OnStarButtonClicked(stars));
        }
        _submitBtn?.SceneObject.SetActive(false);
        _instructionLabel?.SceneObject.SetActive(false);
        // Zero stars is the reset state: empty stars, low-rating texts and the collapsed height.
        OnStarButtonClicked(0);
    }

    /// <summary>
    /// The version is part of the key, so a rating stored under one version is not found under
    /// another.
    /// </summary>
    public static string RatingKey => string.Format(PP.USER_RATED_VERSION_FORMAT, AppRuntime.Facts.Version);

    public void OnStarButtonClicked(int starRating)
    {
        var n = Math.Clamp(starRating, 0, 5);
        for (var i = 0; i < _starButtonsInOrder.Length; i++)
        {
            if (_starButtonsInOrder[i].TargetGraphic is Image star) star.Sprite = i < n ? _filledStar : _emptyStar;
        }
        var high = n == 5;
        if (_submitBtn_Label is not null) _submitBtn_Label.Text = high ? SettingsScreen.Rate.HIGH_RATING_BTN_LABEL : SettingsScreen.Rate.LOW_RATING_BTN_LABEL;
        if (_instructionLabel is not null) _instructionLabel.Text = high ? SettingsScreen.Rate.HIGH_RATING : SettingsScreen.Rate.LOW_RATING;
        _selectedRating = n;
        if (n > 0)
        {
            StartRoutine(expand());
            return;
        }
        setHeight(_collapsedHeight);
        _backgroundExpanded = false;
    }

    public override void Hide(bool animated = true)
    {
        _analytics.LeftScreen(Korvo_Events.Screens.SETTINGS);
        base.Hide(animated);
        // Stars chosen but not sent still count as the user's rating.
        if (_selectedRating is >= 1 and <= 5) storeRating(_selectedRating);
        _submitBtn?.SceneObject.SetActive(false);
        _instructionLabel?.SceneObject.SetActive(false);
        // Must follow the storing above, because the reset clears the selected rating.
        OnStarButtonClicked(0);
    }

    private IEnumerator expand()
    {
        // A further star click during or after the expansion ends here, so the animation neither
        // restarts nor runs twice.
        if (_backgroundExpanded) yield break;
        _backgroundExpanded = true;
        var elapsed = 0f;
        while (elapsed < EXPAND_TIME)
        {
            elapsed += Time.UnscaledDeltaTime;
            // Linear in unscaled time: with heights 285 and 372, 0.1 of 0.2 seconds gives 328.5.
            // The Min keeps a long last frame from overshooting the expanded height.
            setHeight(_collapsedHeight + (_expandedHeight - _collapsedHeight) * Math.Min(1f, elapsed / EXPAND_TIME));
            yield return null;
        }
        // A reset during the expansion collapsed the panel again: it stays collapsed.
        if (!_backgroundExpanded) yield break;
        _submitBtn?.SceneObject.SetActive(true);
        _instructionLabel?.SceneObject.SetActive(true);
    }

    private void setHeight(float height)
    {
        if (_background is not null) _background.SizeDelta = _background.SizeDelta with { Y = height };
    }

    private void submit()
    {
        if (_selectedRating == 0)
        {
            TarselLog.LogError(NO_RATING_ERROR);
            return;
        }
        storeRating(_selectedRating);
        if (_selectedRating == 5)
        {
            Util.OpenLink(_analytics, SettingsScreen.URLs.RATE, SettingsScreen.LinkIds.RATE);
            return;
        }
        // The version is escaped because it becomes part of a link.
        var url = string.Format(SettingsScreen.URLs.FEEDBACK, _selectedRating, Uri.EscapeDataString(AppRuntime.Facts.Version));
        Util.OpenLink(_analytics, url, SettingsScreen.LinkIds.FEEDBACK);
    }

    /// <summary>Stores the stars for this version and reports them, unless the same stars are stored already.</summary>
    private void storeRating(int rating)
    {
        var preferences = _preferences ?? AppRuntime.Preferences;
        var key = RatingKey;
        var had = preferences.HasKey(key);
        // A first rating is reported with 0 as the previous one; going from 3 to 4 stars reports 3
        // and 4.
        var previous = had ? preferences.GetInt(key, 0) : 0;
        if (had && previous == rating) return;
        preferences.SetInt(key, rating);
        preferences.Save();
        _analytics.UserRated(previous, rating);
        _analytics.SetUserRated(rating);
    }
}
