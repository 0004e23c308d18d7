/*
 * Checks how pause, focus and quit calls on the game reach its components. xUnit runs the
 * constructor anew for each test; it builds two live recorders, a and b, beside one on an inactive
 * object and one that is disabled. The exact log comparisons would fail on any entry from the last
 * two. Pause, focus and quit callbacks run inside the call itself, so those logs are read without
 * a step.
 */
using Korvo.Engine.Input;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Tests.Scenes;

public sealed class ApplicationEventsTests
{
    private readonly TestGame _t = new();
    private readonly EventLog _log = new();

    public ApplicationEventsTests()
    {
        _t.Game.CreateObject("Active").AddComponent(new Recorder(_log, "a"));
        _t.Game.CreateObject("Second").AddComponent(new Recorder(_log, "b"));
        var inactive = _t.Game.CreateObject("Inactive");
        inactive.AddComponent(new Recorder(_log, "off"));
        inactive.SetActive(false);
        _t.Game.CreateObject("Disabled").AddComponent(new Recorder(_log, "disabled")).Enabled = false;
        // Lets the first-frame callbacks pass, so that the tests begin with an empty log.
        _t.Step();
        _log.Take();
    }

    [Fact]
    public void PauseAndFocusReachEveryActiveEnabledComponentOncePerChange()
    {
        _t.Game.SetPaused(true);
        _t.Game.SetPaused(true);
        Assert.Equal("a.Pause(True) b.Pause(True)", _log.Take());
        Assert.True(_t.Game.IsPaused);

        _t.Game.SetFocus(false);
        _t.Game.SetFocus(false);
        Assert.Equal("a.Focus(False) b.Focus(False)", _log.Take());

        _t.Game.SetFocus(true);
        _t.Game.SetPaused(false);
        Assert.Equal("a.Focus(True) b.Focus(True) a.Pause(False) b.Pause(False)", _log.Take());
    }

    [Fact]
    public void LosingFocusLetsGoOfHeldKeys()
    {
        _t.Game.Input.SetKey(Key.Space, true);
        _t.Step();
        Assert.True(_t.Game.Input.GetKey(Key.Space));

        // No SetKey releases the key, so the key-up seen after the next step comes from the loss
        // of focus.
        _t.Game.SetFocus(false);
        _t.Step();
        Assert.False(_t.Game.Input.GetKey(Key.Space));
        Assert.True(_t.Game.Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void QuitRunsOnceAndRaisesQuittingAfterTheComponents()
    {
        _t.Game.Quitting += () => _log.Add("Quitting");

        _t.Game.Quit();
        _t.Game.Quit();
        Assert.Equal("a.Quit b.Quit Quitting", _log.Take());
        Assert.True(_t.Game.HasQuit);

        // After quitting, a step no longer updates a and b.
        _t.Step();
        Assert.Equal("", _log.Take());
    }

    [Fact]
    public void AFailingQuitHandlerIsReportedAndTheOthersStillHearIt()
    {
        _t.Game.FindObject("Active")!.AddComponent(new QuitThrower());
        // A second, separate failure: the count of 2 shows that the component's exception did not
        // keep the Quitting event from being raised.
        _t.Game.Quitting += () => throw new InvalidOperationException("listener");

        _t.Game.Quit();
        Assert.Equal("a.Quit b.Quit", _log.Take());
        Assert.Equal(2, _t.Errors.Count);
    }

    private sealed class QuitThrower : Component
    {
        protected internal override void OnApplicationQuit() => throw new InvalidOperationException("component");
    }
}
