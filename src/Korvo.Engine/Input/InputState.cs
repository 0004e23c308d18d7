using System.Numerics;

namespace Korvo.Engine.Input;

/// <summary>
/// Keys, the pointer and touches as the frame sees them. A host (or a script) sets the raw levels at
/// any time; at the start of each frame they become the frame's state, and presses and releases are the
/// differences from the frame before. A press that is already let go again when the frame starts (a
/// touchpad tap, a quick mouse click, a key tapped between two frames) is not lost: the frame sees the key
/// or button down, and the next frame sees it come up. Escape and the pointer's back button are the system back key.
/// The mouse also acts as touches (see <see cref="MouseTouches"/>): the primary button is finger 0, and
/// Ctrl- or Shift-drags and the wheel make the two-finger pinch and pan.
/// </summary>
public sealed class InputState
{
    // Counted without the generic helpers, whose code is compiled for each enum at its first use (at every start).
    private static readonly int KeyCount = Enum.GetValues(typeof(Key)).Length;
    private static readonly int ButtonCount = Enum.GetValues(typeof(PointerButton)).Length;

    private readonly bool[] _keysRaw = new bool[KeyCount];
    private readonly bool[] _keysNow = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly bool[] _keysPressedRaw = new bool[KeyCount];
    private readonly bool[] _buttonsRaw = new bool[ButtonCount];
    private readonly bool[] _buttonsNow = new bool[ButtonCount];
    private readonly bool[] _buttonsBefore = new bool[ButtonCount];
    private readonly bool[] _buttonsPressedRaw = new bool[ButtonCount];
    private Vector2 _pointerRaw;
    private float _wheelRaw;
    private readonly List<char> _typedRaw = new(16);
    private readonly List<char> _typed = new(16);

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Wheel movement during the last frame (positive away from the user).</summary>
    public float WheelDelta { get; private set; }

    public bool PointerPresent { get; set; } = true;

    /// <summary>How the mouse becomes touches; its settings can be changed at any time.</summary>
    public MouseTouches MouseTouches { get; } = new();

    /// <summary>The density of the screen, to turn inches into pixels.</summary>
    public ScreenFacts Screen { get; } = new();

    /// <summary>The fingers on the screen this frame, including those that ended or were canceled this frame.</summary>
    public int TouchCount => MouseTouches.Count;

    /// <summary>This frame's touches in finger-id order.</summary>
    public ReadOnlySpan<Touch> Touches => MouseTouches.Touches;

    public Touch GetTouch(int index) =>
        (uint)index < (uint)MouseTouches.Count ? MouseTouches[index] : throw new ArgumentOutOfRangeException(nameof(index), $"There are {MouseTouches.Count} touches this frame.");

    /// <summary>This frame's touch of the given finger, if it is on the screen.</summary>
    public bool TryGetTouchByFingerId(int fingerId, out Touch touch)
    {
        var touches = MouseTouches.Touches;
        for (var i = 0; i < touches.Length; i++)
        {
            if (touches[i].FingerId != fingerId) continue;
            touch = touches[i];
            return true;
        }
        touch = default;
        return false;
    }

    public void SetKey(Key key, bool down) => setLevel(_keysRaw, _keysPressedRaw, (int)key, down);

    public void SetPointerButton(PointerButton button, bool down) => setLevel(_buttonsRaw, _buttonsPressedRaw, (int)button, down);

    private static void setLevel(bool[] raw, bool[] pressed, int index, bool down)
    {
        if (down && !raw[index]) pressed[index] = true;
        raw[index] = down;
    }

    /// <summary>The level the frame sees: down if it is down now or went down since the last frame.</summary>
    private static void takeLevels(bool[] raw, bool[] pressed, bool[] now, int count)
    {
        for (var i = 0; i < count; i++)
        {
            now[i] = raw[i] || pressed[i];
            pressed[i] = false;
        }
    }

    public void SetPointerPosition(Vector2 position) => _pointerRaw = position;

    public void AddWheel(float delta) => _wheelRaw += delta;

    /// <summary>Adds a character the keyboard produced (after layout and shift); the next frame sees it in <see cref="TypedText"/>.</summary>
    public void AddTypedChar(char c)
    {
        if (!char.IsControl(c)) _typedRaw.Add(c);
    }

    /// <summary>The characters typed since the previous frame, in order.</summary>
    public IReadOnlyList<char> TypedText => _typed;

    public bool GetKey(Key key) => _keysNow[(int)key];

    public bool GetKeyDown(Key key) => _keysNow[(int)key] && !_keysBefore[(int)key];

    public bool GetKeyUp(Key key) => !_keysNow[(int)key] && _keysBefore[(int)key];

    public bool GetPointerButton(PointerButton button) => _buttonsNow[(int)button];

    public bool GetPointerButtonDown(PointerButton button) => _buttonsNow[(int)button] && !_buttonsBefore[(int)button];

    public bool GetPointerButtonUp(PointerButton button) => !_buttonsNow[(int)button] && _buttonsBefore[(int)button];

    /// <summary>Some key or pointer button is held this frame.</summary>
    public bool AnyKey => Array.IndexOf(_keysNow, true) >= 0 || Array.IndexOf(_buttonsNow, true) >= 0;

    /// <summary>Some key or pointer button went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (var i = 0; i < KeyCount; i++) if (_keysNow[i] && !_keysBefore[i]) return true;
            for (var i = 0; i < ButtonCount; i++) if (_buttonsNow[i] && !_buttonsBefore[i]) return true;
            return false;
        }
    }

    /// <summary>The system back key was pressed this frame.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape) || GetPointerButtonDown(PointerButton.Back);

    public bool ShiftHeld => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    public bool ControlHeld => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public bool AltHeld => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);

    internal void BeginFrame(float realDeltaSeconds)
    {
        if (!float.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0f) realDeltaSeconds = 0f;
        Array.Copy(_keysNow, _keysBefore, KeyCount);
        takeLevels(_keysRaw, _keysPressedRaw, _keysNow, KeyCount);
        Array.Copy(_buttonsNow, _buttonsBefore, ButtonCount);
        takeLevels(_buttonsRaw, _buttonsPressedRaw, _buttonsNow, ButtonCount);
        PointerDelta = _pointerRaw - PointerPosition;
        PointerPosition = _pointerRaw;
        WheelDelta = _wheelRaw;
        _wheelRaw = 0f;
        _typed.Clear();
        _typed.AddRange(_typedRaw);
        _typedRaw.Clear();
        MouseTouches.Update(GetPointerButton(PointerButton.Primary), PointerPosition, ControlHeld, ShiftHeld, WheelDelta, realDeltaSeconds);
    }

    /// <summary>Lets every key and button go and cancels every touch, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keysRaw);
        Array.Clear(_buttonsRaw);
        Array.Clear(_keysPressedRaw);
        Array.Clear(_buttonsPressedRaw);
        _typedRaw.Clear();
        MouseTouches.Cancel();
    }
}
