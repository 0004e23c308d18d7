/*
 * Runs the app in a real window and lets a script wait, take screenshots, click the ad's close
 * button and quit. Meanwhile a small component polls the ad manager each frame and shows the
 * interstitial once it has loaded. When the run has ended, the test checks that the ad was shown,
 * that the first screenshot is dark at its edge and that the ad's object is gone.
 */
using Korvo.Ads;
using Korvo.Core;
using Korvo.Engine.Hosting.Window;
using Korvo.Engine.Scripting;
using Korvo.Tests.Support;
using Raylib_cs;

namespace Korvo.Tests.Window;

/// <summary>The start-up's interstitial in the real window, over the menu, with its close button.</summary>
public sealed class AdsWindowTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose()
    {
        TarselLog.Reset();
        _data.Dispose();
    }

    /// <summary>Shows the interstitial once it has loaded, as the start-up will.</summary>
    private sealed class ShowInterstitialWhenLoaded : Engine.Scenes.Component
    {
        /// <summary>
        /// Set after the one call that shows the ad, it stops later frames from showing another,
        /// and tells the test that loading did finish.
        /// </summary>
        public bool Shown;

        protected override void Update()
        {
            if (Shown || AdManager.Instance is not { } ads || !ads.HasInterstitial()) return;
            ads.ShowInterstitial();
            Shown = true;
        }
    }

    [WindowFact]
    public void An_interstitial_covers_the_window_with_its_house_ad_and_closes_by_its_button()
    {
        // With KORVO_SHOTS set the pictures go to that folder; otherwise they go to the test's own
        // data folder.
        var shot = Path.Combine(Environment.GetEnvironmentVariable("KORVO_SHOTS") ?? _data.Path, "ads-interstitial.png");
        var closed = Path.Combine(Environment.GetEnvironmentVariable("KORVO_SHOTS") ?? _data.Path, "ads-interstitial-closed.png");
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        using var window = new WindowHost(new WindowOptions(1280, 720, FontFiles:
            [Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
             Path.Combine(fonts, "DejaVuSans-Oblique.ttf"), Path.Combine(fonts, "DejaVuSans-BoldOblique.ttf")]));
        // Declared after the window, so it is disposed first, while the renderer it draws with
        // still exists.
        using var app = KorvoApp.Create(CommandLine.Parse(["--skip-splash", "--data-dir", _data.Path]), window.Renderer);
        app.LoadFirstScene();
        var trigger = new ShowInterstitialWhenLoaded();
        var holder = app.Game.CreateObject("InterstitialTrigger");
        // Keeps the polling component alive when the start-up scene gives way to the next.
        app.Game.KeepAcrossScenes(holder);
        holder.AddComponent(trigger);
        var script = new ScriptRunner(ScriptParser.Parse($"wait 2.5\nscreenshot \"{shot}\"\nclick AdCloseButton\nwait 1.5\nscreenshot \"{closed}\"\nquit\n", "ads"),
            "ads", _ => { });

        Assert.Equal(0, window.Run(app.Game, script));

        Assert.True(trigger.Shown);
        var image = Raylib.LoadImage(shot);
        try
        {
            // The shade darkens the window's corner; the card in the middle is the ad's own colour.
            var corner = Raylib.GetImageColor(image, 5, 360);
            // The sample lies 5 pixels from the left edge, at half of the window's 720 pixel
            // height.
            Assert.True(corner.R < 30 && corner.G < 30 && corner.B < 30);
        }
        finally { Raylib.UnloadImage(image); }
        Assert.False(app.Game.FindObject(Ads.MobileAds.AdPresenter.FULL_SCREEN) is not null);
    }
}
