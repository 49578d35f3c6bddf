/*
 * Checks planes, rays, bounding boxes and rectangles against results worked out by hand. The two
 * ray tests take their rows from static tables and check the distance on a miss as well as on a
 * hit, so the value left in the out parameter is part of what they fix. Edge rules differ between
 * the types: Bounds counts its maximum faces and mere touching, Rect does not.
 */
namespace Engine.Tests.Math;

public class GeometryTests
{
    /// <summary>
    /// A plane behind the ray is a miss but still reports its negative distance, and a parallel ray
    /// reports 0. In the slanted row the direction is normalised, so a drop of 5 takes a path of 5
    /// times the root of 2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> PlaneRays => new()
    {
        // origin, direction, hit, enter; the plane is y = 0 facing up
        { new Vector3(0, 10, 0), Vector3.down, true, 10f },
        { new Vector3(3, 5, -2), new Vector3(1, -1, 0), true, 5f * MathF.Sqrt(2f) },
        { new Vector3(0, 10, 0), Vector3.up, false, -10f },
        { new Vector3(0, 10, 0), Vector3.right, false, 0f },
        { new Vector3(0, -4, 0), Vector3.up, true, 4f },
    };

    [Theory]
    [MemberData(nameof(PlaneRays))]
    public void PlaneRaycastGivesTheDistanceAlongTheRay(Vector3 origin, Vector3 dir, bool hit, float enter)
    {
        var plane = new Plane(Vector3.up, Vector3.zero);
        Assert.Equal(hit, plane.Raycast(new Ray(origin, dir), out float got));
        Approx.Equal(enter, got, 1e-4f);
    }

    [Fact]
    public void PlaneFromThreePointsAndSides()
    {
        // The order of the points sets which way the normal faces: (0,0,1) cross (1,0,0) is
        // (0,1,0). Swapping the last two would turn it down.
        var plane = new Plane(new Vector3(0, 2, 0), new Vector3(0, 2, 1), new Vector3(1, 2, 0));
        Approx.Equal(Vector3.up, plane.normal);
        // The distance is minus the normal's dot product with a point on the plane, so a plane at
        // height 2 has -2, and a point at height 5 lies 5 - 2 = 3 above it.
        Approx.Equal(-2f, plane.distance);
        Approx.Equal(3f, plane.GetDistanceToPoint(new Vector3(7, 5, -1)));
        Assert.True(plane.GetSide(new Vector3(0, 3, 0)));
        Assert.False(plane.GetSide(new Vector3(0, 1, 0)));
        Approx.Equal(new Vector3(7, 2, -1), plane.ClosestPointOnPlane(new Vector3(7, 5, -1)));
    }

    /// <summary>
    /// A ray starting inside enters at 0, and one running along the face x = 1 still counts as a
    /// hit. On the diagonal each axis goes from -5 to -1, so the distance is 4 times the root of 3.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> BoxRays => new()
    {
        // box centred at the origin, size 2
        { new Vector3(0, 0, -5), Vector3.forward, true, 4f },
        { new Vector3(0, 0, 5), Vector3.forward, false, 0f },
        { new Vector3(0, 0, 0), Vector3.right, true, 0f },
        { new Vector3(0, 3, -5), Vector3.forward, false, 0f },
        { new Vector3(-5, -5, -5), new Vector3(1, 1, 1), true, 4f * MathF.Sqrt(3f) },
        { new Vector3(1, 0, -5), Vector3.forward, true, 4f },
        { new Vector3(5, 0, 5), new Vector3(-1, 0, 0), false, 0f },
    };

    [Theory]
    [MemberData(nameof(BoxRays))]
    public void BoundsIntersectRayGivesTheEntryDistance(Vector3 origin, Vector3 dir, bool hit, float distance)
    {
        var box = new Bounds(Vector3.zero, new Vector3(2, 2, 2));
        Assert.Equal(hit, box.IntersectRay(new Ray(origin, dir), out float got));
        Approx.Equal(distance, got, 1e-4f);
    }

    [Fact]
    public void BoundsGrowAndTest()
    {
        var b = new Bounds(new Vector3(1, 1, 1), new Vector3(2, 2, 2));
        Assert.Equal(Vector3.zero, b.min);
        Assert.Equal(new Vector3(2, 2, 2), b.max);
        Assert.True(b.Contains(new Vector3(2, 0, 1)));
        Assert.False(b.Contains(new Vector3(2.01f, 0, 1)));
        b.Encapsulate(new Vector3(-1, 0, 5));
        Assert.Equal(new Vector3(-1, 0, 0), b.min);
        Assert.Equal(new Vector3(2, 2, 5), b.max);
        b.Encapsulate(new Bounds(new Vector3(0, 10, 0), Vector3.one));
        Assert.Equal(new Vector3(2, 10.5f, 5), b.max);
        // Expand adds to the full size, so each side moves by 1: the minimum goes from (-1, 0,
        // -0.5) to (-2, -1, -1.5).
        b.Expand(2f);
        Assert.Equal(new Vector3(-2, -1, -1.5f), b.min);
        Assert.Equal(new Vector3(1, 0.5f, 1), new Bounds(Vector3.zero, Vector3.one * 2).ClosestPoint(new Vector3(5, 0.5f, 9)));
        // These unit boxes meet only at the corner (0.5, 0.5, 0.5), which counts. At 1.1 the
        // second box starts at 0.6 and leaves a gap.
        Assert.True(new Bounds(Vector3.zero, Vector3.one).Intersects(new Bounds(Vector3.one, Vector3.one)));
        Assert.False(new Bounds(Vector3.zero, Vector3.one).Intersects(new Bounds(Vector3.one * 1.1f, Vector3.one)));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(10f, 5f, false)]
    [InlineData(9.999f, 4.999f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(0f, 5f, false)]
    [InlineData(-0.001f, 2f, false)]
    [InlineData(5f, 2.5f, true)]
    public void RectContainsIncludesTheMinimumEdgesOnly(float px, float py, bool inside)
    {
        var r = new Rect(0, 0, 10, 5);
        Assert.Equal(inside, r.Contains(new Vector2(px, py)));
        // A rect given with a negative size covers the same area.
        var flipped = new Rect(10, 5, -10, -5);
        Assert.Equal(inside, flipped.Contains(new Vector2(px, py)));
    }

    [Fact]
    public void RectEdgesAndOverlap()
    {
        var r = Rect.MinMaxRect(1, 2, 4, 6);
        Assert.Equal(new Rect(1, 2, 3, 4), r);
        Assert.Equal(new Vector2(2.5f, 4f), r.center);
        // Setting xMin moves only the left edge: xMax stays 4, so the width grows from 3 to 4.
        r.xMin = 0;
        Assert.Equal(4f, r.xMax);
        Assert.Equal(4f, r.width);
        Assert.True(r.Overlaps(new Rect(3, 5, 5, 5)));
        // Sharing just the edge x = 4 is not an overlap.
        Assert.False(r.Overlaps(new Rect(4, 2, 1, 1)));
        Assert.Equal("(x:0.00, y:2.00, width:4.00, height:4.00)", r.ToString());
    }

    [Fact]
    public void RayNormalisesItsDirection()
    {
        var ray = new Ray(Vector3.one, new Vector3(0, 0, 10));
        Assert.Equal(Vector3.forward, ray.direction);
        // The direction given has length 10; normalised, a distance of 3 moves the point 3 units
        // and not 30.
        Assert.Equal(new Vector3(1, 1, 4), ray.GetPoint(3f));
    }
}
