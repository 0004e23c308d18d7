using System.Numerics;
using Korvo.Core;
using Korvo.Engine.Audio;
using Korvo.Engine.Pooling;
using Korvo.Engine.UI;
using Korvo.Share;
using Korvo.UI;
using Tarsel.Config;
using TarselAnalytics;
using TarselAnalytics.Crash;

namespace Korvo.Catalogue;

/// <summary>
/// The controller of the main scene: the scrollable list with the top level (favourites and workouts
/// buttons, section headers, category buttons) and the open category's move buttons, the back button and
/// back key, the quit question, the favourite toggle, room for a banner, low memory and deep links.
/// </summary>
public sealed partial class MenuManager : Singleton<MenuManager>, Ads.IAdSpace
{
    public const float MIN_TIME_BETWEEN_UNLOADS = 10f;
    public const string WORKOUTS_NAME = "Workouts";
    public const string COMBOS_NAME = "Combos";
    public const string TOP_ICON_BUTTONS = "topIconButtons";
    public const string SECTION_HEADER = "sectionHeader";

    // Set by the scene's assembly.
    public ObjectPool? pool;
    public PoolTemplate? genericMenuButtonTemplate;
    public PoolTemplate? moveButtonTemplate;
    public ISprite? easyDifficultyImg, mediumDifficultyImg, hardDifficultyImg, worldClassImg;
    public RectTransform? buttonListParent;
    public Label? backButtonText;
    public Button? backButton;
    public Titlebar? titlebar;
    public HintDisplay? hintdisplay;
    public Scrollbar? scrollbar;
    public Toggle? favoriteToggle;
    public QuitPanel? _quitPanel;

    /// <summary>Panels over the menu (the workouts) offered the back key first: the first that answers true has handled it.</summary>
    public readonly List<Func<bool>> backHandlers = new();

    /// <summary>Opens the workouts; without it the menu's workouts button shows the information popup.</summary>
    public Korvo.UI.TarselViewController? _workoutsList;
    /// <summary>The combo caller's choices, opened from the top level's button.</summary>
    public Korvo.UI.TarselViewController? _comboSetup;
    public AudioSource? clickAudio, favoriteAudio, unfavoriteAudio;
    public CategoriesAccessor? _allCategories;
    public RectTransform? bannerBackground;
    public VerticalLayoutGroup? menuPanel;
    public Vector2 extraSpaceAroundBanner = new(0f, -10f);
    public PopUpBehaviour? _tempWorkoutsPopup;

    /// <summary>The news popup, which answers the back key itself while it shows.</summary>
    public NewsFeed.NewsPanel? newsPanel;

    private readonly List<Engine.Scenes.Component> _topLevelButtons = new();
    private readonly List<Toggle> _moveButtons = new();
    private readonly List<PooledObject> _moveButtonHandles = new();
    private Button? _favButton;
    private MoveData? _currentSelectedData;
    private MoveButton? _currentSelectedMoveButton;
    private string _currentCategory = "";
    private Button? _deepLinkCategoryButton;
    private Toggle? _deepLinkMoveButton;
    private MenuStates _currentMenuState = MenuStates.TOPLEVEL;
    private ScrollRect? __cachedScrollRect;
    private float _timeSinceLastUnload;
    private bool _followingDeepLink;
    private IAnalyticsService _analytics = new DummyAnalyticsService();
    private bool _sfxBeforeDeepLink = true;
    private string _backButtonBaseText = "";

    public MenuStates CurrentMenuState => _currentMenuState;
    public MoveData? CurrentSelectedData => _currentSelectedData;
    public string CurrentCategory => _currentCategory;
    public IReadOnlyList<Toggle> MoveButtons => _moveButtons;
    public IReadOnlyList<Engine.Scenes.Component> TopLevelButtons => _topLevelButtons;

    /// <summary>The catalogue's buttons are built and shown, so the menu takes clicks.</summary>
    public bool IsInteractive => _topLevelButtons.Count > 0 && _topLevelButtons[^1].SceneObject.ActiveInHierarchy;
    public Button? FavoritesButton => _favButton;

    /// <summary>The catalogue's buttons are built, so the keyboard may move through the list (top level or a category).</summary>
    public bool IsBuilt => _topLevelButtons.Count > 0;

    public void Construct(IAnalyticsService analytics) => _analytics = analytics;

    protected override void Awake()
    {
        lookUpViewer();
        lookUpQualityScaler();
        attachSettings();
        _backButtonBaseText = backButtonText?.Text ?? "";
        if (DynamicLinkCreator.ReceivedDeepLink) findDeepLinkCategory();
        favoriteToggle?.SceneObject.SetActive(false);
        if (_allCategories is not null) Favorites.LoadFavoriteNames(_allCategories.Categories);
        favoriteToggle?.OnValueChanged.AddListener(favoriteToggleChanged);
        listenForLinks();
    }

    protected override void Start()
    {
        _analytics.ScreenVisit(Korvo_Events.Screens.MAIN);
        setUpCamera();
        buildTopLevel();
        if (CrashReporter.IsCollectionEnabled) CrashReporter.SetCustomKey(Korvo_Events.Parameters.SCREEN, Korvo_Events.Screens.MAIN);
        Game.Memory.LowMemory += onLowMemory;
        if (DynamicLinkCreator.ReceivedDeepLink && _deepLinkCategoryButton is not null) StartRoutine(followDeepLink());
        Ads.AdManager.Instance?.ShowBannerAd();
        offerBugReport();
    }

    protected override void OnDestroy()
    {
        Game.Memory.LowMemory -= onLowMemory;
        stopListeningForLinks();
        // Leaving the scene half-way through a deep-link navigation must not leave the sound off.
        endDeepLink();
    }

    public void PlayClickAudio()
    {
        if (Global.SFX_ENABLED) clickAudio?.Play();
    }

    private ScrollRect? scrollRect => __cachedScrollRect ??= buttonListParent?.SceneObject.GetComponentInParent<ScrollRect>();

    private void findDeepLinkCategory()
    {
        if (_allCategories is null) return;
        foreach (var category in _allCategories.Categories)
        {
            foreach (var move in category.moves)
            {
                if (move.animationName != DynamicLinkCreator.ReceivedDeepLinkMoveId) continue;
                TarselLog.Log("Found the move in Category: {0}", category.name);
                DynamicLinkCreator.ReceivedDeepLinkCategory = category.name;
                return;
            }
        }
        DynamicLinkCreator.ReceivedDeepLink = false;
        TarselLog.LogWarning("DynamicLink: Possibly received malformed DeepLink. Ignoring");
    }
}
