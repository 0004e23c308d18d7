/*
 * Checks how an Animator moves through its states when a headless host steps the game frame by
 * frame. Each test builds its own Rig, starts a state, steps some time and then reads the state
 * info or the chest angle. The two clips are chosen so that the angle tells which state is playing
 * and where: "turn" passes through 0 to 90 degrees, while "still" holds -30. Errors the game
 * reports are collected in the Rig, so a test can count them.
 */
using System.Numerics;
using Korvo.Engine.Animation;
using Korvo.Engine.Hosting;
using static Korvo.Engine.Tests.Animation.MotionFixtures;

namespace Korvo.Engine.Tests.Animation;

public class AnimatorTests
{
    // One second turning the chest from 0 to 90 degrees, and a second state that stands still.
    private const string Clips = """
        { "clips": [
          { "name": "turn", "length": 1, "interpolation": "linear",
            "keys": [ { "t": 0, "rot": { "chest": [0, 0, 0] } }, { "t": 1, "rot": { "chest": [0, 90, 0] } } ] },
          { "name": "still", "length": 2, "keys": [ { "t": 0, "rot": { "chest": [0, -30, 0] } } ] } ] }
        """;

    private sealed class Rig
    {
        public readonly Game Game;
        public readonly HeadlessHost Host;
        public readonly Animator Animator;
        public readonly List<string> Errors = new();

        /// <summary>
        /// The default frame of 1/64 s is exact in binary, so steps add up without rounding drift:
        /// 0.5 s is 32 frames.
        /// </summary>
        public Rig(float frameTime = 1f / 64f)
        {
            Game = new Game();
            // Installed before the figure is created, so that errors from its setup would be
            // collected too.
            Game.ErrorSink = (m, _) => Errors.Add(m);
            Host = new HeadlessHost(Game, frameTime);
            var figure = Game.CreateObject("figure");
            Animator = figure.AddComponent<Animator>();
            Animator.Controller = LoadOne(Clips).CreateController("FIGURE");
        }

        public float ChestYaw => yawOf(Animator.Pose!.Rotations[Joint("chest")]);
    }

    private static float yawOf(Quaternion q)
    {
        // Turns the forward axis, -Z, and measures its heading. A quarter turn about Y takes (0,
        // 0, -1) to (-1, 0, 0), and atan2(1, 0) gives 90 degrees.
        var f = Vector3.Transform(-Vector3.UnitZ, q);
        return MathF.Atan2(-f.X, -f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void Normalised_time_keeps_growing_past_one_and_the_pose_holds_the_last_key()
    {
        var rig = new Rig();
        rig.Animator.Play("turn");
        rig.Host.StepSeconds(0.5);
        Assert.Equal(0.5f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        Assert.Equal(45f, rig.ChestYaw, 0);
        // 1.5 s in all on a 1 s clip: the time reads 1.5 instead of wrapping to 0.5, while the
        // chest stays at 90 degrees.
        rig.Host.StepSeconds(1.0);
        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        Assert.Equal(1.5f, info.NormalizedTime, 2);
        Assert.True(info.IsName("turn"));
        Assert.Equal(90f, rig.ChestYaw, 1);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    [InlineData(0f, 0f)]
    public void Speed_multiplies_how_fast_the_state_advances(float speed, float expected)
    {
        // "turn" lasts one second, so after one second of stepping the normalised time equals the
        // speed.
        var rig = new Rig();
        rig.Animator.Play("turn");
        rig.Animator.Speed = speed;
        rig.Host.StepSeconds(1.0);
        Assert.Equal(expected, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
        Assert.Equal(speed, rig.Animator.GetCurrentAnimatorStateInfo(0).Speed);
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_the_animator()
    {
        var rig = new Rig();
        // Starting at 0.25 rather than 0 tells a frozen state from one that was reset.
        rig.Animator.Play("turn", 0, 0.25f);
        rig.Game.Time.TimeScale = 0f;
        rig.Host.StepSeconds(1.0);
        Assert.Equal(0.25f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }

    [Fact]
    public void Play_starts_a_state_by_its_name_hash_or_full_path_hash_at_a_normalised_time()
    {
        var rig = new Rig();
        // With no speed the stepped frame poses the figure without moving the time, so the start
        // times can be checked as given.
        rig.Animator.Speed = 0f;
        rig.Animator.Play(Animator.StringToHash("turn"), 0, 0.5f);
        rig.Host.Step();
        Assert.Equal(45f, rig.ChestYaw, 0);
        rig.Animator.Play(Animator.StringToHash("Base Layer.still"), 0, 0.75f);
        rig.Host.Step();
        var info = rig.Animator.GetCurrentAnimatorStateInfo(0);
        // Started by its full path hash, the state still reports the hash of its short name.
        Assert.Equal(Animator.StringToHash("still"), info.ShortNameHash);
        Assert.Equal(0.75f, info.NormalizedTime, 3);
        Assert.Equal(2f, info.Length);
        Assert.Equal(-30f, rig.ChestYaw, 0);
    }

    [Fact]
    public void An_unknown_state_leaves_the_current_one_playing_and_is_reported_once()
    {
        var rig = new Rig();
        rig.Animator.Play("turn");
        rig.Host.StepSeconds(0.25);
        rig.Animator.Play("no such state");
        rig.Animator.Play("no such state");
        rig.Host.StepSeconds(0.25);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("turn"));
        // Two quarters of a second add up to 0.5, which shows that the failed calls did not
        // restart the state either.
        Assert.Equal(0.5f, rig.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
        Assert.Single(rig.Errors);
    }

    [Fact]
    public void An_inactive_figure_does_not_advance_and_the_entry_state_starts_by_itself()
    {
        var rig = new Rig();
        // Play is not called in this test, so only the entry state's name can start "still". It is
        // set before the first step.
        rig.Animator.Controller!.EntryStateName = "still";
        rig.Host.StepSeconds(0.5);
        Assert.True(rig.Animator.GetCurrentAnimatorStateInfo(0).IsName("still"));
        rig.Animator.SceneObject.SetActive(false);
        var before = rig.Animator.StateTime;
        rig.Host.StepSeconds(0.5);
        Assert.Equal(before, rig.Animator.StateTime);
        rig.Animator.SceneObject.SetActive(true);
        rig.Host.StepSeconds(0.5);
        // Half a second is stepped; asking for just over 0.4 leaves room for a few frames lost on
        // reactivation.
        Assert.True(rig.Animator.StateTime > before + 0.4f);
    }

    [Fact]
    public void State_hashes_are_stable_crc32_values()
    {
        // CRC-32 of the classic test sentence; a stable function gives the same number in every run and build.
        Assert.Equal(0x414FA339, Animator.StringToHash("The quick brown fox jumps over the lazy dog"));
        Assert.Equal(0, Animator.StringToHash(""));
        Assert.Equal(Animator.StringToHash("kick01"), StateHash.Of("kick01"));
        // The short name and the full path hash differently, so Play has to recognise both numbers
        // for one state.
        Assert.NotEqual(Animator.StringToHash("kick01"), Animator.StringToHash("Base Layer.kick01"));
        // Names are case-sensitive.
        Assert.NotEqual(Animator.StringToHash("Resting"), Animator.StringToHash("resting"));
    }
}
