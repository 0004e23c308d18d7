using System.Collections;
using System.Numerics;
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;
using Tarsel.Config;

namespace Korvo.Viewer;

/// <summary>
/// What every move player does apart from driving its animators: playing and pausing, speed, scrubbing with
/// the seek slider, turning and tilting the platform with one finger (with inertia after a swipe), moving the
/// controls out of a banner's way and the southpaw mirror.
/// <para>
/// Turning follows the finger: the camera looks at the figures' faces from in front of them (from −Z), so a
/// drag to the right turns the near edge of the platform to the right, and a drag downwards pulls the near
/// edge down, showing the platform from above (the long way of the tilt bounds), a drag upwards from below.
/// Window pixels grow downwards; the tilt works with upward pixels.
/// </para>
/// </summary>
public abstract class AnimatorManagerBase : Component
{
    public Transform3D? transformToRotate;
    public InvertCamera? invertCamera;
    public MeshRenderer? groundObject;
    public RectTransform? dragArea;
    public PlayButton? playButton;
    public MySlider? seekerSlider;
    public RectTransform? bottomControls;
    public RectTransform? rotationControls;

    /// <summary>Lower and upper bound of the accumulated tilt, in degrees.</summary>
    public Vector2 minMaxVerticalRotation = new(285f, 385f);

    /// <summary>Degrees of turn for a horizontal drag over a third of the screen's width.</summary>
    public float angleToRotatePerThirdScreenWidth = 360f;

    /// <summary>The speed factor of the animators while playing.</summary>
    public float animationSpeed = 1f;

    public bool isPlaying;

    protected TouchInfo? _touch;
    protected float _horizontalAngleToRotatePerPixel;
    protected float _verticalAngleToRotatePerPixel;
    protected float _currentRotationAroundWorldX;
    protected Routine? _decelerateRoutine;
    protected Vector2 _bottomControlsDefaultPos;
    protected Vector2 _rotationControlsDefaultPos;
    protected Quaternion _defaultPlatformRotation = Quaternion.Identity;

    /// <summary>The platform's rotation for what is shown now: the move's own view or the default.</summary>
    protected Quaternion _viewRotation = Quaternion.Identity;

    /// <summary>Seconds and pixels (per inch of the screen) within which a second tap makes a double tap.</summary>
    private const float DOUBLE_TAP_SECONDS = 0.4f;
    private const float DOUBLE_TAP_INCH = 0.15f;

    private double _lastTapTime = double.NegativeInfinity;
    private Vector2 _lastTapPosition;

    private UserSettings? _settings;
    private Action<bool>? _southpawChanged;
    private int _screenWidthForRates = -1;
    private Action<PointerEventData>? _onDragStart;
    private Action? _onDragEnded;

    /// <summary>Whether the user wants the animation to run. Writing it also starts or freezes the animators and refreshes the play button.</summary>
    public virtual bool IsPlaying
    {
        get => isPlaying;
        set
        {
            isPlaying = value;
            playAnimation(value);
            playButton?.UpdateAppearance();
        }
    }

    /// <summary>The accumulated tilt in degrees (360 when upright).</summary>
    public float CurrentTilt => _currentRotationAroundWorldX;

    /// <summary>The finger followed for turning, if any.</summary>
    public TouchInfo? FollowedTouch => _touch;

    /// <summary>True while the platform coasts after a swipe.</summary>
    public bool IsDecelerating => _decelerateRoutine is { IsRunning: true };

    /// <summary>The picture is mirrored for a southpaw; the stored setting decides.</summary>
    public bool Southpaw => _settings?.Southpaw.Value == true;

    public void Construct(UserSettings settings) => _settings = settings;

    protected abstract void playAnimation(bool play);

    protected abstract float getAnimatorSpeed();

    protected abstract void setAnimatorSpeed(float speedfactor);

    protected abstract float getNormalizedTime();

    protected abstract void setNormalizedTime(float time);

    public abstract void SetAnimation(string stateName);

    public abstract void SetAnimation(MoveData data);

    protected override void Awake()
    {
        if (bottomControls is not null) _bottomControlsDefaultPos = bottomControls.AnchoredPosition;
        if (rotationControls is not null) _rotationControlsDefaultPos = rotationControls.AnchoredPosition;
        if (transformToRotate is not null) _defaultPlatformRotation = transformToRotate.Rotation;
        _viewRotation = _defaultPlatformRotation;
    }

    /// <summary>Heard when the user double-taps (double-clicks) the view: the scene resets the view with it.</summary>
    public event Action? DoubleTapped;

