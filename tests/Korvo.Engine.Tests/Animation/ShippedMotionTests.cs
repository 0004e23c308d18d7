/*
 * Checks the motion clips that ship with the app, both by name and by how the figure moves when
 * they play. The name tests look clips up in the shared library or through a fighter's controller.
 * The movement tests step through a clip in small time increments and hand each moment to solve,
 * which returns model-space joint positions indexed by joint. Distances between those positions,
 * in metres, are then held against limits for looping, reach, planted feet and guard.
 */
using System.Numerics;
using System.Text.Json;
using Korvo.Engine.Animation;
using Korvo.Engine.Tests.Support;
using static Korvo.Engine.Tests.Animation.MotionFixtures;

namespace Korvo.Engine.Tests.Animation;

public class ShippedMotionTests
{
    /// <summary>
    /// These are looked up straight in the library, while the catalogue's moves go through a
    /// controller, which may answer a state name with a clip of another name.
    /// </summary>
    private static readonly string[] NamedStates = ["kick01", "Resting", "train04", "Jumping Jacks"];

    /// <summary>
    /// A theory takes one object array per run, so each name is wrapped in an array of its own.
    /// </summary>
    public static IEnumerable<object[]> Techniques() =>
        new[] { "jab", "cross", "lead_hook", "rear_uppercut", "front_kick", "roundhouse_kick", "lead_knee", "rear_elbow" }.Select(n => new object[] { n });

    [Fact]
    public void Every_state_the_app_names_and_every_catalogue_move_has_a_clip()
    {
        var library = ShippedLibrary;
        foreach (var state in NamedStates) Assert.True(library.TryGetClip(state, out _), state);
        var catalogue = File.ReadAllText(Path.Combine(RepositoryFiles.Folder("assets/catalogue"), "catalogue.json"));
        // JsonDocument rejects comments and trailing commas by default, so both must be allowed
        // for a catalogue that contains them.
        using var doc = JsonDocument.Parse(catalogue, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var move in doc.RootElement.GetProperty("moves").EnumerateArray())
        {
            var name = move.GetProperty("animationName").GetString()!;
            var controller = library.CreateController("FIGHTER1");
            Assert.NotNull(controller.Find(name));
        }
    }

    [Fact]
    public void The_partner_plays_the_attack_under_the_defence_s_state_name()
    {
        // One state name leads to two clips, depending on the fighter. The lengths must match
        // exactly, or the attack and the parry would not finish together.
        var trainee = ShippedLibrary.CreateController("FIGHTER1").Find("jab_parry")!;
        var partner = ShippedLibrary.CreateController("FIGHTER2").Find("jab_parry")!;
        Assert.Equal("jab_parry", trainee.Clip.Name);
        Assert.Equal("jab_parry_partner", partner.Clip.Name);
        Assert.Equal(trainee.Clip.Length, partner.Clip.Length);
    }

    [Theory]
    [MemberData(nameof(Techniques))]
    public void A_technique_starts_and_ends_in_the_same_pose_so_it_loops(string name)
    {
        var clip = ShippedLibrary[name];
        var start = solve(clip, 0f);
        var end = solve(clip, clip.Length);
        for (var j = 0; j < Human.Count; j++)
            Assert.True(Vector3.Distance(start[j], end[j]) < 0.005f, $"{name}: {Human.Names[j]} ends {Vector3.Distance(start[j], end[j]):0.000} m from where it started.");
    }

    [Fact]
    public void A_jab_is_out_and_back_well_within_half_a_second()
    {
        var clip = ShippedLibrary["jab"];
        var hand = Joint("hand.L");
        var guard = solve(clip, 0f)[hand];
        var farthest = 0f;
        var farthestAt = 0f;
        // NaN means the hand has not come back yet. If it never does, NaN reaches the range check
        // below and fails it.
        var backAt = float.NaN;
        for (var t = 0f; t <= clip.Length; t += 0.005f)
        {
            var d = Vector3.Distance(solve(clip, t)[hand], guard);
            if (d > farthest) { farthest = d; farthestAt = t; }
            // The hand must first have been more than 0.25 m out. Without that condition t = 0,
            // where the distance is 0, would already count as the return. The NaN check keeps the
            // first return and ignores later ones.
            if (farthest > 0.25f && float.IsNaN(backAt) && d < 0.03f) backAt = t;
        }
        Assert.True(farthest > 0.28f, $"The jab travels only {farthest:0.00} m.");
        Assert.InRange(farthestAt, 0.08f, 0.2f);
        Assert.InRange(backAt, 0.15f, 0.4f);
    }

    [Theory]
    [InlineData("jab")]
    [InlineData("cross")]
    [InlineData("lead_hook")]
    [InlineData("rear_uppercut")]
    [InlineData("kick01")]
    public void Punches_keep_both_feet_planted(string name)
    {
        var clip = ShippedLibrary[name];
        var toes = new[] { Joint("toe.L"), Joint("toe.R") };
        var first = solve(clip, 0f);
        for (var t = 0f; t <= clip.Length; t += 0.01f)
        {
            var now = solve(clip, t);
            // Comparing with the first pose, not the previous step, lets a slow slide add up until
            // it exceeds 2 mm.
            foreach (var toe in toes) Assert.True(Vector3.Distance(now[toe], first[toe]) < 0.002f, $"{name} at {t:0.00} s: a ball of the foot moved.");
        }
    }

    [Theory]
    [InlineData("jab", "hand.R")]
    [InlineData("lead_hook", "hand.R")]
    [InlineData("cross", "hand.L")]
    [InlineData("rear_uppercut", "hand.L")]
    public void The_other_hand_stays_near_the_face(string name, string guardHand)
    {
        var clip = ShippedLibrary[name];
        var hand = Joint(guardHand);
        var head = Joint("head");
        for (var t = 0f; t <= clip.Length; t += 0.01f)
        {
            var p = solve(clip, t);
            // From the wrist to the middle of the face, a little above and in front of the skull's base.
            var face = p[head] + new Vector3(0f, 0.07f, -0.08f);
            var d = Vector3.Distance(p[hand], face);
            Assert.True(d < 0.35f, $"{name} at {t:0.00} s: the guard hand is {d:0.00} m from the face.");
        }
    }

    /// <summary>
    /// Sampling fills the pose with the clip's values for that time, and only then can the solver
    /// turn it into joint positions. The array is cloned so that the caller holds positions
    /// independent of the solver, which matters when two moments are compared.
    /// </summary>
    private static Vector3[] solve(MotionClip clip, float time)
    {
        var pose = new Pose(clip.Rig);
        var solver = new PoseSolver(clip.Rig);
        clip.Sample(time, pose);
        solver.Solve(pose);
        return (Vector3[])solver.ModelPositions.Clone();
    }
}
