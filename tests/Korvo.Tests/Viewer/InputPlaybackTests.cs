/*
 * Exercises the component that replays recorded input by counting fixed steps. The host advances
 * one fixed step per frame, and the helper adds a playback and runs a single frame to start it,
 * after which tests either call its fixed update directly or let the host run. Parsing of record
 * files is checked apart from the game.
 */
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Viewer;

namespace Korvo.Tests.Viewer;

public sealed class InputPlaybackTests : AppTestBase
{
    private readonly Game _game = new();
    private readonly HeadlessHost _host;

    public InputPlaybackTests()
    {
        _game.Scenes.Register(0, "A", g => g.CreateObject("InA"));
        _game.Scenes.Register(1, "B", g => g.CreateObject("InB"));
        _game.Scenes.LoadScene(0);
        // One fixed step per frame.
        _host = new HeadlessHost(_game, _game.Time.FixedDeltaTime);
    }

    private InputPlayback playback(params int[] timestamps)
    {
        var records = timestamps.Select(t => new InputRecord { timestamp = t }).ToList();
        // The records are in place before the component is added, since its first frame already
        // looks at them.
        var p = _game.CreateObject("Playback").AddComponent(new InputPlayback { _records = records });
        _host.Step(1);
        return p;
    }

    [Fact]
    public void Without_records_the_playback_switches_its_object_off()
    {
        var p = playback();
        Assert.False(p.SceneObject.ActiveSelf);
        Assert.False(p.IsProcessing);
    }

    // (timestamps, fixed steps run, record index still current or -1, next index)
    [Theory]
    [InlineData(new[] { 3 }, 1, 0, 1)]
    [InlineData(new[] { 3 }, 4, -1, 1)]
    [InlineData(new[] { 2, 2 }, 3, -1, 1)]
    [InlineData(new[] { 2, 2 }, 4, -1, 2)]
    [InlineData(new[] { 0, 5 }, 2, 1, 2)]
    public void Records_are_taken_one_at_a_time_and_end_when_the_step_count_reaches_them(int[] timestamps, int steps, int current, int next)
    {
        var p = playback(timestamps);
        // The first frame started the component; its step may already have run.
        var target = steps - p.StepCount;
        // Only the remaining steps are run by hand, so the total is right whether or not the
        // starting frame counted one.
        for (var i = 0; i < target; i++) p.FixedUpdate();
        Assert.Equal(steps, p.StepCount);
        // With { 2, 2 } the first record has ended after step 3 but the second is not yet taken;
        // step 4 takes and ends it at once. A due record therefore still costs a step of its own.
        Assert.Equal(current < 0 ? null : p._records![current], p.CurrentRecord);
        Assert.Equal(next, p.NextIndex);
    }

    [Fact]
    public void The_playback_survives_a_scene_load_and_keeps_counting_from_the_frame_time()
    {
        // Step 1000 lies far beyond this test, so the record must still be current at the end.
        var p = playback(1000);
        _host.StepSeconds(0.2);
        var before = p.StepCount;
        Assert.InRange(before, 10, 12);
        _game.Scenes.LoadScene(1);
        _host.StepSeconds(0.2);
        Assert.True(p.IsAlive);
        Assert.InRange(p.StepCount, before + 9, before + 11);
        Assert.Same(p._records![0], p.CurrentRecord);
    }

    [Fact]
    public void Records_read_from_a_file_name_their_control_and_a_bad_record_is_named()
    {
        var records = InputPlayback.Parse("""[ { "timestamp": 50, "pos": [640, 360], "selectable": "WorkoutsButton" }, { "timestamp": 60 } ]""", "walk.input.json");
        Assert.Equal((50, 640f, "WorkoutsButton"), (records[0].timestamp, records[0].pos.X, records[0].selectableName));
        Assert.Equal(60, records[1].timestamp);
        // Records are numbered from one in the message, so the bad entry at index 1 is reported as
        // record 2.
        var e = Assert.Throws<FormatException>(() => InputPlayback.Parse("""[ { "timestamp": 1 }, { "timestamp": -4 } ]""", "walk.input.json"));
        Assert.StartsWith("walk.input.json: record 2:", e.Message);
        Assert.Equal(Path.Combine("/x", "walk.input.json"), InputPlayback.FileNextTo("/x/walk.txt"));
    }
}
