using Korvo.Engine.Rendering;
using Korvo.Engine.UI;
using Korvo.Engine.Web;

namespace Korvo.NewsFeed;

/// <summary>
/// The news: fetches the announcement at start (Retrieval), shows it in a popup that fades over the screen
/// (Popup), and applies its metadata when the popup closes (keywords, a forced update).
/// </summary>
public sealed partial class NewsPanel : Engine.Scenes.Component
{
    public const float TIMEOUT = 5.0f;
    public const string WELCOME_TXT_FORMAT = "Good {0}!";
    public const string NEWS_RETRIEVAL = "Checking for announcements...";
    public const string CONNECTION_FAILED = "Error: No connection.";
    public const string NO_NEWS = "No new announcement";
    public const string TAP_TO_CONTINUE = "<color='red'>-</color>Tap To Continue<color='red'>-</color>";

    // Values set by the code that assembles the scene.
    public StatusPanel? _statusPanel;
    public Label? _textContent;
    public float _minimumDisplayTime = 1f;
    public float _fadeTime = 0.2f;
    public Color _backgroundLayerColor = new(1f, 1f, 1f, 0.003921569f);
    public Button? _newsButton;

    private MetaData _metaData = new();
    private WebRequest? _webRequest;
    private bool _newsWasFound;
    private TimeProvider _clock = TimeProvider.System;

    /// <summary>Whether the last retrieval brought an announcement to show.</summary>
    public bool NewsWasFound => _newsWasFound;

    /// <summary>The metadata in effect: the last block received, or the defaults.</summary>
    public MetaData MetaData => _metaData;
}
