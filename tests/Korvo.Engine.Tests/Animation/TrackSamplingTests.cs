/*
 * Pins down how keyed tracks give values between, on and outside their keys, in linear and smooth
 * mode. The vector and rotation tests build tracks directly and compare samples with values worked
 * out by hand. The last test goes through a whole clip loaded from JSON, where Sample writes the
 * tracks' values into a pose.
 */
using System.Numerics;
using Korvo.Engine.Animation;
using static Korvo.Engine.Tests.Animation.MotionFixtures;

namespace Korvo.Engine.Tests.Animation;

public class TrackSamplingTests
{
    /// <summary>
    /// The gaps are uneven, 1 s and then 2 s, so a sampler that ignored key spacing would be
    /// caught. In Points, y rises and falls back while x arrives at 2 and stays there.
    /// </summary>
    private static readonly float[] Times = [0f, 1f, 3f];
    private static readonly Vector3[] Points = [new(0f, 0f, 0f), new(2f, 4f, -2f), new(2f, 0f, 6f)];

    [Theory]
    [InlineData(Interpolation.Smooth)]
    [InlineData(Interpolation.Linear)]
    public void Keys_are_hit_exactly_and_held_outside_the_clip(Interpolation mode)
    {
        var track = new Vector3Track(Times, Points);
        for (var i = 0; i < Times.Length; i++) Assert.Equal(Points[i], track.Sample(Times[i], mode));
        Assert.Equal(Points[0], track.Sample(-1f, mode));
        Assert.Equal(Points[2], track.Sample(10f, mode));
    }

    [Fact]
    public void Linear_goes_straight_between_keys()
    {
        var track = new Vector3Track(Times, Points);
        // Halfway through the first gap, hence half of (2, 4, -2).
        Assert.Equal(new Vector3(1f, 2f, -1f), track.Sample(0.5f, Interpolation.Linear));
        // Halfway from t = 1 to t = 3: y is (4 + 0) / 2 and z is (-2 + 6) / 2.
        Assert.Equal(new Vector3(2f, 2f, 2f), track.Sample(2f, Interpolation.Linear));
    }

    [Fact]
    public void Smooth_never_overshoots_and_rests_where_a_value_turns()
    {
        var track = new Vector3Track(Times, Points);
        // y rises to 4 at t = 1 and falls back: the curve stays within [0, 4] and is flat at the top.
        for (var t = 0f; t <= 3f; t += 0.01f)
        {
            var v = track.Sample(t, Interpolation.Smooth);
            Assert.InRange(v.Y, -1e-5f, 4f + 1e-5f);
            Assert.InRange(v.X, -1e-5f, 2f + 1e-5f);
        }
        // On straight lines y would be 0.04 below the top here and 0.02 below it at 1.01, so the
        // limit of 0.01 passes only if the curve flattens at the key.
        var justBefore = track.Sample(0.99f, Interpolation.Smooth).Y;
        var justAfter = track.Sample(1.01f, Interpolation.Smooth).Y;
        Assert.True(4f - justBefore < 0.01f && 4f - justAfter < 0.01f);
        // x holds still after it has arrived (equal keys keep a still value still).
        Assert.Equal(2f, track.Sample(2f, Interpolation.Smooth).X, 5);
    }

    [Fact]
    public void Smooth_moves_on_through_a_key_between_rising_neighbours()
    {
        var track = new Vector3Track([0f, 1f, 2f], [Vector3.Zero, Vector3.One, new Vector3(2f)]);
        // If the curve rested at the middle key, as an ease in and out of each gap would, these
        // two samples would lie only about 0.015 apart.
        var before = track.Sample(0.95f, Interpolation.Smooth).X;
        var after = track.Sample(1.05f, Interpolation.Smooth).X;
        // Speed does not drop to zero at the middle key: 0.1 s around it covers about 0.1.
        Assert.InRange(after - before, 0.08f, 0.12f);
    }

    [Theory]
    [InlineData(Interpolation.Linear)]
    [InlineData(Interpolation.Smooth)]
    public void Rotations_take_the_shorter_way_round(Interpolation mode)
    {
        // 170 and -170 degrees about Y are 20 degrees apart across 180; the second key is stored
        // in the other hemisphere as well, which must not send the turn the long way.
        var a = Yaw(170f);
        // A negated quaternion is the same rotation, but a plain blend towards it would take the
        // long arc.
        var b = Quaternion.Negate(Yaw(-170f));
        var track = new RotationTrack([0f, 1f], [a, b]);
        var middle = track.Sample(0.5f, mode);
        Assert.True(AngleBetween(middle, Yaw(180f)) < 0.01f, $"The middle is {AngleBetween(middle, Yaw(180f))} degrees off 180.");
        // The short way stays within 10 degrees of 180, while the long way would pass through 0.
        // The extra 0.01 allows for rounding at the ends.
        for (var t = 0f; t <= 1f; t += 0.05f)
            Assert.True(AngleBetween(track.Sample(t, mode), Yaw(180f)) <= 10.01f);
    }

    [Fact]
    public void Slerp_keeps_an_even_angular_speed()
    {
        // A quarter of 90 degrees is 22.5. A normalised straight blend would lag behind at about
        // 21.6 and fail.
        var q = RotationTrack.Slerp(Quaternion.Identity, Yaw(90f), 0.25f);
        Assert.True(AngleBetween(q, Yaw(22.5f)) < 0.01f);
    }

    [Fact]
    public void A_clip_samples_every_keyed_joint_and_leaves_the_rest_in_the_bind_pose()
    {
        var clip = LoadOne("""
            { "name": "turn", "length": 2, "interpolation": "linear",
              "keys": [ { "t": 0, "rot": { "chest": [0, 0, 0] }, "offset": { "pelvis": [0, 0, 0] } },
                        { "t": 2, "rot": { "chest": [0, 90, 0] }, "offset": { "pelvis": [0, -0.1, 0] } } ] }
            """)["turn"];
        // One pose serves both samples. At 1 s of 2 the chest has turned 45 of its 90 degrees and
        // the pelvis has dropped 0.05 of 0.1, while the head, which has no key, keeps the identity
        // rotation.
        var pose = new Pose(clip.Rig);
        clip.Sample(1f, pose);
        Assert.True(AngleBetween(pose.Rotations[Joint("chest")], Yaw(45f)) < 0.01f);
        Assert.Equal(-0.05f, pose.Offsets[Joint("pelvis")].Y, 5);
        Assert.Equal(Quaternion.Identity, pose.Rotations[Joint("head")]);
        // Past the clip's length the last key holds.
        clip.Sample(5f, pose);
        Assert.True(AngleBetween(pose.Rotations[Joint("chest")], Yaw(90f)) < 0.01f);
    }
}
