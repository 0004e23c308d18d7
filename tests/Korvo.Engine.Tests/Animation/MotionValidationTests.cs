/*
 * Feeds JSON texts to MotionLibrary.Load and checks what it refuses and how it reports it. Faulty
 * input must throw a MotionDataException whose Problems list names the place of each fault, and
 * problems from several files are gathered into one exception. The last test loads valid clips and
 * checks how a sequence is put together from its parts.
 */
using Korvo.Engine.Animation;
using static Korvo.Engine.Tests.Animation.MotionFixtures;

namespace Korvo.Engine.Tests.Animation;

public class MotionValidationTests
{
    /// <summary>
    /// A valid poses file loaded beside each faulty clip. It defines only "stand", which is why the
    /// case asking for "crouch" meets an unknown pose.
    /// </summary>
    private const string Guard = """{ "poses": { "stand": { "rot": { "chest": [0, 0, 0] } } } }""";

    /// <summary>
    /// Keys are counted from 1 in the messages. Two keys at the same time are refused just like
    /// keys that go backwards, and 1e999 is refused because it is too large for a usable number.
    /// The word "shin" as an ik rotation is offered for feet only: a hand's message leaves it out.
    /// The last text lacks its closing brace, so it fails as JSON before any clip rule applies.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0, "rot": { "hnd.L": [0, 0, 0] } } ] }""", "clip 'a', key 1 (t = 0): unknown joint 'hnd.L'")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0.5 }, { "t": 0.2 } ] }""", "clip 'a', key 2 (t = 0.2): keys are not in order of time")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0.5 }, { "t": 0.5 } ] }""", "clip 'a', key 2 (t = 0.5): keys are not in order of time")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 1.5 } ] }""", "clip 'a', key 1 (t = 1.5): the time lies outside the clip")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0, "rot": { "chest": [0, "ten", 0] } } ] }""", "rot of 'chest': \"ten\" is not a usable number")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0, "rot": { "chest": [0, 1e999, 0] } } ] }""", "rot of 'chest': 1e999 is not a usable number")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0, "offset": { "pelvis": [0, 1] } } ] }""", "offset of 'pelvis': must be three numbers")]
    [InlineData("""{ "name": "a", "length": 0, "keys": [ { "t": 0 } ] }""", "clip 'a': \"length\" must be a positive number")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [] }""", "clip 'a': \"keys\" must be a list of at least one key")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0, "pose": "crouch" } ] }""", "clip 'a', key 1 (t = 0): unknown pose 'crouch'")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0, "rott": {} } ] }""", "clip 'a', key 1: unknown field \"rott\"")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0, "ik": { "shin.L": { "pos": [0, 0, 0] } } } ] }""", "'shin.L' cannot be placed by its end")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0, "ik": { "hand.L": { "pole": [0, -1, 0] } } } ] }""", "clip 'a': 'hand.L' has ik keys but never a \"pos\"")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0, "ik": { "hand.L": { "pos": [0, 0, 0], "pole": [0, 0, 0] } } } ] }""", "pole: a direction cannot be zero")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0, "ik": { "hand.L": { "pos": [0, 0, 0], "space": "head" } } } ] }""", "space: must be \"chest\" or \"root\"")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0, "ik": { "hand.L": { "pos": [0, 0, 0], "rot": "shin" } } } ] }""", "ik of 'hand.L', rot: must be three numbers [x, y, z].")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0, "ik": { "foot.L": { "pos": [0, 0, 0], "rot": "leg" } } } ] }""", "ik of 'foot.L', rot: must be three numbers [x, y, z] or \"shin\"")]
    [InlineData("""{ "name": "a", "mirrorOf": "b" }""", "clip 'a': mirrors clip 'b', which does not exist")]
    [InlineData("""{ "name": "a", "sequence": ["a"] }""", "clip 'a': is made from itself")]
    [InlineData("""{ "name": "a", "sequence": ["x", "y"] }""", "clip 'a': has in its sequence clip 'x', which does not exist")]
    [InlineData("""{ "name": "a", "length": 1, "keys": [ { "t": 0 } ] """, "test.json: not readable JSON")]
    public void A_faulty_clip_is_refused_with_a_message_naming_the_file_clip_and_key(string text, string expected)
    {
        var e = Assert.Throws<MotionDataException>(() => Load(("poses.json", Guard), ("test.json", text)));
        // One and the same problem must hold the expected text and start with a file name, so a
        // right message without its file does not pass.
        Assert.Contains(e.Problems, p => p.Contains(expected, StringComparison.Ordinal) && (p.StartsWith("test.json: ", StringComparison.Ordinal) || p.StartsWith("poses.json", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_problem_of_a_load_is_listed_not_just_the_first()
    {
        // Three faults of different kinds: an unknown joint, a negative length, and a second clip
        // named "a".
        var e = Assert.Throws<MotionDataException>(() => Load(
            ("one.json", """{ "name": "a", "length": 1, "keys": [ { "t": 0, "rot": { "nope": [0, 0, 0] } } ] }"""),
            ("two.json", """{ "name": "b", "length": -2, "keys": [ { "t": 0 } ] }"""),
            ("three.json", """{ "name": "a", "length": 1, "keys": [ { "t": 0 } ] }""")));
        // The exact count shows that a fault in one file does not stop the others from being
        // checked. It also shows that the faulty first "a" still takes up its name, otherwise the
        // third file would raise no problem.
        Assert.Equal(3, e.Problems.Count);
        Assert.Contains(e.Problems, p => p.StartsWith("one.json: clip 'a'", StringComparison.Ordinal));
        Assert.Contains(e.Problems, p => p.StartsWith("two.json: clip 'b'", StringComparison.Ordinal));
        Assert.Contains(e.Problems, p => p.Contains("clip 'a' is defined twice", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pose_based_on_itself_and_a_controller_naming_a_missing_clip_are_refused()
    {
        // The base chain runs p to q and back to p, so following it would never end. The
        // controllers file adds two faults of its own: a state that names a missing clip, and an
        // entry state that matches nothing.
        var e = Assert.Throws<MotionDataException>(() => Load(
            ("poses.json", """{ "poses": { "p": { "base": "q" }, "q": { "base": "p" } } }"""),
            ("a.json", """{ "name": "a", "length": 1, "keys": [ { "t": 0, "pose": "p" } ] }"""),
            ("controllers.json", """{ "entry": "zz", "figures": { "F": { "a": "missing" } } }""")));
        Assert.Contains(e.Problems, p => p.Contains("is based on itself", StringComparison.Ordinal));
        Assert.Contains(e.Problems, p => p.Contains("clip 'missing', which does not exist", StringComparison.Ordinal));
        Assert.Contains(e.Problems, p => p.Contains("the entry state 'zz' is no clip", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sequence_lays_its_parts_end_to_end()
    {
        // The chest turns from 0° to 40° in 1 s, then back to 0° in 2 s, both linearly. The second
        // part starts at the angle where the first ends.
        var library = Load(("a.json", """
            { "clips": [
              { "name": "up", "length": 1, "interpolation": "linear", "keys": [ { "t": 0, "rot": { "chest": [0, 0, 0] } }, { "t": 1, "rot": { "chest": [0, 40, 0] } } ] },
              { "name": "down", "length": 2, "interpolation": "linear", "keys": [ { "t": 0, "rot": { "chest": [0, 40, 0] } }, { "t": 2, "rot": { "chest": [0, 0, 0] } } ] },
              { "name": "both", "sequence": ["up", "down"] } ] }
            """));
        var both = library["both"];
        Assert.Equal(3f, both.Length);
        var pose = new Pose(both.Rig);
        // Halfway through "up": half of 40° is 20°.
        both.Sample(0.5f, pose);
        Assert.True(AngleBetween(pose.Rotations[Joint("chest")], Yaw(20f)) < 0.01f);
        // 2 s into the whole is 1 s into "down", again halfway, so the same 20° is expected on the
        // way back.
        both.Sample(2f, pose);
        Assert.True(AngleBetween(pose.Rotations[Joint("chest")], Yaw(20f)) < 0.01f);
        // Two keys from each part make three, at 0, 1 and 3 s: the end of "up" and the start of
        // "down" share one key at the seam.
        Assert.Equal(3, both.Rotations[Joint("chest")]!.Count);
    }
}
