using System.Numerics;
using Korvo.Catalogue;
using Korvo.Engine;
using Korvo.Engine.Audio;
using Korvo.Engine.Pooling;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.Core;
using Korvo.Training;
using Korvo.UI;
using Microsoft.Extensions.DependencyInjection;

namespace Korvo.Scenes;

/// <summary>
/// The main scene (build index 1), in landscape at 1920 × 1080: the menu on the left third, the move view
/// on the right two thirds with the title bar, the hint, the favourite toggle and the viewer's controls.
/// </summary>
public static class MainScene
{
    public const float VIEW_START = 0.333f;

    /// <summary>The object of the scene's <see cref="MenuManager"/>.</summary>
    public const string MENU_MANAGER_NAME = "MenuManager";

    public static void Assemble(Game game)
    {
        // Before the first icon of the scene is made: the icons tessellated at an earlier start are read instead.
        UI.AppIconCache.LoadOnce(game);
        var canvas = game.CreateCanvas("MainCanvas", sortOrder: 10);
        var root = canvas.RectTransform;
        var pool = new ObjectPool(game, holderName: "MenuPool");
        pool.Register(MenuTemplates.TopIconButtons);
        pool.Register(MenuTemplates.SectionHeader);
        pool.Register(MenuTemplates.CategoryButton);
        pool.Register(MenuTemplates.MoveButtonTemplate);

        // The title bar and hint lie under the viewer's own controls (the full-screen toggle sits in the bar's corner).
        var view = root.CreateChild("MoveView").StretchIn();
        view.AnchorMin = new Vector2(VIEW_START, 0f);
        var overlay = MoveViewOverlay.Build(view, VIEW_START);
        var viewer = ViewerRig.Build(game, root, new Engine.Rendering3D.ViewportRect(VIEW_START, 0f, 1f - VIEW_START, 1f));
        // The menu turns this field of view into 21 to 25 degrees for the window's shape; the framing then
        // keeps the figures clear of the title bar, the hint and the favourite toggle.
        viewer.Camera.FieldOfView = 44f;
        viewer.KeepClearOf(overlay.Titlebar.SceneObject.GetRectTransform()!, overlay.Hint.SceneObject.GetRectTransform()!,
            overlay.FavoriteToggle.SceneObject.GetRectTransform()!);

        var menu = MenuPanel.Build(root);
        var news = NewsRig.FetchAtStart(game);
        news.Panel.AttachNewsButton(menu.NewsButton);
        // The menu shows the version already.
        news.Status.versionText?.SceneObject.SetActive(false);
        var sounds = game.CreateObject("Sounds");
        var timer = TimerWidget.Build(view, MoveViewOverlay.TIMER_TOP, sound(sounds, () => SoundSynth.Bell("alarm"), 0.8f));
        viewer.KeepClearOf(timer._timerToggle!.RectTransform, timer._timerDisplay!.RectTransform);
        var workouts = WorkoutScreens.Build(root, game, game.Services?.GetService<TPsAccessor>()?.trainingPrograms ?? []);
        var combos = ComboScreens.Build(root);
        var popups = MenuPopups.Build(root);
        var adFree = AdFreePopupView.Build(game, root);

        viewer.Maximize._menuPanel = menu.Panel;
        viewer.Maximize._titleBar = overlay.Titlebar.SceneObject.GetRectTransform();
        viewer.Maximize._titlebarMinimizedPos = new Vector2(VIEW_START, 1f);

        var manager = new MenuManager
        {
            pool = pool,
            genericMenuButtonTemplate = MenuTemplates.CategoryButton,
            moveButtonTemplate = MenuTemplates.MoveButtonTemplate,
            easyDifficultyImg = new IconSprite(AppIcons.DifficultyEasy),
            mediumDifficultyImg = new IconSprite(AppIcons.DifficultyMedium),
            hardDifficultyImg = new IconSprite(AppIcons.DifficultyHard),
            worldClassImg = new IconSprite(AppIcons.DifficultyWorldClass),
            buttonListParent = menu.List,
            backButton = menu.BackButton,
            backButtonText = menu.BackLabel,
            scrollbar = menu.Scrollbar,
            menuPanel = menu.Layout,
            titlebar = overlay.Titlebar,
            hintdisplay = overlay.Hint,
            favoriteToggle = overlay.FavoriteToggle,
            bannerBackground = overlay.BannerStrip,
            _quitPanel = popups.Quit,
            _workoutsList = workouts.List,
            _comboSetup = combos.Setup,
            newsPanel = news.Panel,
            _adDisablePopup = adFree,
            _allCategories = game.Services?.GetService<CategoriesAccessor>(),
            animationManager = viewer.Player,
            mainCamera = viewer.Camera,
            clickAudio = sound(sounds, () => SoundSynth.Click(), 0.6f),
            favoriteAudio = sound(sounds, () => SoundSynth.Chime("favorite", [660f, 990f], 0.07f), 0.5f),
            unfavoriteAudio = sound(sounds, () => SoundSynth.Chime("unfavorite", [740f, 494f], 0.07f), 0.45f),
        };
        manager.settingsButton = menu.SettingsButton;
        manager.screenshotTaker = screenshotTaker(game, view, viewer, overlay, timer);
        manager.shareButton = overlay.ShareButton;
        overlay.ShareButton.OnClick.AddListener(manager.ShareScreenshot);
        var graphics = GraphicsScreen.Build(game, root, [overlay.Titlebar.SceneObject, overlay.Hint.SceneObject], menu.Panel.SceneObject);
        manager._graphicsPanel = graphics.Panel;
        var settings = SettingsScreens.Build(root, manager, () => manager.ShowAdDisablePopup(true), graphics.Panel);
        // The ad-free offer also opens from the settings, so it lies over them.
        adFree.SceneObject.SetAsLastSibling();
        manager._settingsPanel = settings.Settings;
        manager._bugReportPanel = settings.BugReport;
        // The privacy settings close on the back key's press; its release is theirs too.
        manager.backHandlers.Add(() => settings.Consent.AnswersBackKey);
        game.CreateObject(MENU_MANAGER_NAME).AddComponent(manager);
        // The workouts list and start panel, the builder (its fields are typed into) and the history take every key while they show;
        // a full-window ad over the menu leaves no key to the menu it hides.
        Func<bool> building = () => workouts.Builder is { IsShowing: true } || workouts.Question is { IsOpen: true } || workouts.History is { IsShowing: true }
            || workouts.List.IsShowing || workouts.Start.IsShowing || Ads.AdManager.Instance is { FullScreenAdShowing: true };
        var search = new SearchField
        {
            menu = manager, bar = menu.Search.Bar, queryLabel = menu.Search.Query, countLabel = menu.Search.Count,
            suspended = () => building() || combos.TakesKeys,
        };
        game.CreateObject("MenuSearch").AddComponent(search);
        menu.Search.OpenButton?.OnClick.AddListener(search.Open);
        game.CreateObject("MenuFocus").AddComponent(new MenuFocus
        {
            menu = manager,
            list = menu.List,
            scroll = menu.List.SceneObject.GetComponentInParent<ScrollRect>(),
            ring = MenuSearchBar.FocusRing(menu.List.Parent!),
            typing = () => search.IsOpen,
            suspended = () => building() || settings.Settings.IsShowing || combos.TakesKeys,
        });
        // Up and Down belong to the menu here; the speed keeps - and =.
        game.CreateObject("ViewerKeys").AddComponent(new ViewerKeys(viewer)
        {
            SpeedOnArrows = false, Suspended = () => search.IsOpen || building() || settings.Settings.IsShowing || combos.TakesKeys,
        });
        game.CreateObject("MenuViewEdge").AddComponent(new MenuViewEdge
        {
            _canvas = root,
            _menuWidth = Theme.MenuWidth,
            _camera = viewer.Camera,
            _maximize = viewer.Maximize,
            _titleBar = overlay.Titlebar.SceneObject.GetRectTransform(),
            _viewerControls = viewer.ViewArea,
            _overlay = view,
        });
        menu.BackButton.OnClick.AddListener(manager.BackButtonClicked);
        AdFreePopupView.OpenButton(menu.Footer).OnClick.AddListener(() => manager.ShowAdDisablePopup(true));
        adFree._rewardedVidGroupButton!.OnClick.AddListener(manager.RewardedVideoButtonClicked);
        workouts.InfoButton.OnClick.AddListener(manager.OpenWorkoutsInfoLink);
        var programs = workouts.Connect(game, viewer.Player, manager);
        // The full-screen toggle too: a workout's own screen stands where the menu slides out, and the view must stay beside it.
        hideDuringWorkouts(menu.Panel, overlay.Titlebar.SceneObject.GetRectTransform()!, overlay.Hint.SceneObject.GetRectTransform()!, overlay.TitlebarControls, viewer.BottomControls, viewer.RotationControls,
            viewer.FullScreenToggle.RectTransform);
        game.CreateObject("TrainingPrograms").AddComponent(programs);
        combos.Connect(game, viewer.Player, manager, workouts, programs);
        tooltipPanel(root);
    }

