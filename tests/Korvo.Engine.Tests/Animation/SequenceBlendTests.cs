using System.Numerics;
using Korvo.Engine.Animation;
using static Korvo.Engine.Tests.Animation.MotionFixtures;

namespace Korvo.Engine.Tests.Animation;

public class SequenceBlendTests
{
    // Two "punches" that turn the chest out and back, then hold still: 0.3 s of motion and a held tail.
    private const string Parts = """
        { "clips": [
          { "name": "left", "length": 0.8, "keys": [
            { "t": 0, "rot": { "chest": [0, 0, 0] } }, { "t": 0.15, "rot": { "chest": [0, 40, 0] } },
            { "t": 0.3, "rot": { "chest": [0, 0, 0] } }, { "t": 0.8, "rot": { "chest": [0, 0, 0] } } ] },
          { "name": "right", "length": 0.6, "keys": [
            { "t": 0, "rot": { "chest": [0, 0, 0] } }, { "t": 0.15, "rot": { "chest": [0, -40, 0] } },
            { "t": 0.3, "rot": { "chest": [0, 0, 0] } }, { "t": 0.6, "rot": { "chest": [0, 0, 0] } } ] },
          { "name": "still", "length": 0.5, "keys": [ { "t": 0, "rot": { "chest": [0, 0, 0] } } ] },
          { "name": "one_two", "sequence": ["left", "right"], "blend": 0.1 },
          { "name": "end_to_end", "sequence": ["left", "right"] },
          { "name": "with_a_pause", "sequence": ["left", "still", "right"], "blend": 0.1 } ] }
        """;

    private static float yawAt(MotionClip clip, float t)
    {
        var pose = new Pose(clip.Rig);
        clip.Sample(t, pose);
        var q = pose.Rotations[Joint("chest")];
        var forward = Vector3.Transform(-Vector3.UnitZ, q);
        return MathF.Atan2(-forward.X, -forward.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void Blended_parts_drop_their_held_tails_and_overlap_by_the_blend()
    {
        var library = Load(("a.json", Parts));
        // left moves for 0.3 s, right starts 0.1 s before that and keeps its own 0.3 s tail at the end.
        Assert.Equal(0.3f - 0.1f + 0.6f, library["one_two"].Length, 4);
        Assert.Equal(1.4f, library["end_to_end"].Length, 4);
        Assert.Equal(["left", "right"], library["one_two"].SequenceParts);
        Assert.Null(library["left"].SequenceParts);
        // A part that never moves still takes up its blend's worth of time.
        Assert.Equal(0.3f + 0.1f + 0.6f - 0.05f - 0.05f, library["with_a_pause"].Length, 4);
    }

    [Fact]
    public void The_second_part_winds_up_while_the_first_comes_home_and_no_frame_jumps()
    {
        var clip = Load(("a.json", Parts))["one_two"];
        Assert.Equal(40f, yawAt(clip, 0.15f), 0.5f);
        Assert.Equal(-40f, yawAt(clip, 0.2f + 0.15f), 0.5f);
        // In the overlap (0.2 to 0.3 s) the turn passes from the first part's way back to the second part's way out.
        var a = yawAt(clip, 0.2f);
        var b = yawAt(clip, 0.3f);
        Assert.True(a > 0f && b < 0f, $"{a:0.0} then {b:0.0}");
        var previous = yawAt(clip, 0f);
        for (var t = 1f / 240f; t <= clip.Length; t += 1f / 240f)
        {
            var now = yawAt(clip, t);
            Assert.True(MathF.Abs(now - previous) < 3f, $"{now - previous:0.0}° in one 240th of a second at {t:0.000} s");
            previous = now;
        }
        Assert.Equal(0f, yawAt(clip, clip.Length), 0.01f);
    }

    [Theory]
    [InlineData("-0.1")]
    [InlineData("2")]
    [InlineData("\"short\"")]
    public void A_blend_must_be_a_number_of_seconds_up_to_one(string blend)
    {
        var e = Assert.Throws<MotionDataException>(() => LoadOne($$"""
            { "clips": [ { "name": "a", "length": 1, "keys": [ { "t": 0, "rot": { "chest": [0, 0, 0] } } ] },
                         { "name": "b", "sequence": ["a", "a"], "blend": {{blend}} } ] }
            """));
        Assert.Contains(e.Problems, p => p.Contains("\"blend\" must be a number of seconds from 0 to 1", StringComparison.Ordinal));
    }
}
