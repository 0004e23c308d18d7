/*
 * Fixes the rules by which KorvoState.Machine changes state and calls its listeners. A listener is
 * registered for the state being entered; ChangeToState sets the new state first and then passes
 * the state just left to each listener. The tests cover order, repeated registration, lists
 * altered during a call, nested changes and exceptions, and the InsideWorkout flag that follows
 * from the current state. The machine is reached through a static, and the last test needs it at
 * UNSET, so state from one test must not reach the next.
 */
using Korvo.Core;

namespace Korvo.Tests.Core;

public sealed class AppStateMachineTests : AppTestBase
{
    /// <summary>
    /// Read from KorvoState at each use instead of being kept, so the tests work on whichever
    /// machine is current.
    /// </summary>
    private static AppStateMachine Machine => KorvoState.Machine;

    [Fact]
    public void A_change_to_the_current_state_notifies_nobody_and_keeps_the_previous_state()
    {
        var calls = new List<AppStates>();
        Machine.AddStateChangeListener(AppStates.WORKOUT_PAUSED, calls.Add);
        // Of the three changes, the first has no listener, the second calls it with
        // WORKOUT_STARTED, and the third enters the state already held, so the list ends with one
        // entry.
        Machine.ChangeToState(AppStates.WORKOUT_STARTED);
        Machine.ChangeToState(AppStates.WORKOUT_PAUSED);
        Machine.ChangeToState(AppStates.WORKOUT_PAUSED);

        Assert.Equal([AppStates.WORKOUT_STARTED], calls);
        Assert.Equal(AppStates.WORKOUT_PAUSED, Machine.CurrentState);

        // The previous state is still the one before the first pause: a listener of the next change sees it.
        var seen = new List<AppStates>();
        Machine.AddStateChangeListener(AppStates.WORKOUT_RESUMED, seen.Add);
        Machine.ChangeToState(AppStates.WORKOUT_RESUMED);
        Assert.Equal([AppStates.WORKOUT_PAUSED], seen);
    }

    [Fact]
    public void Listeners_of_the_new_state_receive_the_old_one_and_already_see_the_new_state()
    {
        // Leaving UNSET first gives the listener a previous state that differs from the start
        // value. It must come before the UNKOWN listener below is added, which would otherwise
        // fail the test.
        Machine.ChangeToState(AppStates.UNKOWN);
        // These start as null, so a listener that never ran cannot be mistaken for one that
        // received a real value.
        AppStates? received = null;
        bool? insideDuringCall = null;
        AppStates? currentDuringCall = null;
        Machine.AddStateChangeListener(AppStates.WORKOUT_STARTED, previous =>
        {
            received = previous;
            insideDuringCall = KorvoState.InsideWorkout;
            currentDuringCall = Machine.CurrentState;
        });
        // Registered for the state being left, which shows that leaving a state calls nobody.
        Machine.AddStateChangeListener(AppStates.UNKOWN, _ => Assert.Fail("a listener of another state ran"));

        Machine.ChangeToState(AppStates.WORKOUT_STARTED);

        Assert.Equal(AppStates.UNKOWN, received);
        Assert.True(insideDuringCall);
        Assert.Equal(AppStates.WORKOUT_STARTED, currentDuringCall);
    }

