using System.Collections;
using System.Numerics;
using Korvo.Core;
using Korvo.Engine.Curves;
using Korvo.Engine.Rendering;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;
using Tarsel.Config;

namespace Korvo.UI;

/// <summary>
/// The coaching hint under the title bar. It fades its text when the hint changes and folds away with its
/// own button; the choice is kept in the stored preference "hints_closed". A hint too long for the box ends in
/// an ellipsis, and a click on it opens the box to the whole text (up to a larger bound); another click folds it back.
/// </summary>
public sealed class HintDisplay : Component, IPointerClickHandler
{
    private static readonly WaitForSeconds DefaultStateDelay = new(0.2f);

    public Color _textColorOpaque = Color.White;
    public Label? _hintTextLabel;
    public Button? _openCloseButton;
    public ISprite? _openedImage;
    public ISprite? _closedImage;
    public float _textFadeTime = 0.2f;
    public AnimationCurve _animCurve = AnimationCurve.EaseInOut(0.3f, 1f, 0f);
    public float _distanceToMove = -66.1f;
    public bool _animateHeight = true;
    public float _openedHeight = 160f;
    public float _closedHeight = 56f;

    /// <summary>With a value, the opened height follows the text: its laid-out height plus this much.</summary>
    public float? _fitTextPadding;

    /// <summary>The most the opened height grows to for a long text; the lines past it are cut.</summary>
    public float _maxOpenedHeight = float.PositiveInfinity;

    /// <summary>The bound while the user has asked for the whole of a long text.</summary>
    public float _expandedMaxHeight = float.PositiveInfinity;

    private string _hintText = "";
    private bool _isClosed = true;
    private float _closedPosY;
    private CanvasGroup? _canvasGrp;
    private Color _textColorTransparent;
    private RectTransform? _rectTrans;
    private Image? _buttonImage;
    private UserSettings? _settings;
    private bool _folding;
    private bool _expanded;
    private bool _textCut;

    public bool IsClosed => _isClosed;

    /// <summary>Whether the open box shows less than the whole text.</summary>
    public bool TextCut => _textCut;

    /// <summary>Whether the user asked for the whole of a long text.</summary>
    public bool Expanded => _expanded;
    public string HintText => _hintText;

    public void Construct(UserSettings settings) => _settings = settings;

    protected override void Awake()
    {
        _isClosed = true;
        _buttonImage = _openCloseButton?.GetComponent<Image>();
        if (_buttonImage is not null && _closedImage is not null) _buttonImage.Sprite = _closedImage;

        _canvasGrp = GetComponent<CanvasGroup>();
        var rect = SceneObject.GetOrAddRectTransform();
        _closedPosY = rect.LocalPosition.Y;
        if (_animateHeight)
        {
            _rectTrans = rect;
            rect.LocalPosition = new Vector2(rect.LocalPosition.X, _closedPosY + _distanceToMove);
            rect.SetSizeWithCurrentAnchors(Axis.Vertical, _closedHeight);
        }

        _textColorTransparent = _textColorOpaque.WithAlpha(0f);
        if (_hintTextLabel is not null)
        {
            _hintTextLabel.Text = "";
            _hintTextLabel.Color = _textColorTransparent;
        }
        if (_canvasGrp is not null) _canvasGrp.Alpha = 0f;
        KorvoState.Machine.AddStateChangeListener(AppStates.WORKOUT_PRE_START, onPreStart);
    }

    protected override void OnDestroy() =>
        KorvoState.Machine.RemoveStateChangeListener(AppStates.WORKOUT_PRE_START, onPreStart);

    public void SetHintText(string? hintText, bool forceOpen = true)
    {
        if (string.IsNullOrEmpty(hintText))
        {
            if (_canvasGrp is not null) _canvasGrp.Alpha = 0f;
            return;
        }
        DefaultState();
        // Each new hint starts in the usual box.
        _expanded = false;
        if (forceOpen)
        {
            OpenDisplay();
            _hintText = hintText;
            StartRoutine(fadeTextOutIn(fadeOutFirst: !_isClosed));
        }
        else
        {
            _hintText = hintText;
            if (_hintTextLabel is not null)
            {
                // A folded display keeps its text out of sight until it is opened again.
                _hintTextLabel.Color = _isClosed ? _textColorTransparent : _textColorOpaque;
                _hintTextLabel.Text = hintText;
                fitToText();
            }
        }
    }

