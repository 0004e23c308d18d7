using System.Collections;
using System.Numerics;
using Korvo.Core;
using Korvo.Engine.Routines;
using Korvo.Engine.UI;
using Korvo.Engine.Web;
using Tarsel.Config;
using TarselAnalytics;

namespace Korvo.NewsFeed;

public sealed partial class NewsPanel
{
    public const string BACKGROUND_LAYER_NAME = "NewsBackgroundLayer";

    private CanvasGroup _canvasGrp = null!;
    private LinkClickHandler? _linkClickHandler;
    private Button? _boundNewsButton;
    private bool _isShowing;
    private bool _screenTapped;
    private bool _waitingForScreenTap;
    private bool _backKeyTaken;
    private Routine? _hiding;
    // One delegate each, so that the listener removed is the one added.
    private Action? _onNewsButton;
    private Action<string, string, int>? _onLinkClicked;

    /// <summary>From the start of showing until the fade-out has ended.</summary>
    public bool IsShowing => _isShowing;

    /// <summary>Whether the start-up waits for a tap (no news and nothing cached).</summary>
    public bool IsWaitingForScreenTap => _waitingForScreenTap;

    /// <summary>Whether the announcement's links take clicks now (only once the popup has faded in).</summary>
    public bool LinksEnabled => _linkClickHandler is { Enabled: true };

    protected override void Awake()
    {
        _canvasGrp = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        _canvasGrp.Alpha = 0f;
        _canvasGrp.Interactable = false;
        _canvasGrp.BlocksRaycasts = false;

        _linkClickHandler = _textContent?.GetComponent<LinkClickHandler>();
        if (_linkClickHandler is not null)
        {
            _linkClickHandler.Enabled = false;
            _linkClickHandler.OnLinkClicked.AddListener(_onLinkClicked = HandleLinkClick);
        }

        AttachNewsButton(_newsButton);
        createBackgroundLayer();
    }

    /// <summary>
    /// Whether the back key belongs to the popup now: while it shows, and until the key that closed it has
    /// been released, so that the screen below does not take the same press as well.
    /// </summary>
    public bool AnswersBackKey => _isShowing || _backKeyTaken;

    protected override void Update()
    {
        var input = Game.Input;
        if (_backKeyTaken && !backHeldOrReleased(input)) _backKeyTaken = false;
        // On the press only: held, a forced update would open the store page on every frame.
        if (!_isShowing || !input.BackPressed) return;
        _backKeyTaken = true;
        Hide();
    }

    private static bool backHeldOrReleased(Engine.Input.InputState input) =>
        input.GetKey(Engine.Input.Key.Escape) || input.GetKeyUp(Engine.Input.Key.Escape)
        || input.GetPointerButton(Engine.Input.PointerButton.Back) || input.GetPointerButtonUp(Engine.Input.PointerButton.Back);

    protected override void OnDestroy()
    {
        if (_onNewsButton is not null) _boundNewsButton?.OnClick.RemoveListener(_onNewsButton);
        if (_onLinkClicked is not null) _linkClickHandler?.OnLinkClicked.RemoveListener(_onLinkClicked);
    }

    /// <summary>Makes <paramref name="button"/> reopen the popup; a button of a later scene is attached once it exists.</summary>
    public void AttachNewsButton(Button? button)
    {
        if (ReferenceEquals(button, _boundNewsButton)) return;
        _onNewsButton ??= showViaButton;
        _boundNewsButton?.OnClick.RemoveListener(_onNewsButton);
        _boundNewsButton = button;
        button?.OnClick.AddListener(_onNewsButton);
    }

    /// <summary>The start-up's popup: the new announcement, else the cached one, else a request to tap.</summary>
    public IEnumerator ShowNewsPopup(bool forceNotShowingNews = false)
    {
        stopHiding();
        _isShowing = true;
        TarselLog.News.Log("Showing News Popup");
        var noted = Time.Time;
        if (_newsWasFound && !forceNotShowingNews)
        {
            yield return show(viaButton: false);
            while (!(Time.Time - noted > _minimumDisplayTime)) yield return null;
            UpdateStatus("");
            yield break;
        }

        UpdateStatus(NO_NEWS);
        while (!(Time.Time - noted > _minimumDisplayTime)) yield return null;
        var preferences = AppRuntime.Preferences;
        if (preferences.HasKey(PP.CACHED_NEWS))
        {
            if (_textContent is not null)
            {
                _textContent.SceneObject.SetActive(true);
                _textContent.Text = preferences.GetString(PP.CACHED_NEWS);
            }
            yield return show(viaButton: false);
            yield break;
        }

        TarselLog.News.LogWarning("There's no cached old news to show either");
        Hide();
        UpdateStatus(TAP_TO_CONTINUE);
        _waitingForScreenTap = true;
        while (!_screenTapped) yield return null;
    }

