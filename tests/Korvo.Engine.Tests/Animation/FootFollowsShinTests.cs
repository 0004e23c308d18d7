/*
 * Loads small clips from JSON text, samples them at chosen times and solves the pose, then checks
 * how a foot driven by ik turns. One test reads the ankle's own rotation at the top of the kick,
 * for the clip, its mirror and a sequence containing it. The other follows the foot in the axes of
 * joint 0 from the floor up to that moment. Each solve needs a Sample into the pose just before
 * it, because the solver works from what the pose holds then.
 */
using System.Numerics;
using Korvo.Engine.Animation;
using static Korvo.Engine.Tests.Animation.MotionFixtures;

namespace Korvo.Engine.Tests.Animation;

/// <summary>A foot given an angle on the floor that lifts into a kick with "rot": "shin" follows its leg in the air.</summary>
public class FootFollowsShinTests
{
    // The foot is turned out 60° on the floor, then lifted in front; in the air it points its toes (-40° at the ankle).
    private const string Kick = """
        { "clips": [
          { "name": "kick", "length": 1,
            "keys": [
              { "t": 0, "rot": { "foot.R": [0, 0, 0] }, "ik": { "foot.R": { "pos": [0.1, 0.02, 0.1], "rot": [0, -60, 0], "pole": [0, 0, -1] } } },
              { "t": 0.5, "rot": { "foot.R": [-40, 0, 0] }, "ik": { "foot.R": { "pos": [0.1, 0.75, -0.6], "rot": "shin", "pole": [0, 1, -0.3] } } },
              { "t": 1, "rot": { "foot.R": [0, 0, 0] }, "ik": { "foot.R": { "pos": [0.1, 0.02, 0.1], "rot": [0, -60, 0], "pole": [0, 0, -1] } } } ] },
          { "name": "kick_left", "mirrorOf": "kick" },
          { "name": "stand", "length": 1,
            "keys": [ { "t": 0, "ik": { "foot.R": { "pos": [0.1, 0.02, 0.1], "rot": [0, -60, 0], "pole": [0, 0, -1] } } } ] },
          { "name": "stand_kick", "sequence": ["stand", "kick"] } ] }
        """;

    /// <summary>
    /// Returns the foot's rotation relative to its parent joint as the solver leaves it, so ik is
    /// included and not just the sampled "rot" key.
    /// </summary>
    private static Quaternion ankle(MotionLibrary library, string clip, float t, string foot)
    {
        var c = library[clip];
        var pose = new Pose(c.Rig);
        var solver = new PoseSolver(c.Rig);
        c.Sample(t, pose);
        solver.Solve(pose);
        return solver.LocalRotations[Joint(foot)];
    }

    /// <summary>
    /// Matches the -40 about x that the key at 0.5 s gives foot.R.
    /// </summary>
    private static readonly Quaternion Pointed = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -40f * MathF.PI / 180f);

    /// <summary>
    /// The sequence starts with the 1 s "stand", so its 1.5 s is the kick's own 0.5 s.
    /// </summary>
    [Theory]
    [InlineData("kick", 0.5f, "foot.R")]
    [InlineData("kick_left", 0.5f, "foot.L")]
    [InlineData("stand_kick", 1.5f, "foot.R")]
    public void In_the_air_the_ankle_takes_only_its_own_turn(string clip, float t, string foot)
    {
        var library = LoadOne(Kick);
        var expected = foot == "foot.L" ? Mirror.Rotation(Pointed) : Pointed;
        Assert.True(AngleBetween(expected, ankle(library, clip, t, foot)) < 0.5f);
    }

    [Fact]
    public void On_the_floor_the_foot_keeps_its_angle_and_between_it_turns_smoothly()
    {
        var library = LoadOne(Kick);
        var clip = library["kick"];
        var pose = new Pose(clip.Rig);
        var solver = new PoseSolver(clip.Rig);
        var foot = Joint("foot.R");
        clip.Sample(0f, pose);
        solver.Solve(pose);
        // Undoing joint 0's rotation leaves the foot's angle in root axes, the ones the -60° yaw
        // is written in.
        var onFloor = Quaternion.Normalize(Quaternion.Inverse(solver.ModelRotations[0]) * solver.ModelRotations[foot]);
        Assert.True(AngleBetween(Yaw(-60f), onFloor) < 0.5f);

        // No jump on the way up: neighbouring moments differ by a small turn.
        var last = onFloor;
        // Covers the rise from 0 to 0.5 s in 100 steps of 5 ms.
        for (var i = 1; i <= 100; i++)
        {
            clip.Sample(0.5f * i / 100f, pose);
            solver.Solve(pose);
            var now = Quaternion.Normalize(Quaternion.Inverse(solver.ModelRotations[0]) * solver.ModelRotations[foot]);
            Assert.True(AngleBetween(last, now) < 6f, $"the foot turns {AngleBetween(last, now):0.0}° in 5 ms at {0.5f * i / 100f:0.000} s");
            last = now;
        }
    }
}
