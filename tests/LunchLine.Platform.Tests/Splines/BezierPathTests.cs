/*
 * Checks the Bezier path on its own, without a scene object around it. A path runs from t = 0 at
 * its first anchor to t = 1 at its last, and each segment gets an equal share of t whatever its
 * length. The tests build a path through InsertAt and SetAnchor, then sample points and tangents
 * to check how it clamps, smooths, inserts and resets. Sampled values are compared with a small
 * tolerance because they come from float arithmetic.
 */
using System.Numerics;
using LunchLine.Platform.Splines;

namespace LunchLine.Platform.Tests.Splines;

public class BezierPathTests
{
    // Three anchors like a carousel's arc, unevenly spaced on purpose.
    private static BezierPath Arc()
    {
        // A path starts with two anchors, so one insert gives the three that are placed below.
        var path = new BezierPath();
        path.Reset();
        path.InsertAt(1);
        path.SetAnchor(0, new Vector2(-400f, 0f));
        path.SetAnchor(1, new Vector2(0f, 120f));
        path.SetAnchor(2, new Vector2(600f, -50f));
        path.AutoConstructMode = SplineAutoConstructMode.Smooth;
        return path;
    }

    /// <summary>
    /// With two segments, t = 0.5 is the middle anchor although the second segment is much longer.
    /// Values outside 0 to 1, infinity included, stop at the nearer end, and NaN counts as the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(0f, -400f, 0f)]
    [InlineData(0.5f, 0f, 120f)]
    [InlineData(1f, 600f, -50f)]
    [InlineData(-0.01f, -400f, 0f)]
    [InlineData(-5f, -400f, 0f)]
    [InlineData(float.NegativeInfinity, -400f, 0f)]
    [InlineData(float.NaN, -400f, 0f)]
    [InlineData(1.01f, 600f, -50f)]
    [InlineData(7f, 600f, -50f)]
    public void The_curve_passes_through_its_anchors_and_clamps_beyond_the_ends(float t, float x, float y)
    {
        var p = Arc().GetPoint(t);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f / 3f)]
    [InlineData(2f / 3f)]
    public void Smooth_construction_has_no_kink_at_inner_anchors(float anchorT)
    {
        // The mode is not set here, so this checks how a new path behaves by default. Four anchors
        // make three segments, which puts the inner ones at t = 1/3 and 2/3.
        var path = new BezierPath();
        path.InsertAt(1);
        path.InsertAt(2);
        path.SetAnchor(0, new Vector2(0f, 0f));
        path.SetAnchor(1, new Vector2(100f, 80f));
        path.SetAnchor(2, new Vector2(250f, 60f));
        path.SetAnchor(3, new Vector2(300f, -40f));
        var eps = 1e-3f;
        // The samples lie just before and just after the anchor, so they come from different
        // segments. Normalizing drops the speed, which may differ, and a dot product above 0.999
        // means directions within about 2.6 degrees.
        var inDir = Vector2.Normalize(path.GetTangent(anchorT - eps));
        var outDir = Vector2.Normalize(path.GetTangent(anchorT + eps));
        Assert.True(Vector2.Dot(inDir, outDir) > 0.999f, $"tangents {inDir} and {outDir} differ at t = {anchorT}");
    }

    /// <summary>
    /// The anchors' x values rise from -400 to 600, so a sample that does not move right means that
    /// the handles overshoot into a loop.
    /// </summary>
    [Fact]
    public void The_curve_moves_forward_without_loops_between_anchors()
    {
        var path = Arc();
        var previous = path.GetPoint(0f);
        for (var i = 1; i <= 100; i++)
        {
            var p = path.GetPoint(i / 100f);
            Assert.True(p.X > previous.X, $"x goes back at t = {i / 100f}");
            previous = p;
        }
    }

    /// <summary>
    /// The expected points follow from the two anchors of a new path, at x = 0 and x = 100: the
    /// middle is 50, and one whole segment further out is -100 or 200.
    /// </summary>
    [Theory]
    [InlineData(1, 50f, 0f)]     // middle of the only segment
    [InlineData(0, -100f, 0f)]   // one segment before the start
    [InlineData(2, 200f, 0f)]    // one segment past the end
    public void Inserting_places_the_new_anchor_sensibly(int index, float x, float y)
    {
        var path = new BezierPath();
        path.InsertAt(index);
        Assert.Equal(3, path.Count);
        Assert.True(Vector2.Distance(new Vector2(x, y), path.GetAnchor(index)) < 1e-3f, $"got {path.GetAnchor(index)}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(2)]
    public void Inserting_without_smooth_construction_keeps_the_handles_that_were_set(int index)
    {
        // Smoothing would work out the handles again and overwrite those set below, so it is
        // switched off first.
        var path = new BezierPath { AutoConstructMode = SplineAutoConstructMode.None };
        path.SetAnchor(1, new Vector2(100f, 50f));
        path.SetHandles(0, new Vector2(-30f, -40f), new Vector2(20f, 90f));
        path.SetHandles(1, new Vector2(140f, 120f), new Vector2(60f, -20f));
        // Sampled before the insert, as the later comparison needs the old shape.
        var curve = Enumerable.Range(0, 21).Select(i => path.GetPoint(i / 20f)).ToArray();

        path.InsertAt(index);

        // These are the new indices of the two old anchors. Inserting at 0 moves them to 1 and 2,
        // at 2 leaves them at 0 and 1, and at 1 parts them to 0 and 2.
        var first = index == 0 ? 1 : 0;
        var last = index == 2 ? 1 : 2;
        Assert.Equal(new Vector2(-30f, -40f), path.GetPrecedingHandle(first));
        Assert.Equal(new Vector2(60f, -20f), path.GetFollowingHandle(last));
        if (index == 1)
        {
            // The split segment traces the same curve (one segment became two at the same parameters).
            for (var i = 0; i <= 20; i++)
                Assert.True(Vector2.Distance(curve[i], path.GetPoint(i / 20f)) < 1e-3f, $"moved at t = {i / 20f}");
        }
        else
        {
            // Checked only for inserts at the ends. A split has to change the handles facing the
            // new anchor in order to keep the curve.
            Assert.Equal(new Vector2(20f, 90f), path.GetFollowingHandle(first));
            Assert.Equal(new Vector2(140f, 120f), path.GetPrecedingHandle(last));
        }
    }

    [Fact]
    public void Coincident_anchors_give_finite_points_through_them()
    {
        var path = new BezierPath();
        path.InsertAt(1);
        for (var i = 0; i < 3; i++)
            path.SetAnchor(i, new Vector2(7f, 7f));
        // Adding past the end continues a segment of zero length, so the fourth anchor must land
        // on the same point too.
        path.InsertAt(3);
        Assert.All(Enumerable.Range(0, 11), i => Assert.True(Vector2.Distance(new Vector2(7f, 7f), path.GetPoint(i / 10f)) < 1e-4f));
        // A direction taken from a zero length could easily divide by zero; the tangent must still
        // be a finite number.
        Assert.True(float.IsFinite(path.GetTangent(0.5f).X));
    }

    [Fact]
    public void Reset_returns_to_two_anchors()
    {
        var path = Arc();
        path.Reset();
        Assert.Equal(2, path.Count);
        Assert.True(Vector2.Distance(new Vector2(50f, 0f), path.GetPoint(0.5f)) < 1e-3f);
    }

    /// <summary>
    /// Valid indices run from 0 to Count - 1, so with three anchors 3 is the first one too high.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Anchor_indices_outside_the_spline_are_refused(int index)
    {
        var path = Arc();
        Assert.Throws<ArgumentOutOfRangeException>(() => path.GetAnchor(index));
        Assert.Throws<ArgumentOutOfRangeException>(() => path.SetAnchor(index, Vector2.One));
    }
}
