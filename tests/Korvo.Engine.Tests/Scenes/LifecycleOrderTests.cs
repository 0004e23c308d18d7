/*
 * Checks the order and timing of component callbacks from Awake to OnDestroy, and what happens to
 * routines when their owner is disabled, deactivated or destroyed. Recorders write each callback
 * to one log, which is read after every action to separate what runs inside the call from what
 * waits for the next step. Awake, OnEnable, OnDisable and OnDestroy run inside the call that
 * causes them; Start and the updates run in a step. xUnit makes a new instance for each test, so
 * game and log start fresh.
 */
using System.Collections;

namespace Korvo.Engine.Tests.Scenes;

public sealed class LifecycleOrderTests
{
    private readonly TestGame _t = new();
    private readonly EventLog _log = new();

    /// <summary>
    /// Counts before it yields, so starting it already gives 1 and each frame adds one more. The
    /// array stands in for a ref parameter, which iterators cannot have.
    /// </summary>
    private static IEnumerator countFrames(int[] counter)
    {
        while (true)
        {
            counter[0]++;
            yield return null;
        }
    }

    [Fact]
    public void AComponentLivesThroughEveryStepInOrder()
    {
        var obj = _t.Game.CreateObject("Thing");
        obj.AddComponent(new Recorder(_log, "a"));
        Assert.Equal("a.Awake a.OnEnable", _log.Take());

        _t.Step();
        Assert.Equal("a.Start a.Update a.LateUpdate", _log.Take());
        _t.Step(2);
        Assert.Equal("a.Update a.LateUpdate a.Update a.LateUpdate", _log.Take());

        _t.Game.Destroy(obj);
        Assert.Equal("a.OnDisable a.OnDestroy", _log.Take());
        _t.Step();
        Assert.Equal("", _log.Take());
        // Destruction is complete without waiting for a later frame's cleanup to be asked for:
        // searches that include inactive objects find nothing, and the count is 0.
        Assert.Null(_t.Game.FindObject("Thing", includeInactive: true));
        Assert.Null(_t.Game.FindObjectOfType<Recorder>(includeInactive: true));
        Assert.Equal(0, _t.Game.ComponentCount);
        Assert.Empty(_t.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AComponentOnAnInactiveObjectWakesOnlyWhenItBecomesActive(bool parentInactive)
    {
        var parent = _t.Game.CreateObject("Parent");
        var obj = _t.Game.CreateObject("Child", parent);
        // The component's own object or its parent is switched off; either one must hold back
        // Awake in the same way.
        var switched = parentInactive ? parent : obj;
        switched.SetActive(false);

        obj.AddComponent(new Recorder(_log, "a"));
        _t.Step(2);
        Assert.Equal("", _log.Take());
        Assert.Null(_t.Game.FindObjectOfType<Recorder>());
        Assert.NotNull(_t.Game.FindObjectOfType<Recorder>(includeInactive: true));

        switched.SetActive(true);
        Assert.Equal("a.Awake a.OnEnable", _log.Take());
        // The two frames spent inactive did not use up Start; it comes in the first step after
        // waking.
        _t.Step();
        Assert.Equal("a.Start a.Update a.LateUpdate", _log.Take());
    }

    [Fact]
    public void AComponentAddedDuringAnotherUpdateStartsOnTheNextFrame()
    {
        var obj = _t.Game.CreateObject("Thing");
        obj.AddComponent(new Recorder(_log, "a")
        {
            OnUpdate = a => { if (a.Updates == 2) a.SceneObject.AddComponent(new Recorder(_log, "b")); },
        });
        _t.Step();
        _log.Take();

        _t.Step();
        // Adding b inside a's update wakes and enables it on the spot, but b gets no Start, Update
        // or LateUpdate in this frame. In the next frame its Start runs ahead of all updates.
        Assert.Equal("a.Update b.Awake b.OnEnable a.LateUpdate", _log.Take());
        _t.Step();
        Assert.Equal("b.Start a.Update b.Update a.LateUpdate b.LateUpdate", _log.Take());
        _t.Step();
        Assert.Equal("a.Update b.Update a.LateUpdate b.LateUpdate", _log.Take());
    }

    [Fact]
    public void AComponentCreatedInsideAStartStartsInTheSamePass()
    {
        var obj = _t.Game.CreateObject("Thing");
        obj.AddComponent(new Recorder(_log, "a")
        {
            OnStart = a => _t.Game.CreateObject("Other").AddComponent(new Recorder(_log, "b")),
        });
        _log.Take();

        _t.Step();
        // Unlike a component added during an update, b arrives while starts are still being run,
        // so it is started in the same pass and takes part in this frame's updates.
        Assert.Equal("a.Start b.Awake b.OnEnable b.Start a.Update b.Update a.LateUpdate b.LateUpdate", _log.Take());
        _t.Step();
        Assert.Equal("a.Update b.Update a.LateUpdate b.LateUpdate", _log.Take());
    }

    [Fact]
    public void DisablingTheComponentCallsOnDisableButKeepsItsRoutines()
    {
        var a = _t.Game.CreateObject("Thing").AddComponent(new Recorder(_log, "a"));
        var frames = new int[1];
        _t.Step();
        var routine = a.StartRoutine(countFrames(frames));
        _log.Take();

        a.Enabled = false;
        Assert.Equal("a.OnDisable", _log.Take());
        _t.Step(3);
        Assert.Equal("", _log.Take());
        Assert.True(routine.IsRunning);
        // One count from the start call plus one for each of the 3 frames: the routine depends on
        // the object being active, not on the component being enabled.
        Assert.Equal(4, frames[0]);

        a.Enabled = true;
        Assert.Equal("a.OnEnable", _log.Take());
        _t.Step();
        // Enabling again does not repeat Start.
        Assert.Equal("a.Update a.LateUpdate", _log.Take());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeactivatingTheObjectStopsItsRoutinesAndReactivatingDoesNotWakeOrStartAgain(bool viaParent)
    {
        var parent = _t.Game.CreateObject("Parent");
        var obj = _t.Game.CreateObject("Child", parent);
        var a = obj.AddComponent(new Recorder(_log, "a"));
        var switched = viaParent ? parent : obj;
        var frames = new int[1];
        _t.Step();
        var routine = a.StartRoutine(countFrames(frames));
        _log.Take();

        switched.SetActive(false);
        Assert.Equal("a.OnDisable", _log.Take());
        Assert.False(routine.IsRunning);
        Assert.Equal(0, _t.Game.RunningRoutineCount);
        _t.Step(3);
        Assert.Equal("", _log.Take());
        // Only the count from the start call: the object was deactivated before the routine's next
        // turn.
        Assert.Equal(1, frames[0]);

        switched.SetActive(true);
        Assert.Equal("a.OnEnable", _log.Take());
        _t.Step();
        Assert.Equal("a.Update a.LateUpdate", _log.Take());
        // Still 1, so a routine stopped by deactivation is not picked up again when the object
        // returns.
        Assert.Equal(1, frames[0]);
    }

    [Fact]
    public void DestroyingAnObjectEndsItsChildrenTooAndTheyCannotBeFound()
    {
        var parent = _t.Game.CreateObject("Parent");
        var child = _t.Game.CreateObject("Child", parent);
        var grandchild = _t.Game.CreateObject("Grandchild", child);
        parent.AddComponent(new Recorder(_log, "p"));
        child.AddComponent(new Recorder(_log, "c"));
        var g = grandchild.AddComponent(new Recorder(_log, "g"));
        var frames = new int[1];
        _t.Step();
        var routine = g.StartRoutine(countFrames(frames));
        _log.Take();

        _t.Game.Destroy(parent);
        var entries = _log.Take().Split(' ');
        // Three components with two callbacks each. The order between the objects is left open;
        // only OnDisable before OnDestroy within each component is checked.
        Assert.Equal(6, entries.Length);
        foreach (var tag in new[] { "p", "c", "g" })
            Assert.True(Array.IndexOf(entries, $"{tag}.OnDisable") < Array.IndexOf(entries, $"{tag}.OnDestroy"), tag);
        Assert.False(routine.IsRunning);
        Assert.False(g.IsAlive);
        Assert.True(grandchild.IsDestroyed);

        _t.Step();
        Assert.Equal("", _log.Take());
        Assert.Equal(1, frames[0]);
        foreach (var name in new[] { "Parent", "Child", "Grandchild" })
            Assert.Null(_t.Game.FindObject(name, includeInactive: true));
        Assert.Null(_t.Game.FindObjectOfType<Recorder>(includeInactive: true));
        // Parent was the only root object this test made, so the scene must end up with none.
        Assert.Empty(_t.Game.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void DestroyingOneComponentLeavesTheObjectAndItsOtherComponents()
    {
        var obj = _t.Game.CreateObject("Thing");
        var a = obj.AddComponent(new Recorder(_log, "a"));
        obj.AddComponent(new Recorder(_log, "b"));
        _t.Step();
        _log.Take();

        _t.Game.Destroy(a);
        Assert.Equal("a.OnDisable a.OnDestroy", _log.Take());
        _t.Step();
        // Only b goes on, without a second Start, and the object itself can still be found.
        Assert.Equal("b.Update b.LateUpdate", _log.Take());
        Assert.Single(obj.Components);
        Assert.Same(obj, _t.Game.FindObject("Thing"));
    }

    [Fact]
    public void AFailingUpdateIsReportedAndTheOtherComponentsGoOn()
    {
        var obj = _t.Game.CreateObject("Broken");
        // The recorder logs the update before it runs this callback, so a.Update still appears in
        // the log although the callback throws.
        obj.AddComponent(new Recorder(_log, "a") { OnUpdate = _ => throw new InvalidOperationException("boom") });
        _t.Game.CreateObject("Fine").AddComponent(new Recorder(_log, "b"));
        _log.Take();

        _t.Step(2);
        Assert.Equal(
            "a.Start b.Start a.Update b.Update a.LateUpdate b.LateUpdate a.Update b.Update a.LateUpdate b.LateUpdate",
            _log.Take());
        // One error per frame: a failure neither disables the component nor cancels its
        // LateUpdate, so it is updated again, and fails again, in the second frame.
        Assert.Equal(2, _t.Errors.Count);
        Assert.All(_t.Errors, e => Assert.Contains("'Broken' (Recorder) failed. boom", e));
    }

    [Fact]
    public void AComponentBuiltDisabledWakesButWaitsForItsEnableToStart()
    {
        var obj = _t.Game.CreateObject("Thing");
        // The initializer turns it off before AddComponent sees it. Awake depends only on the
        // active object and still runs, while OnEnable, Start and the updates are held back.
        obj.AddComponent(new Recorder(_log, "a") { Enabled = false });
        Assert.Equal("a.Awake", _log.Take());
        _t.Step(2);
        Assert.Equal("", _log.Take());

        // OnEnable runs inside the setter. Start was only postponed by the two disabled frames and
        // comes with the next step.
        obj.GetComponent<Recorder>()!.Enabled = true;
        Assert.Equal("a.OnEnable", _log.Take());
        _t.Step();
        Assert.Equal("a.Start a.Update a.LateUpdate", _log.Take());
    }

    [Fact]
    public void AComponentDisabledInItsAwakeIsNeitherEnabledNorStarted()
    {
        var obj = _t.Game.CreateObject("Thing");
        // Turns the component off between Awake and the OnEnable that would follow in the same
        // call. No OnDisable is logged either, as it had never been enabled.
        var a = obj.AddComponent(new Recorder(_log, "a") { OnAwake = r => r.Enabled = false });
        _t.Step();
        Assert.Equal("a.Awake", _log.Take());

        a.Enabled = true;
        _t.Step();
        // Awake is not repeated: enabling goes on from where the component stopped, with OnEnable
        // in the setter and Start in the step.
        Assert.Equal("a.OnEnable a.Start a.Update a.LateUpdate", _log.Take());
    }
}