    /// <summary>Closes the popup once the metadata has been applied; a forced update keeps it open.</summary>
    public void Hide()
    {
        // A hide under way goes on: restarting it at every press of a fast series would keep the popup up.
        if (_hiding is { IsRunning: true }) return;
        StopAllRoutines();
        if (!applyMetaData()) return;
        _hiding = StartRoutine(hide());
        TarselLog.News.Log("Hiding News Popup");
    }

    /// <summary>A tap anywhere on the start-up screen while it waits for one.</summary>
    public void ScreenTapped()
    {
        if (_waitingForScreenTap) _screenTapped = true;
    }

    public void HandleLinkClick(string id, string linkText, int index)
    {
        TarselLog.News.Log("Link was clicked " + id + " -- " + linkText + " --[" + index + "]");
        openLink(id);
    }

    private void showViaButton() => StartRoutine(showRoutine(viaButton: true));

    private IEnumerator showRoutine(bool viaButton)
    {
        stopHiding();
        _isShowing = true;
        yield return show(viaButton);
    }

    private IEnumerator show(bool viaButton)
    {
        yield return fade(fadeIn: true);
        if (_linkClickHandler is not null) _linkClickHandler.Enabled = true;
        if (viaButton) reportScreen(Korvo_Events.Screens.NEWS_VIA_BUTTON);
        reportScreen(Korvo_Events.Screens.NEWS);
    }

    private IEnumerator hide()
    {
        yield return fade(fadeIn: false);
        if (_linkClickHandler is not null) _linkClickHandler.Enabled = false;
        _isShowing = false;
        _hiding = null;
        TarselLog.News.Log("News Popup hidden");
    }

    /// <summary>A show replaces a hide that is still fading.</summary>
    private void stopHiding()
    {
        StopRoutine(_hiding);
        _hiding = null;
    }

    private IEnumerator fade(bool fadeIn)
    {
        var from = _canvasGrp.Alpha;
        var to = fadeIn ? 1f : 0f;
        var elapsed = 0f;
        while (elapsed < _fadeTime)
        {
            elapsed += Time.DeltaTime;
            _canvasGrp.Alpha = from + (to - from) * Math.Clamp(elapsed / _fadeTime, 0f, 1f);
            yield return null;
        }
        _canvasGrp.Alpha = to;
        _canvasGrp.Interactable = fadeIn;
        _canvasGrp.BlocksRaycasts = fadeIn;
    }

    /// <summary>False when a forced update opened the store: the popup then stays as it is.</summary>
    private bool applyMetaData()
    {
        if (_metaData.upgrade_required && Game.Web.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork)
        {
            TarselLog.News.LogWarning("Forcing user to upgrade");
            reportForcedUpdate();
            openLink(OperatingSystem.IsAndroid() ? News.ANDROID_UPDATE_URL : News.IPHONE_UPDATE_URL);
            return false;
        }
        var version = KeywordUpdate.Apply(_metaData, remoteKeywordsVersion(), remoteKeywords());
        reportKeywordsVersion(version);
        return true;
    }

    private void createBackgroundLayer()
    {
        var panel = SceneObject.GetOrAddRectTransform();
        var layer = panel.CreateChild(BACKGROUND_LAYER_NAME);
        layer.Add<Image>().Color = _backgroundLayerColor;
        layer.Pivot = Vector2.Zero;
        layer.AnchorMin = Vector2.Zero;
        layer.AnchorMax = Vector2.One;
        layer.AnchoredPosition = Vector2.Zero;
        layer.SizeDelta = new Vector2(Game.Renderer.Width, Game.Renderer.Height);
        layer.Add<TapToHide>().Panel = this;
        layer.SceneObject.SetSiblingIndex(0);
    }

    /// <summary>A click on the layer behind the popup's content closes the popup.</summary>
    private sealed class TapToHide : Engine.Scenes.Component, IPointerClickHandler
    {
        public NewsPanel? Panel;

        public void OnPointerClick(PointerEventData eventData) => Panel?.Hide();
    }
}
