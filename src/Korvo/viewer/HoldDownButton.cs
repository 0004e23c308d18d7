using System.Collections;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.Viewer;

/// <summary>
/// Makes a button repeat its click while it is held: the first repeat after <see cref="_delay"/> seconds,
/// each next one 5 % sooner, down to one every 0.08 s. The button's own click on release comes on top.
/// </summary>
public sealed class HoldDownButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private const float _minDelay = 0.08f;
    private const float _delayIncreaseFactor = 0.95f;

    public Button? _button;
    public float _delay = 0.2f;

    private readonly WaitForSeconds _wait = new(0f);

    protected override void Awake() => _button ??= GetComponent<Button>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != Engine.Input.PointerButton.Primary) return;
        StopAllRoutines();
        StartRoutine(repeat());
    }

    public void OnPointerUp(PointerEventData eventData) => StopAllRoutines();

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator repeat()
    {
        var wait = _delay;
        _wait.Seconds = wait;
        yield return _wait;
        while (true)
        {
            _button?.Click();
            wait = Math.Clamp(wait * _delayIncreaseFactor, _minDelay, Math.Max(_minDelay, _delay));
            _wait.Seconds = wait;
            yield return _wait;
        }
    }
}
