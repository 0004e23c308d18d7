using Korvo.Core;
using Korvo.Core.Startup;
using Korvo.Engine.UI;
using Korvo.NewsFeed;
using Korvo.Scenes;
using Korvo.Services.Eea;
using Korvo.Tests.Support;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Tests.Startup;

/// <summary>The app from its splash scene on, with helpers that act as a user at each screen of the start-up.</summary>
internal sealed class StartupStage : IDisposable
{
    public StartupStage(bool online, string dataDir, EeaRegion region = EeaRegion.Unknown, params string[] args)
    {
        // The start-up's step timings are plain messages of the "Performance" channel, kept only with the marker.
        File.WriteAllText(Path.Combine(dataDir, TarselLog.LOG_ENABLED_FILE), "");
        App = SceneDriver.WithSplash(online, dataDir, args);
        if (App.App.ServicesConnection.EmbeddedNode?.GetRequiredService<EeaSetting>() is { } eea) eea.Region = region;
        Splash = App.Game.FindObjectOfType<SplashscreenBehaviour>()!;
    }

    public SceneDriver App { get; }

    public SplashscreenBehaviour Splash { get; private set; }

    /// <summary>Opens the splash scene again in the same run, as a scripted walk's second start does.</summary>
    public void StartAgain()
    {
        App.Game.Scenes.LoadScene(SceneIndex.SPLASH);
        Until(() => !InMainScene && App.Game.FindObjectOfType<SplashscreenBehaviour>() is not null, "the start-up screen again");
        Splash = App.Game.FindObjectOfType<SplashscreenBehaviour>()!;
    }

    public bool InMainScene => App.Game.Scenes.ActiveScene.BuildIndex == SceneIndex.MAIN;

    public CanvasGroup Disclaimer => App.Game.FindObject(SplashScene.DISCLAIMER_NAME, includeInactive: true)!.GetComponent<CanvasGroup>()!;

    public CanvasGroup TapHint => App.Game.FindObject(SplashScene.TAP_TO_CONTINUE_NAME, includeInactive: true)!.GetComponent<CanvasGroup>()!;

    /// <summary>The consent notice, once the consent step has built it (the first frame does not).</summary>
    public Korvo.UI.GDPRPanel? Consent => App.Game.FindObjectOfType<Korvo.UI.GDPRPanel>(includeInactive: true);

    public bool ConsentShowing => Consent is { IsShowing: true };

    /// <summary>Confirms the consent notice with its button if the start asks for it (before the disclaimer).</summary>
    public void ConfirmConsentIfAsked()
    {
        Until(() => ConsentShowing || Disclaimer.Alpha > 0f, "the consent notice or the disclaimer");
        if (ConsentShowing) ConfirmConsent();
    }

    /// <summary>Confirms the consent notice with its button once it has faded in.</summary>
    public void ConfirmConsent()
    {
        Until(() => App.Game.FindObject("ConsentUnderstandButton") is not null && ConsentShowing, "the consent notice");
        App.Wait(0.5);
        App.Click("ConsentUnderstandButton");
        Until(() => !ConsentShowing, "the consent notice closing");
    }

    public NewsPanel News => App.Game.FindObjectOfType<NewsPanel>(includeInactive: true)!;

    public string Status => App.Game.FindObjectOfType<StatusPanel>(includeInactive: true)!.Status;

    /// <summary>Steps frames, with real time between them for the services' answers, until <paramref name="done"/> holds.</summary>
    public void Until(Func<bool> done, string what, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Thread.Sleep(1);
            App.Step();
        }
        throw new TimeoutException("Never came: " + what);
    }

    /// <summary>Waits for the disclaimer, lets its minimum time pass and taps it.</summary>
    public void TapDisclaimerAway()
    {
        ConfirmConsentIfAsked();
        Until(() => Disclaimer.Alpha >= 1f, "the disclaimer");
        App.Wait(Splash.minVisibleTimeDisclaimer + 0.1);
        App.Click(SplashScene.DISCLAIMER_TAP_AREA_NAME);
        Until(() => Disclaimer.Alpha <= 0f, "the disclaimer's end");
    }

    /// <summary>Closes the start-up's news popup, or answers its request for a tap.</summary>
    public void CloseNews()
    {
        Until(() => News.LinksEnabled || News.IsWaitingForScreenTap, "the news popup");
        App.Click(News.IsWaitingForScreenTap ? SplashScene.SCREEN_TAP_TARGET_NAME : NewsPanel.BACKGROUND_LAYER_NAME);
    }

    public void ToMainScene()
    {
        TapDisclaimerAway();
        CloseNews();
        Until(() => InMainScene, "the main scene");
    }

    public void Dispose() => App.Dispose();
}

/// <summary>Stands in for the consent notice where a test is about something else: records what the start-up asks of it and stays open until closed.</summary>
internal sealed class RecordingConsentPanel : IConsentPanel
{
    public List<string> Calls { get; } = [];

    public bool IsShowing { get; private set; }

    public void Show(bool animated, bool viaSplash = false)
    {
        Calls.Add($"Show({animated}, {viaSplash})");
        IsShowing = true;
    }

    public void UserUnderstands() => Calls.Add("UserUnderstands");

    public void Close() => IsShowing = false;
}
