/*
 * Checks that the spline component converts between world space and the local space of its object,
 * and clamps at the ends. The object is moved and scaled before the points are placed, so a
 * missing conversion in either direction would show up in the numbers.
 */
using System.Numerics;
using LunchLine.Platform.Core;
using LunchLine.Platform.Headless;
using LunchLine.Platform.Splines;

namespace LunchLine.Platform.Tests.Splines;

public class BezierSplineTests
{
    [Theory]
    [InlineData(-1f, 100f, 200f)]
    [InlineData(0f, 100f, 200f)]
    [InlineData(0.5f, 300f, 440f)]
    [InlineData(1f, 500f, 200f)]
    [InlineData(2f, 500f, 200f)]
    public void World_points_follow_the_object_and_clamp_at_the_ends(float t, float x, float y)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("Curve", scene => new GameObject("Curve", scene));
        host.Load("Curve");
        var go = host.Engine.Scenes.ActiveScene.Find("Curve")!;
        go.LocalPosition = new Vector2(100f, 200f);
        go.LocalScale = new Vector2(2f, 2f);
        var spline = go.AddComponent<BezierSpline>();

        // The carousel's set-up: two points, one inserted, anchors placed in world space, then smoothed.
        spline.Reset();
        spline.InsertNewPointAt(1);
        spline.SetPointWorldPosition(0, new Vector2(100f, 200f));
        spline.SetPointWorldPosition(1, new Vector2(300f, 440f));
        spline.SetPointWorldPosition(2, new Vector2(500f, 200f));
        spline.AutoConstructMode = SplineAutoConstructMode.Smooth;
        // Run after the anchors are placed, because the smooth handles depend on where the anchors
        // are.
        spline.AutoConstructSpline();

        Assert.Equal(3, spline.Count);
        // The stored point is local: (300 - 100) / 2 = 100 and (440 - 200) / 2 = 120.
        // GetWorldPoint at t = 0.5 reverses this and gives (300, 440).
        Assert.Equal(new Vector2(100f, 120f), spline.GetPointPosition(1));
        var p = spline.GetWorldPoint(t);
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
    }
}
