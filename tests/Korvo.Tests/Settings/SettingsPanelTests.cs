/*
 * Opens the settings and the rating panel above them by clicking through a running app, and checks
 * the preferences, links, sounds and analytics calls that follow. After the constructor has
 * started the app, record wires the recorders into its panels; the panel properties then find
 * those panels through the current menu. Most tests begin with openSettings, and the rating tests
 * go on to choose stars with rate. Preferences live in the temporary folder, which lets a test
 * restart the app and see what was kept.
 */
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Audio;
using Korvo.Engine.Platform;
using Korvo.Engine.Storage;
using Korvo.Engine.UI;
using Korvo.Tests.NewsFeed;
using Korvo.Tests.Support;
using Korvo.UI;
using Microsoft.Extensions.DependencyInjection;
using Tarsel.Config;

namespace Korvo.Tests.Settings;

/// <summary>The settings from the menu's button, their switches, links and rating, and the back key over them.</summary>
public sealed class SettingsPanelTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Not readonly, because a restart hands back the driver to use from then on, and Dispose has
    /// to reach that one.
    /// </summary>
    private SceneDriver _app;
    private readonly RecordingAnalytics _analytics = new();
    private readonly RecordingLinkOpener _links = new();

    public SettingsPanelTests()
    {
        _app = new SceneDriver(_data.Path);
        record();
    }

    public void Dispose()
    {
        _app.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Works on the app that is running now and has to come after the driver is made. A restarted
    /// app is not wired to the recorders unless this is called again.
    /// </summary>
    private void record()
    {
        _app.Game.Links = _links;
        var services = _app.Game.Services!;
        Settings.Construct(_analytics, services.GetRequiredService<UserSettings>(), Preferences);
        Rate.Construct(_analytics, Preferences);
        Menu.Construct(_analytics);
    }

    /// <summary>
    /// Looked up on each access and not kept in a field, so that after a restart the properties
    /// below lead to the new app's panels.
    /// </summary>
    private MenuManager Menu => MenuManager.instance!;
    private SettingsPanel Settings => Menu._settingsPanel!;
    private RatePanel Rate => Settings._ratePanel!;
    private IStoredPreferences Preferences => _app.Game.Services!.GetRequiredService<IStoredPreferences>();
    private string Version => AppRuntime.Facts.Version;

    private void openSettings()
    {
        _app.Click("SettingsButton");
        _app.Wait(0.4);
    }

    /// <summary>
    /// Needs the rating panel open. The wait lets the background finish growing before its height
    /// is read or the submit button is clicked.
    /// </summary>
    private void rate(int stars)
    {
        _app.Click("Star" + stars);
        _app.Wait(0.3);
    }

    [Fact]
    public void The_settings_button_opens_the_panel_pausing_the_move_and_closing_it_plays_the_move_again()
    {
        // A move has to be playing before the settings open, or there would be nothing to pause:
        // first the category, then the jab.
        _app.Click("Punches_Button");
        _app.Wait(0.6);
        _app.Click("jab_Button");
        _app.Wait(0.3);
        Assert.True(Menu.animationManager!.IsPlaying);
        openSettings();

        Assert.True(Settings.IsShowing);
        Assert.False(Menu.animationManager.IsPlaying);
        Assert.Contains("ScreenVisit Settings", _analytics.Calls);
        // Without a banner the panel is centred.
        var box = Settings._background!;
        // Anchored at half the width and half the height with no offset, the box sits in the
        // middle.
        Assert.Equal(new System.Numerics.Vector2(0.5f), box.AnchorMin);
        Assert.Equal(System.Numerics.Vector2.Zero, box.AnchoredPosition);

        _app.Click("SettingsCloseButton");
        _app.Wait(0.4);
        Assert.False(Settings.IsShowing);
        Assert.True(Menu.animationManager.IsPlaying);
        Assert.Contains("LeftScreen Main", _analytics.Calls);
    }

    [Fact]
    public void The_switches_store_southpaw_and_sound_and_show_the_stored_values_on_the_next_start()
    {
        openSettings();
        // Southpaw starts off and sound starts on, so one click each stores 1 and 0. Both differ
        // from their starting values, which makes the check after the restart meaningful.
        _app.Click("SouthpawToggleTrack");
        _app.Click("SfxToggleTrack");

        Assert.True(Global.SOUTHPAW_MODE);
        Assert.True(Menu.animationManager!.Southpaw);
        Assert.False(Global.SFX_ENABLED);
        Assert.Equal(1, Preferences.GetInt(PP.SOUTHPAW_MODE, -1));
        Assert.Equal(0, Preferences.GetInt(PP.SFX_ENABLED, -1));

        _app = _app.Restart();
        Assert.True(Global.SOUTHPAW_MODE);
        Assert.False(Global.SFX_ENABLED);
        openSettings();
        Assert.True(Settings._southpawToggle!.IsOn);
        Assert.False(Settings._sfxToggle!.IsOn);
    }

    [Fact]
    public void Switching_the_sound_off_clicks_once_more_and_switching_it_on_is_silent()
    {
        openSettings();
        var audio = (RecordingAudioOutput)_app.Game.Audio;
        int clicks() => audio.Played.Count(p => p.Clip.Name == "click");
        // Taken after the settings are open, so clicks played on the way there do not count. The
        // local function counts anew at each call.
        var before = clicks();
        _app.Click("SfxToggleTrack");
        Assert.Equal(before + 1, clicks());
        _app.Click("SfxToggleTrack");
        Assert.Equal(before + 1, clicks());
        Assert.True(Global.SFX_ENABLED);
    }

    /// <summary>
    /// The mail part is matched in its escaped form, where %20 is a space and %28 an opening
    /// bracket. The version and the closing bracket, %29, are checked separately because the
    /// version is not a constant an attribute could hold.
    /// </summary>
    [Theory]
    [InlineData("WebsiteButton", "www", "/app_web")]
    [InlineData("FacebookButton", "fb", "/app_fb")]
    [InlineData("SupportButton", "support", "/app_chat")]
    [InlineData("MailButton", "mail", "?subject=Feedback%20Korvo%20%28version%20")]
    public void Each_link_entry_is_counted_and_opened(string button, string id, string part)
    {
        openSettings();
        _app.Click(button);

        Assert.Contains("ClickedLink " + id, _analytics.Calls);
        var opened = Assert.Single(_links.Opened);
        Assert.Contains(part, opened, StringComparison.Ordinal);
        if (id == "mail") Assert.EndsWith(Uri.EscapeDataString(Version) + "%29", opened, StringComparison.Ordinal);
    }

    [Fact]
    public void Privacy_outside_the_EEA_opens_the_policy()
    {
        // Has to be set before the click, which reads it to choose: outside the EEA the button
        // opens the policy link, while PrivacyPanelTests reaches the consent notice through the
        // same button.
        GDPR.OUTSIDE_EEA = true;
        openSettings();
        _app.Click("PrivacyButton");
        Assert.Equal([GDPR.PRIVACY_POLICY_URL], _links.Opened);
        Assert.Contains("ClickedLink privacy", _analytics.Calls);
    }

    [Fact]
    public void Disable_ads_opens_the_ad_free_offer_over_the_settings()
    {
        openSettings();
        Assert.True(Settings._adsDisableBtn!.Interactable);
        _app.Click("DisableAdsButton");
        _app.Wait(0.4);
        Assert.True(Menu._adDisablePopup!.IsOpen);
        Assert.True(Settings.IsShowing);

        // The offer lies above the settings, so this press closes the offer alone.
        _app.Back();
        _app.Wait(0.4);
        Assert.False(Menu._adDisablePopup.IsOpen);
        Assert.True(Settings.IsShowing);
    }

    /// <summary>
    /// Four and five stars lie on either side of the change from mail to store.
    /// </summary>
    [Theory]
    [InlineData(4, "Send Feedback", "feedback")]
    [InlineData(5, "Rate on Store", "rate")]
    public void Stars_choose_the_submit_label_and_submitting_opens_the_mail_or_the_store(int stars, string label, string id)
    {
        openSettings();
        _app.Click("RateButton");
        _app.Wait(0.3);
        // Before a star is chosen the background has its small height of 330; choosing one grows
        // it to _expandedHeight, compared within 0.01 because the height is a float.
        Assert.False(Rate.BackgroundExpanded);
        Assert.Equal(330f, Rate._background!.SizeDelta.Y);

        rate(stars);
        Assert.True(Rate.BackgroundExpanded);
        Assert.Equal(Rate._expandedHeight, Rate._background.SizeDelta.Y, 0.01);
        Assert.Equal(label, _app.Find("RateSubmitButton").GetComponentInChildren<Label>()!.Text);
        _app.Click("RateSubmitButton");

        var opened = Assert.Single(_links.Opened);
        if (stars == 5) Assert.Equal(SettingsScreen.URLs.RATE, opened);
        else Assert.Contains($"Feedback%20after%20Rating%20{stars}%20stars%20%28version%20{Uri.EscapeDataString(Version)}%29", opened, StringComparison.Ordinal);
        Assert.Contains("ClickedLink " + id, _analytics.Calls);
        Assert.Equal(stars, Preferences.GetInt(RatePanel.RatingKey, 0));
        // UserRated carries the previous stars and the new ones, with 0 for no earlier rating. The
        // filter also lets SetUserRated through, so the order of the two calls is checked as well.
        Assert.Equal([$"UserRated 0 {stars}", $"SetUserRated {stars}"], _analytics.Calls.Where(c => c.Contains("UserRated")));
        Assert.True(Rate.IsShowing);
    }

    [Fact]
    public void The_same_stars_again_report_nothing_new_and_other_stars_report_the_previous_ones()
    {
        openSettings();
        _app.Click("RateButton");
        _app.Wait(0.3);
        rate(3);
        _app.Click("RateSubmitButton");
        // Three stars are already stored, so this second submit reports nothing. The later change
        // to two is reported as "UserRated 3 2", with the stored three as the previous rating.
        _app.Click("RateSubmitButton");
        rate(2);
        _app.Click("RateSubmitButton");

        Assert.Equal(["UserRated 0 3", "SetUserRated 3", "UserRated 3 2", "SetUserRated 2"], _analytics.Calls.Where(c => c.Contains("UserRated")));
    }

    [Fact]
    public void Closing_the_rating_stores_chosen_stars_resets_the_panel_and_closing_without_stars_stores_nothing()
    {
        openSettings();
        _app.Click("RateButton");
        _app.Wait(0.3);
        _app.Click("RateCloseButton");
        _app.Wait(0.3);
        // The key must be absent altogether; a stored 0 would fail here.
        Assert.False(Preferences.HasKey(RatePanel.RatingKey));

        _app.Click("RateButton");
        _app.Wait(0.3);
        rate(2);
        // Closing stores the two stars although submit was never clicked, then clears the
        // selection. That is why the reopened panel has no submit button to find, even with a
        // rating stored.
        _app.Click("RateCloseButton");
        _app.Wait(0.3);

        Assert.Equal(2, Preferences.GetInt(RatePanel.RatingKey, 0));
        Assert.Equal(0, Rate.SelectedRating);
        Assert.False(Rate.BackgroundExpanded);
        Assert.Contains("LeftScreen Settings", _analytics.Calls);
        _app.Click("RateButton");
        _app.Wait(0.3);
        Assert.Null(_app.Game.FindObject("RateSubmitButton"));
    }

    [Fact]
    public void Submitting_without_stars_is_refused()
    {
        using var log = new LogCapture();
        openSettings();
        _app.Click("RateButton");
        _app.Wait(0.3);
        // Without stars the submit button cannot be found for a click, so its handler is invoked
        // directly. The log capture is already running by then and catches the error.
        Rate._submitBtn!.OnClick.Invoke();
        Assert.Empty(_links.Opened);
        Assert.Contains(log.Messages(Engine.Logging.LogSeverity.Error), m => m.Contains(RatePanel.NO_RATING_ERROR, StringComparison.Ordinal));
    }

    [Fact]
    public void The_back_key_closes_the_rating_then_the_settings_before_the_list_goes_back()
    {
        _app.Click("Punches_Button");
        _app.Wait(0.6);
        openSettings();
        _app.Click("RateButton");
        _app.Wait(0.3);

        // Three things can take the back key here: the rating, the settings and the opened
        // category. Each press must close the topmost one and leave the menu state alone until the
        // third.
        _app.Back();
        Assert.False(Rate.IsShowing);
        Assert.True(Settings.IsShowing);
        Assert.Equal(MenuStates.CATEGORY_SELECTED, Menu.CurrentMenuState);

        _app.Back();
        Assert.False(Settings.IsShowing);
        Assert.True(Menu.animationManager!.IsPlaying);
        Assert.Equal(MenuStates.CATEGORY_SELECTED, Menu.CurrentMenuState);

        _app.Back();
        _app.Wait(0.6);
        Assert.Equal(MenuStates.TOPLEVEL, Menu.CurrentMenuState);
    }

    [Fact]
    public void Reposition_centres_the_panel_once_and_never_while_a_banner_shows()
    {
        var box = Settings._background!;
        var start = box.AnchoredPosition;
        // A call while a banner shows neither moves the box nor uses up the one centring, so the
        // next call still centres it.
        Settings.Reposition(showingAds: true);
        Assert.Equal(start, box.AnchoredPosition);
        Assert.False(Settings.RepositionedForAdLess);

        Settings.Reposition(showingAds: false);
        Assert.Equal(System.Numerics.Vector2.Zero, box.AnchoredPosition);
        // Moved off centre on purpose: if the second call centred the box again, it would return
        // to zero instead of staying at (5, 5).
        box.AnchoredPosition = new System.Numerics.Vector2(5f, 5f);
        Settings.Reposition(showingAds: false);
        Assert.Equal(new System.Numerics.Vector2(5f, 5f), box.AnchoredPosition);
    }
}
