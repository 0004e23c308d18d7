using System.Numerics;
using Korvo.Engine.Scenes;
using Korvo.Engine.Text;

namespace Korvo.Engine.UI.Notices;

/// <summary>
/// The platform's small messages drawn in the window: a toast that goes by itself, an alert with one
/// button, and an activity indicator for work the user waits on. They lie on one canvas above every
/// scene's and survive scene changes. The alert and the indicator take the pointer away from what lies
/// beneath them; the toast never does.
/// </summary>
public sealed class Notices(Game game)
{
    public const int SORT_ORDER = 1000;
    public const string CANVAS_NAME = "Notices";
    public const string TOAST = "Toast";
    public const string TOAST_TEXT = "ToastText";
    public const string ALERT = "Alert";
    public const string ALERT_TITLE = "AlertTitle";
    public const string ALERT_MESSAGE = "AlertMessage";
    public const string ALERT_BUTTON = "AlertButton";
    public const string ACTIVITY = "ActivityIndicator";

    /// <summary>Seconds a toast stays when no length is given.</summary>
    public const float TOAST_SECONDS = 2.5f;

    private Canvas? _canvas;
    private RectTransform? _toast;
    private RectTransform? _alert;
    private RectTransform? _activity;
    private Action? _alertClosed;
    private Label? _toastText;

    public NoticeLook Look { get; set; } = new();

    public bool IsToastShowing => _toast is not null;
    public bool IsAlertShowing => _alert is not null;
    public bool IsActivityIndicatorShowing => _activity is not null;

    /// <summary>The toast's text while one shows; empty otherwise.</summary>
    public string ToastText => _toast is null ? "" : _toastText?.Text ?? "";

    /// <summary>The canvas of the notices, made on first use.</summary>
    public RectTransform Root
    {
        get
        {
            if (_canvas is null || _canvas.SceneObject.IsDestroyed)
            {
                _canvas = game.CreateCanvas(CANVAS_NAME, SORT_ORDER);
                game.KeepAcrossScenes(_canvas.SceneObject);
            }
            return _canvas.RectTransform;
        }
    }

    /// <summary>A short message near the bottom for <paramref name="seconds"/> of real time; a new toast replaces the one showing.</summary>
    public void ShowToast(string text, float seconds = TOAST_SECONDS)
    {
        HideToast();
        var look = Look;
        var toast = Root.CreateChild(TOAST).At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 96f));
        var back = UIParts.Box(toast, "ToastBackground", look.ToastBackground, 48f);
        back.RectTransform.Fill();
        back.RaycastTarget = false;
        _toastText = UIParts.Text(toast, TOAST_TEXT, text, look.BodySize, look.ToastText);
        _toastText.RectTransform.Fill(24f);
        toast.SceneObject.AddComponent(new ToastFade(Math.Max(0.1f, seconds), this));
        _toast = toast;
    }

    public void HideToast()
    {
        if (_toast is null) return;
        game.Destroy(_toast.SceneObject);
        _toast = null;
    }

    internal void ToastEnded(RectTransform toast)
    {
        if (_toast == toast) HideToast();
    }

    /// <summary>
    /// A modal message with one button, which only closes it (then <paramref name="closed"/> runs). An
    /// alert asked for while one shows replaces it; the first one's action still runs.
    /// </summary>
    public void ShowAlert(string title, string message, string button = "OK", Action? closed = null)
    {
        CloseAlert();
        var look = Look;
        var alert = Root.CreateChild(ALERT).Fill();
        // The dimmer catches every press outside the box.
        alert.Add<Image>().Color = look.Dimmer;
        var box = alert.CreateChild("AlertBox").At(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 400f));
        UIParts.Box(box, "AlertBackground", look.Box, look.Corner).RectTransform.Fill();
        UIParts.Text(box, ALERT_TITLE, title, look.TitleSize, look.Text, style: TextStyleFlags.Bold).RectTransform
            .At(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(780f, 64f));
        UIParts.Text(box, ALERT_MESSAGE, message, look.BodySize, look.TextFaint).RectTransform
            .At(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(780f, 160f));
        var ok = NoticeLayout.Button(box, ALERT_BUTTON, button, look, look.Accent);
        ok.RectTransform.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(260f, 80f));
        ok.OnClick.AddListener(CloseAlert);
        _alert = alert;
        _alertClosed = closed;
    }

    /// <summary>Closes the alert as its button does.</summary>
    public void CloseAlert()
    {
        if (_alert is null) return;
        game.Destroy(_alert.SceneObject);
        _alert = null;
        var closed = _alertClosed;
        _alertClosed = null;
        closed?.Invoke();
    }

    /// <summary>A large turning indicator over a dimmed window, until <see cref="HideActivityIndicator"/>.</summary>
    public void ShowActivityIndicator()
    {
        if (_activity is not null) return;
        var activity = Root.CreateChild(ACTIVITY).Fill();
        activity.Add<Image>().Color = Look.Dimmer with { A = Look.Dimmer.A * 0.6f };
        var spinner = activity.CreateChild("ActivitySpinner").At(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 160f));
        spinner.Add<ActivityIndicator>().Color = Look.Text;
        _activity = activity;
        KeepAlertOnTop();
    }

    /// <summary>An alert raised before other notices stays above them: it asks for an answer first.</summary>
    internal void KeepAlertOnTop() => _alert?.SceneObject.SetAsLastSibling();

    public void HideActivityIndicator()
    {
        if (_activity is null) return;
        game.Destroy(_activity.SceneObject);
        _activity = null;
    }

    /// <summary>Hides the toast after its time, fading over its last fifth, on real time.</summary>
    private sealed class ToastFade(float seconds, Notices owner) : Component
    {
        private float _elapsed;
        private CanvasGroup? _group;

        protected internal override void Awake() => _group = SceneObject.AddComponent<CanvasGroup>();

        protected internal override void Update()
        {
            _elapsed += Time.UnscaledDeltaTime;
            var left = seconds - _elapsed;
            if (_group is not null) _group.Alpha = Math.Clamp(left / (seconds * 0.2f), 0f, 1f);
            if (left <= 0f) owner.ToastEnded(SceneObject.GetRectTransform()!);
        }
    }
}