    /// <summary>
    /// The share picture: the move view with its title, without the controls, the hint and the timer, and
    /// with the product's name in its corner.
    /// </summary>
    private static Share.ScreenshotTaker screenshotTaker(Game game, RectTransform view, ViewerHandles viewer, MoveViewOverlay overlay, TimerController timer)
    {
        var brand = UiFactory.Text(view, "CaptureBrand", Tarsel.Config.Sharing.SUBJECT, Theme.TitleSize, Theme.Accent, HorizontalTextAlignment.Right,
            TextStyleFlags.Bold);
        brand.RectTransform.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-32f, 24f), new Vector2(400f, 64f));
        brand.SceneObject.SetActive(false);
        var taker = new Share.ScreenshotTaker
        {
            _areaSource = view,
            _gosToDisable =
            [
                viewer.BottomControls.SceneObject, viewer.RotationControls.SceneObject, viewer.FullScreenToggle.SceneObject,
                overlay.TitlebarControls.SceneObject, overlay.Hint.SceneObject, overlay.ShareButton.SceneObject,
                timer._timerToggle!.SceneObject, timer._timerDisplay!.SceneObject,
            ],
            _gosToEnable = [brand.SceneObject],
        };
        game.CreateObject("ScreenshotTaker").AddComponent(taker);
        return taker;
    }

    /// <summary>The box of the tooltips, last in the canvas so that it lies over everything.</summary>
    private static void tooltipPanel(RectTransform root)
    {
        var box = UiFactory.Panel(root, "TooltipPanel", Theme.PanelPressed, 10f);
        box.RaycastTarget = false;
        var label = UiFactory.Text(box.RectTransform, "TooltipText", "", Theme.SmallSize, Theme.Text);
        label.RectTransform.StretchIn(left: 14f, right: 14f, top: 14f, bottom: 14f);
        label.WordWrap = false;
        box.RectTransform.Add<TooltipPanel>()._label = label;
    }

    /// <summary>A running workout shows its own screens alone: these switch off for it and back on when it is left.</summary>
    private static void hideDuringWorkouts(params RectTransform[] parts)
    {
        foreach (var part in parts)
        {
            if (part.SceneObject.GetComponent<CanvasGroup>() is null) part.Add<CanvasGroup>();
            part.SceneObject.AddComponent(new Viewer.CanvasToggler
            {
                _toggleOffAppState = Core.AppStates.WORKOUT_STARTED,
                _toggleOnAppState = Core.AppStates.UNKOWN,
            });
        }
    }

    /// <summary>A source whose sound is made when it is first played: a start makes none of them.</summary>
    private static AudioSource sound(Engine.Scenes.SceneObject holder, Func<AudioClip> clip, float volume)
    {
        var source = holder.AddComponent<AudioSource>();
        source.Volume = volume;
        source.MakeClipOnFirstUse(clip);
        return source;
    }
}