    /// <summary>
    /// Shows a move from its own view (degrees about the upright axis, 0 facing the camera) or, with null, from the
    /// default one. Moves that share a view keep the user's turn; a move with another view starts from its own.
    /// </summary>
    public void UseView(float? turn)
    {
        var rotation = turn is { } degrees ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f) : _defaultPlatformRotation;
        if (rotation == _viewRotation) return;
        _viewRotation = rotation;
        ResetView();
    }

    /// <summary>The platform back at the view of what is shown, upright and still.</summary>
    public void ResetView()
    {
        stopCoasting();
        _currentRotationAroundWorldX = 360f;
        if (transformToRotate is not null) transformToRotate.Rotation = _viewRotation;
    }

    protected override void Start()
    {
        GestureUtility.Initialize();
        IsPlaying = false;
        if (seekerSlider is not null)
        {
            _onDragStart ??= onSliderDragStart;
            _onDragEnded ??= onSliderDragEnded;
            seekerSlider.OnDragBegan += _onDragStart;
            seekerSlider.OnDragEnded += _onDragEnded;
        }
        _currentRotationAroundWorldX = 360f;
        updateRates();
        SouthPawModeUpdated();
        if (_settings is not null)
        {
            _southpawChanged ??= _ => SouthPawModeUpdated();
            _settings.Southpaw.Changed += _southpawChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (_settings is not null) _settings.Southpaw.Changed -= _southpawChanged;
        if (seekerSlider is null) return;
        seekerSlider.OnDragBegan -= _onDragStart;
        seekerSlider.OnDragEnded -= _onDragEnded;
    }

    protected override void Update()
    {
        // The window can change size: a third of its width stays one full turn.
        if (Game.Renderer.Width != _screenWidthForRates) updateRates();
        rotateByTouch();
    }

    public virtual void onSliderDragStart(PointerEventData eventData)
    {
        if (isPlaying) playAnimation(false);
    }

    public virtual void onSliderDragEnded()
    {
        if (isPlaying) playAnimation(true);
    }

    /// <summary>Sets the speed factor; while paused it is kept for the next play.</summary>
    public virtual void SetAnimationSpeed(float speedFactor)
    {
        animationSpeed = speedFactor;
        if (isPlaying) setAnimatorSpeed(speedFactor);
    }

    /// <summary>Moves the animation to a normalised time, unless it is running (then the request is ignored).</summary>
    public virtual void SetNormalizedAnimationTime(float time)
    {
        if (!isPlaying || getAnimatorSpeed() == 0f) setNormalizedTime(time);
    }

    /// <summary>Lifts the bottom controls (and for a tall banner the rotation controls) above a banner, or puts them back.</summary>
    public virtual void MakeRoomForAd(bool enable, Vector2 adSize)
    {
        if (bottomControls is null) return;
        if (enable)
        {
            bottomControls.AnchoredPosition = _bottomControlsDefaultPos + new Vector2(0f, adSize.Y);
            if (adSize.Y > 90f && rotationControls is not null)
                rotationControls.AnchoredPosition = _rotationControlsDefaultPos + new Vector2(0f, MathF.Min(adSize.Y, 110f));
        }
        else
        {
            bottomControls.AnchoredPosition = _bottomControlsDefaultPos;
            if (rotationControls is not null) rotationControls.AnchoredPosition = _rotationControlsDefaultPos;
        }
        if (dragArea is not null)
        {
            var position = bottomControls.AnchoredPosition + new Vector2(0f, bottomControls.SizeDelta.Y + 30f);
            dragArea.AnchoredPosition = position;
            dragArea.SizeDelta = -position;
        }
    }

    /// <summary>Shows the picture mirrored or not, as the southpaw setting says, with the ground's texture to match.</summary>
    public virtual void SouthPawModeUpdated()
    {
        invertCamera?.EnableFlipping(Southpaw);
        groundObject?.Material?.SetTextureScale(Material.MAIN_TEXTURE, Southpaw ? new Vector2(-1f, 1f) : Vector2.One);
    }

    public void OnPlayButtonPressed(bool shouldPlay) => IsPlaying = shouldPlay;

    /// <summary>
    /// The platform back at the rotation it had when the player woke, upright (tilt 360) and still: a
    /// coasting turn would otherwise carry on from there.
    /// </summary>
    public void SetDefaultRotation()
    {
        _viewRotation = _defaultPlatformRotation;
        ResetView();
    }

    private void stopCoasting()
    {
        if (_decelerateRoutine is null) return;
        StopRoutine(_decelerateRoutine);
        _decelerateRoutine = null;
    }

    /// <summary>Lets the platform coast on after a swipe, slowing down to a stop; only the turn goes on, not the tilt.</summary>
    public IEnumerator DecelerateRotation(TouchInfo touch)
    {
        var speed = touch.speed * _horizontalAngleToRotatePerPixel;
        // A swipe too fast to measure (a jump of the pointer across the number range) does not coast.
        if (!float.IsFinite(speed)) speed = 0f;
        var overall = touch.direction;
        var direction = overall.LengthSquared() > 0f ? Vector2.Normalize(overall) : Vector2.Zero;
        if (Southpaw) direction.X = -direction.X;
        var decelerateTime = angleToRotatePerThirdScreenWidth != 0f ? speed / angleToRotatePerThirdScreenWidth : 0f;
        var elapsed = 0f;
        yield return null;
        while (decelerateTime > elapsed)
        {
            var dt = Time.DeltaTime;
            elapsed += dt;
            // Each frame eases from the speed already reduced by the last, so the slowing compounds.
            speed = Math.Clamp(float.Lerp(speed, 0f, elapsed / decelerateTime), 0f, speed);
            transformToRotate?.Rotate(Vector3.UnitY, speed * direction.X * dt);
            yield return null;
        }
        _decelerateRoutine = null;
    }

    private void updateRates()
    {
        _screenWidthForRates = Game.Renderer.Width;
        var third = Math.Max(1, _screenWidthForRates) / 3f;
        _horizontalAngleToRotatePerPixel = angleToRotatePerThirdScreenWidth / third;
        _verticalAngleToRotatePerPixel = _horizontalAngleToRotatePerPixel / 10f;
    }

    private void rotateByTouch()
    {
        var input = Game.Input;
        if (input.TouchCount > 1 || KorvoState.Machine.CurrentState == AppStates.WORKOUT_PRE_START) return;
        var touches = input.Touches;
        for (var i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            if (_touch is null)
            {
                if (touch.Phase == TouchPhase.Began && beginsInDragArea(touch)) follow(touch);
                continue;
            }
            if (touch.FingerId != _touch.id) continue;
            switch (touch.Phase)
            {
                case TouchPhase.Moved:
                    turn(touch.Position);
                    break;
                case TouchPhase.Ended:
                    if (GestureUtility.TouchWasSwipe(_touch)) _decelerateRoutine = StartRoutine(DecelerateRotation(_touch));
                    else noteTap(_touch);
                    _touch = null;
                    break;
                case TouchPhase.Canceled:
                    _touch = null;
                    break;
            }
        }
    }

    private bool beginsInDragArea(in Touch touch)
    {
        if (dragArea is null || !dragArea.ContainsScreenPoint(touch.Position)) return false;
        // A press that a control took (a button, a slider, a list being dragged) is the control's, not a turn.
        if (touch.FingerId == MouseTouches.MouseFinger)
        {
            var pointer = Game.UI.Events.Pointer;
            if (pointer.PressTarget is not null || pointer.PointerDrag is not null) return false;
        }
        return true;
    }

    /// <summary>A finger lifted where it went down: a tap, and with the one before it, close in time and place, a double tap.</summary>
    private void noteTap(TouchInfo touch)
    {
        var near = GestureUtility.DPI * DOUBLE_TAP_INCH;
        if (Vector2.Distance(touch.startPosition, touch.currentPosition) > near) return;
        var now = Time.RealtimeSinceStartup;
        if (now - _lastTapTime <= DOUBLE_TAP_SECONDS && Vector2.Distance(_lastTapPosition, touch.startPosition) <= near)
        {
            _lastTapTime = double.NegativeInfinity;
            DoubleTapped?.Invoke();
            return;
        }
        _lastTapTime = now;
        _lastTapPosition = touch.startPosition;
    }

    private void follow(in Touch touch)
    {
        stopCoasting();
        _touch = new TouchInfo(Time, touch.Position, touch.FingerId);
    }

    private void turn(Vector2 position)
    {
        var followed = _touch!;
        var delta = position - followed.currentPosition;
        followed.deltaPosition = delta;
        followed.currentPosition = position;
        if (transformToRotate is null) return;
        var s = Southpaw ? -1f : 1f;
        transformToRotate.Rotate(Vector3.UnitY, delta.X * _horizontalAngleToRotatePerPixel * s);
        var upwards = -delta.Y;
        var tilted = _currentRotationAroundWorldX + upwards * _verticalAngleToRotatePerPixel;
        if (float.IsNaN(tilted)) return;
        // An infinite movement still stops at a bound, as a long one does.
        var tilt = Math.Clamp(tilted, minMaxVerticalRotation.X, minMaxVerticalRotation.Y);
        transformToRotate.Rotate(Vector3.UnitX, tilt - _currentRotationAroundWorldX, inWorldSpace: true);
        _currentRotationAroundWorldX = tilt;
    }
}