    /// <summary>Makes the display visible 0.2 s from now, when it is not already.</summary>
    public void DefaultState()
    {
        if (_canvasGrp is not null && _canvasGrp.Alpha != 1f) StartRoutine(becomeVisible());
    }

    public void OpenDisplay()
    {
        if (_isClosed) StartRoutine(fold(closing: false));
    }

    public void CloseDisplay()
    {
        _expanded = false;
        if (!_isClosed) StartRoutine(fold(closing: true));
    }

    /// <summary>A click on the open box shows the whole of a cut text, and the next one the usual box again.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != Engine.Input.PointerButton.Primary || _isClosed || _folding) return;
        if (!_textCut && !_expanded) return;
        _expanded = !_expanded;
        fitToText();
    }

    public void OpenCloseBtnClicked()
    {
        var wasOpen = !_isClosed;
        // The setting stores "hints_closed" and keeps Global.CLOSED_HINT with it.
        if (_settings is not null) _settings.HintsClosed.Value = wasOpen;
        else Global.CLOSED_HINT = wasOpen;
        if (wasOpen) CloseDisplay();
        else OpenDisplay();
    }

    private IEnumerator becomeVisible()
    {
        yield return DefaultStateDelay;
        if (_canvasGrp is not null) _canvasGrp.Alpha = 1f;
    }

    private IEnumerator fadeTextOutIn(bool fadeOutFirst)
    {
        if (fadeOutFirst) yield return fadeText(_textColorOpaque, _textColorTransparent);
        if (_hintTextLabel is not null) _hintTextLabel.Text = _hintText;
        fitToText();
        yield return fadeText(_textColorTransparent, _textColorOpaque);
    }

    private IEnumerator fadeText(Color from, Color to)
    {
        var elapsed = 0f;
        while (elapsed < _textFadeTime)
        {
            elapsed += Time.DeltaTime;
            if (_hintTextLabel is not null) _hintTextLabel.Color = Color.Lerp(from, to, Math.Clamp(elapsed / _textFadeTime, 0f, 1f));
            yield return null;
        }
    }

    /// <summary>The opened height for the label's text; an open display takes it at once.</summary>
    private void fitToText()
    {
        if (_fitTextPadding is not { } padding || _hintTextLabel is null) return;
        var wanted = _hintTextLabel.PreferredHeight + padding;
        var bound = _expanded ? MathF.Max(_maxOpenedHeight, _expandedMaxHeight) : _maxOpenedHeight;
        _openedHeight = Math.Clamp(wanted, _closedHeight, MathF.Max(_closedHeight, bound));
        _textCut = wanted > _openedHeight + 0.5f;
        if (!_isClosed && !_folding && _animateHeight) _rectTrans?.SetSizeWithCurrentAnchors(Axis.Vertical, _openedHeight);
    }

    private IEnumerator fold(bool closing)
    {
        _isClosed = closing;
        if (!closing && _hintTextLabel is not null) _hintTextLabel.Color = _textColorOpaque;

        var duration = _animCurve.Duration;
        var t = 0f;
        var iconSwapped = false;
        _folding = true;
        _buttonImage?.CrossFadeColor(_textColorTransparent, duration);
        while (t < duration)
        {
            t += Time.DeltaTime;
            var curve = _animCurve.Evaluate(closing ? t : duration - t);
            if (_animateHeight) _rectTrans?.SetSizeWithCurrentAnchors(Axis.Vertical, _closedHeight + curve * (_openedHeight - _closedHeight));
            else
            {
                var rect = SceneObject.GetOrAddRectTransform();
                rect.LocalPosition = new Vector2(rect.LocalPosition.X, _closedPosY + curve * _distanceToMove);
            }
            if (!iconSwapped && t >= duration / 2f)
            {
                iconSwapped = true;
                if (_buttonImage is not null)
                {
                    var icon = closing ? _closedImage : _openedImage;
                    if (icon is not null) _buttonImage.Sprite = icon;
                    _buttonImage.CrossFadeColor(_textColorOpaque, duration / 2f);
                }
                IconSwaps++;
            }
            yield return null;
        }
        if (closing && _hintTextLabel is not null) _hintTextLabel.Color = _textColorTransparent;
        _folding = false;
    }

    /// <summary>How often the fold button's icon was replaced (once per fold or unfold).</summary>
    public int IconSwaps { get; private set; }

    private void onPreStart(AppStates previous)
    {
        if (previous is (AppStates.UNSET or AppStates.UNKOWN) && _canvasGrp is not null) _canvasGrp.Alpha = 0f;
    }
}