    [Fact]
    public void Listeners_run_in_the_order_added_a_twice_added_one_twice_and_removal_takes_one_occurrence()
    {
        var calls = new List<string>();
        // The delegates are kept in variables because removal has to be given the same listener
        // that was added.
        SimpleStateMachineBase<AppStates>.OnStateChanged a = _ => calls.Add("a");
        SimpleStateMachineBase<AppStates>.OnStateChanged b = _ => calls.Add("b");
        Machine.AddStateChangeListener(AppStates.WORKOUT_STARTED, a);
        Machine.AddStateChangeListener(AppStates.WORKOUT_STARTED, b);
        Machine.AddStateChangeListener(AppStates.WORKOUT_STARTED, a);

        Machine.ChangeToState(AppStates.WORKOUT_STARTED);
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // From a, b, a the last a goes and a, b remains; taking the first one would leave b, a.
        Machine.RemoveStateChangeListener(AppStates.WORKOUT_STARTED, a);
        // The detour is needed, since changing to the state already held would notify nobody.
        Machine.ChangeToState(AppStates.UNKOWN);
        Machine.ChangeToState(AppStates.WORKOUT_STARTED);
        // The last occurrence went.
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void A_listener_removed_during_a_notification_still_runs_in_it_and_one_added_does_not()
    {
        var calls = new List<string>();
        SimpleStateMachineBase<AppStates>.OnStateChanged late = _ => calls.Add("late");
        SimpleStateMachineBase<AppStates>.OnStateChanged added = _ => calls.Add("added");
        // The running notification works on the listeners present when it began, first and late.
        // Both edits made here count from the next change on.
        Machine.AddStateChangeListener(AppStates.WORKOUT_STARTED, _ =>
        {
            calls.Add("first");
            Machine.RemoveStateChangeListener(AppStates.WORKOUT_STARTED, late);
            Machine.AddStateChangeListener(AppStates.WORKOUT_STARTED, added);
        });
        Machine.AddStateChangeListener(AppStates.WORKOUT_STARTED, late);

        Machine.ChangeToState(AppStates.WORKOUT_STARTED);
        Assert.Equal(["first", "late"], calls);

        calls.Clear();
        Machine.ChangeToState(AppStates.UNKOWN);
        Machine.ChangeToState(AppStates.WORKOUT_STARTED);
        // In this second round the first listener adds the same delegate once more, so the list
        // then holds it twice, yet it is called once because the new entry again waits for the
        // next change.
        Assert.Equal(["first", "added"], calls);
    }

    [Fact]
    public void A_nested_change_runs_to_its_end_before_the_remaining_listeners_which_keep_the_outer_previous_state()
    {
        Machine.ChangeToState(AppStates.UNKOWN);
        var calls = new List<string>();
        Machine.AddStateChangeListener(AppStates.WORKOUT_STARTED, _ =>
        {
            calls.Add("started:1");
            // Changing state inside a listener starts a complete notification of its own before
            // this call returns.
            Machine.ChangeToState(AppStates.WORKOUT_PAUSED);
        });
        Machine.AddStateChangeListener(AppStates.WORKOUT_STARTED, previous => calls.Add($"started:2 from {previous} now {Machine.CurrentState}"));
        Machine.AddStateChangeListener(AppStates.WORKOUT_PAUSED, previous => calls.Add($"paused from {previous}"));

        Machine.ChangeToState(AppStates.WORKOUT_STARTED);

        // The second started listener still receives UNKOWN, the state before the outer change,
        // but CurrentState has already moved on to WORKOUT_PAUSED. A listener therefore cannot
        // assume that the machine is still in the state it was registered for.
        Assert.Equal(["started:1", "paused from WORKOUT_STARTED", "started:2 from UNKOWN now WORKOUT_PAUSED"], calls);
    }

    [Fact]
    public void A_failing_listener_leaves_the_new_state_and_stops_the_later_listeners()
    {
        var later = false;
        Machine.AddStateChangeListener(AppStates.WORKOUT_STOPPED, _ => throw new InvalidOperationException("boom"));
        Machine.AddStateChangeListener(AppStates.WORKOUT_STOPPED, _ => later = true);

        // The listener's exception reaches the caller of ChangeToState unwrapped.
        Assert.Throws<InvalidOperationException>(() => Machine.ChangeToState(AppStates.WORKOUT_STOPPED));

        // The state was set before the listeners ran and is not rolled back, so a caller that
        // catches the exception finds the machine already moved.
        Assert.Equal(AppStates.WORKOUT_STOPPED, Machine.CurrentState);
        Assert.False(later);
    }

    [Fact]
    public void An_entry_emptied_by_removals_or_removed_whole_notifies_nobody()
    {
        var calls = 0;
        SimpleStateMachineBase<AppStates>.OnStateChanged listener = _ => calls++;
        Machine.AddStateChangeListener(AppStates.WORKOUT_STARTED, listener);
        // After this the state was once registered but has no listeners left, a case the following
        // change has to pass without a call.
        Machine.RemoveStateChangeListener(AppStates.WORKOUT_STARTED, listener);
        Machine.RemoveStateChangeListener(AppStates.WORKOUT_COMPLETED, listener); // no entry: nothing happens
        Machine.ChangeToState(AppStates.WORKOUT_STARTED);

        Machine.AddStateChangeListener(AppStates.WORKOUT_COMPLETED, listener);
        // Clears the state without needing the delegates that were added.
        Machine.RemoveAllStateChangeListeners(AppStates.WORKOUT_COMPLETED);
        Machine.ChangeToState(AppStates.WORKOUT_COMPLETED);

        // One counter serves both halves, so a call from either state would show.
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(AppStates.UNSET, false)]
    [InlineData(AppStates.UNKOWN, false)]
    [InlineData(AppStates.WORKOUT_PRE_START, false)]
    [InlineData(AppStates.WORKOUT_STARTED, true)]
    [InlineData(AppStates.WORKOUT_PAUSED, true)]
    [InlineData(AppStates.WORKOUT_RESUMED, true)]
    [InlineData(AppStates.WORKOUT_COMPLETED, false)]
    [InlineData(AppStates.WORKOUT_STOPPED, false)]
    public void Inside_workout_holds_from_started_up_to_but_not_including_completed(AppStates state, bool inside)
    {
        // In the UNSET row the machine is already in that state, so the change does nothing and
        // the flag is read from the start state.
        Machine.ChangeToState(state);
        Assert.Equal(inside, KorvoState.InsideWorkout);
    }

    [Fact]
    public void The_machine_starts_unset_with_values_that_keep_their_gaps()
    {
        Assert.Equal(AppStates.UNSET, Machine.CurrentState);
        // Enum.GetValues returns the values in ascending order, so adding, dropping or renumbering
        // a state fails here, while a mere reordering of the declarations does not.
        Assert.Equal([0, 1, 90, 100, 105, 106, 110, 115], Enum.GetValues<AppStates>().Select(s => (int)s));
    }
}
