/*
 * Reduces a collider to a world-space box or capsule and answers geometric questions about it. A
 * shape is made by the Box or Capsule factory, which also computes the enclosing axis-aligned
 * bounds, and is then read by methods that branch on its kind. Overlaps and CapsulePenetration
 * compare bounds first, so the costlier tests run only on pairs that come close. Mixed box and
 * capsule tests find the point of the capsule's segment nearest to the box and compare distances
 * from there. The methods keep no shared state, and the length tolerances are fixed numbers in
 * world units.
 */
namespace Engine;

/// <summary>The two solid kinds every collider is reduced to: an oriented box, or a capsule (a sphere when its segment is a point).</summary>
internal enum ShapeKind : byte
{
    Box,
    Capsule,
}

/// <summary>
/// A collider's shape in world space, with the ray, closest-point, overlap and penetration tests the queries and the
/// character controller use. A box is a centre, three unit axes and the half size along each; a capsule is the
/// segment A-B swept by a radius.
/// </summary>
internal struct PhysicsShape
{
    /// <summary>
    /// Decides which fields carry meaning: Box uses the axes and Half, Capsule uses A, B and
    /// Radius. Center, Min and Max are filled for both, and the unused fields stay at zero.
    /// </summary>
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public Vector3 A, B;
    public float Radius;
    /// <summary>
    /// Cached axis-aligned bounds. Changing another field by hand leaves them stale, and
    /// BoundsOverlap would then reject or admit the wrong pairs.
    /// </summary>
    public Vector3 Min, Max;

    /// <summary>
    /// The rotation must be of unit length, or the axes are not unit vectors and ToLocal returns
    /// scaled coordinates; Physics.OverlapBox normalises its orientation before calling.
    /// </summary>
    public static PhysicsShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new PhysicsShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = rotation * Vector3.right,
            AxisY = rotation * Vector3.up,
            AxisZ = rotation * Vector3.forward,
            Half = new Vector3(MathF.Abs(half.x), MathF.Abs(half.y), MathF.Abs(half.z)),
        };
        // The reach along a world axis is the sum of what each box axis contributes to it. With
        // half size (1, 1, 1) turned 45 degrees about z, x and y reach 0.707 + 0.707 = 1.414 and z
        // stays 1.
        Vector3 e = new(
            MathF.Abs(s.AxisX.x) * s.Half.x + MathF.Abs(s.AxisY.x) * s.Half.y + MathF.Abs(s.AxisZ.x) * s.Half.z,
            MathF.Abs(s.AxisX.y) * s.Half.x + MathF.Abs(s.AxisY.y) * s.Half.y + MathF.Abs(s.AxisZ.y) * s.Half.z,
            MathF.Abs(s.AxisX.z) * s.Half.x + MathF.Abs(s.AxisY.z) * s.Half.y + MathF.Abs(s.AxisZ.z) * s.Half.z);
        s.Min = center - e;
        s.Max = center + e;
        return s;
    }

    /// <summary>
    /// The ends are the centres of the round caps, so the full length is the segment plus two
    /// radii: (0,0,0) to (0,2,0) with radius 0.5 spans y from -0.5 to 2.5. Passing the same point
    /// twice makes a sphere.
    /// </summary>
    public static PhysicsShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        radius = MathF.Abs(radius);
        Vector3 r = new(radius, radius, radius);
        return new PhysicsShape
        {
            Kind = ShapeKind.Capsule,
            A = a,
            B = b,
            Center = (a + b) * 0.5f,
            Radius = radius,
            Min = Vector3.Min(a, b) - r,
            Max = Vector3.Max(a, b) + r,
        };
    }

    /// <summary>
    /// False for a shape no query can meet reliably: a coordinate that is not a finite number, a box with size on fewer
    /// than two axes (a line or a point), a capsule of radius 0.
    /// </summary>
    public readonly bool IsUsable
    {
        get
        {
            // The bounds are computed from the centre or ends, the axes and the sizes, so a NaN or
            // infinity in those shows up here without checking each field.
            if (!Finite(Min) || !Finite(Max))
                return false;
            if (Kind == ShapeKind.Capsule)
                return Radius > 1e-7f;
            // One flat axis is allowed, so a box of zero thickness still counts as a usable plate.
            int axes = (Half.x > 1e-7f ? 1 : 0) + (Half.y > 1e-7f ? 1 : 0) + (Half.z > 1e-7f ? 1 : 0);
            return axes >= 2;
        }
    }

    public static bool Finite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

    /// <summary>
    /// Returns a moved copy, leaving this shape as it was. Axes, half size and radius do not depend
    /// on position, so shifting the points and bounds is enough and nothing is recomputed.
    /// </summary>
    public readonly PhysicsShape Translated(Vector3 offset)
    {
        PhysicsShape s = this;
        s.Center += offset;
        s.A += offset;
        s.B += offset;
        s.Min += offset;
        s.Max += offset;
        return s;
    }

    /// <summary>
    /// Bounds that only touch count as overlapping, which Overlaps needs to report shapes sharing a
    /// single point. A NaN bound makes a comparison false, so such a shape overlaps nothing.
    /// </summary>
    public readonly bool BoundsOverlap(in PhysicsShape other) =>
        Min.x <= other.Max.x && Max.x >= other.Min.x && Min.y <= other.Max.y && Max.y >= other.Min.y
        && Min.z <= other.Max.z && Max.z >= other.Min.z;

    /// <summary>
    /// The axes are perpendicular unit vectors, so three dot products undo the rotation; ToWorld is
    /// the inverse.
    /// </summary>
    private readonly Vector3 ToLocal(Vector3 p)
    {
        Vector3 d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    private readonly Vector3 ToWorld(Vector3 local) => Center + AxisX * local.x + AxisY * local.y + AxisZ * local.z;

    // ---- rays ----

    /// <summary>
    /// The nearest entry of the ray (unit direction) into the shape within maxDistance. A ray that starts inside the
    /// shape does not hit it.
    /// </summary>
    public readonly bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        return Kind == ShapeKind.Box
            ? RaycastBox(origin, direction, maxDistance, out distance, out normal)
            : RaycastCapsule(origin, direction, maxDistance, out distance, out normal);
    }

    /// <summary>
    /// Cuts the ray against the three pairs of parallel faces in box space; it is inside the box
    /// while it is between all three pairs. The entry is therefore the latest of the three near
    /// crossings and the exit the earliest far one. From local x = -3 heading along +x at a box of
    /// half size 1, t1 = 2 and t2 = 4, so it hits at distance 2.
    /// </summary>
    private readonly bool RaycastBox(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        Vector3 o = ToLocal(origin);
        Vector3 d = new(Vector3.Dot(direction, AxisX), Vector3.Dot(direction, AxisY), Vector3.Dot(direction, AxisZ));
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], h = Half[axis];
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside them, else the pair sets no limit. Dividing by da here could give infinity
            // or NaN.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -h || oa > h)
                    return false;
                continue;
            }
            float inv = 1f / da;
            float t1 = (-h - oa) * inv, t2 = (h - oa) * inv;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
            }
            if (t2 < tExit)
                tExit = t2;
            if (tEnter > tExit)
                return false;
        }
        // A negative entry means the ray starts inside the box or the box lies behind it; both are
        // misses. An entry of exactly 0, a start on the face heading inward, is a hit.
        if (enterAxis < 0 || tEnter < 0f || tEnter > maxDistance)
            return false;
        Vector3 axisWorld = enterAxis == 0 ? AxisX : enterAxis == 1 ? AxisY : AxisZ;
        // The face that was entered looks back against the ray, so the normal takes the sign
        // opposite to the direction along that axis.
        normal = d[enterAxis] > 0f ? -axisWorld : axisWorld;
        distance = tEnter;
        return true;
    }

    private readonly bool RaycastCapsule(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        float r = Radius;
        // A start on the surface counts as inside here and misses, unlike the box case.
        if ((origin - ClosestOnSegment(A, B, origin)).sqrMagnitude <= r * r)
            return false;
        float best = float.PositiveInfinity;
        Vector3 ba = B - A, oa = origin - A;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            // The side of the cylinder around the segment.
            float bard = Vector3.Dot(ba, direction), baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(direction, oa), oaoa = Vector3.Dot(oa, oa);
            // Quadratic for the infinite cylinder, multiplied through by baba to avoid dividing;
            // it relies on a unit direction. For A = (0,0,0), B = (0,2,0), r = 0.5 and a ray from
            // (-3,1,0) along +x: a = 4, b = -12, c = 35, h = 4, so t = (12 - 2) / 4 = 2.5. When
            // the ray runs along the segment, a is near 0 and only the caps can be hit.
            float a = baba - bard * bard, b = baba * rdoa - baoa * bard, c = baba * oaoa - baoa * baoa - r * r * baba;
            float h = b * b - a * c;
            if (a > 1e-12f && h >= 0f)
            {
                float t = (-b - MathF.Sqrt(h)) / a;
                // Position along the segment scaled by its squared length, so 0 is A and baba is
                // B. Hits beyond either end are left to the cap spheres.
                float y = baoa + t * bard;
                if (t >= 0f && y > 0f && y < baba)
                    best = t;
            }
        }
        // The cylinder part and both spheres lie within the capsule, so the smallest distance
        // among them is where the ray enters the whole.
        best = MathF.Min(best, RaySphere(origin, direction, A, r));
        if (baba > 1e-12f)
            best = MathF.Min(best, RaySphere(origin, direction, B, r));
        // The infinity test is needed because maxDistance may itself be infinite, and a miss would
        // then pass the comparison. The negated form also rejects NaN.
        if (float.IsPositiveInfinity(best) || !(best <= maxDistance))
            return false;
        Vector3 p = origin + direction * best;
        Vector3 n = p - ClosestOnSegment(A, B, p);
        normal = n.sqrMagnitude > 1e-12f ? n.normalized : -direction;
        distance = best;
        return true;
    }

    /// <summary>
    /// Solves for the nearer crossing only, with a unit direction. A start inside the sphere gives
    /// a negative t and counts as a miss. From 5 units away, aimed at the centre with r = 1: b =
    /// -5, c = 24, h = 1, t = 4.
    /// </summary>
    private static float RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float r)
    {
        Vector3 oc = origin - center;
        float b = Vector3.Dot(oc, direction), c = Vector3.Dot(oc, oc) - r * r;
        float h = b * b - c;
        if (h < 0f)
            return float.PositiveInfinity;
        float t = -b - MathF.Sqrt(h);
        return t >= 0f ? t : float.PositiveInfinity;
    }

    // ---- closest points and overlaps ----

    /// <summary>The point of the shape (surface or inside) nearest to p.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (Kind == ShapeKind.Box)
        {
            Vector3 l = ToLocal(p);
            // Math.Clamp throws when its minimum exceeds its maximum, so this depends on Box
            // having made Half non-negative.
            return ToWorld(new Vector3(Math.Clamp(l.x, -Half.x, Half.x), Math.Clamp(l.y, -Half.y, Half.y), Math.Clamp(l.z, -Half.z, Half.z)));
        }
        Vector3 q = ClosestOnSegment(A, B, p);
        Vector3 d = p - q;
        float len = d.magnitude;
        // Past the first test len exceeds Radius, which is not negative, so the division cannot be
        // by zero.
        return len <= Radius ? p : q + d * (Radius / len);
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = Vector3.Dot(ab, ab);
        if (len2 < 1e-12f)
            return a;
        // Clamping keeps the result on the segment: for a = (0,0,0), b = (4,0,0) and p = (5,1,0)
        // the raw value is 20 / 16 = 1.25, which becomes 1 and yields b.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>True when the two shapes share at least a point.</summary>
    public readonly bool Overlaps(in PhysicsShape other)
    {
        if (!BoundsOverlap(other))
            return false;
        if (Kind == ShapeKind.Box && other.Kind == ShapeKind.Box)
            return BoxesOverlap(this, other);
        if (Kind == ShapeKind.Capsule && other.Kind == ShapeKind.Capsule)
        {
            SegmentSegment(A, B, other.A, other.B, out Vector3 p, out Vector3 q);
            float r = Radius + other.Radius;
            return (p - q).sqrMagnitude <= r * r;
        }
        PhysicsShape box = Kind == ShapeKind.Box ? this : other;
        PhysicsShape capsule = Kind == ShapeKind.Box ? other : this;
        Vector3 onSegment = box.SegmentPointNearest(capsule.A, capsule.B);
        // If the segment reaches into the box, the closest point is the segment point itself, so
        // the distance is about 0 and the test passes.
        return (box.ClosestPoint(onSegment) - onSegment).sqrMagnitude <= capsule.Radius * capsule.Radius;
    }

    /// <summary>The point of segment a-b nearest to this box (a point inside the box when the segment crosses it).</summary>
    private readonly Vector3 SegmentPointNearest(Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len = ab.magnitude;
        if (len > 1e-9f && RaycastBoxFromAnywhere(a, ab / len, len, out float t))
            return a + ab * (t / len);
        // Alternating projections between two convex sets close in on the nearest pair.
        Vector3 p = (a + b) * 0.5f;
        // Runs only when the segment misses the box or is almost a point. Eight rounds bound the
        // cost, so the result is an approximation of the nearest point.
        for (int i = 0; i < 8; i++)
            p = ClosestOnSegment(a, b, ClosestPoint(p));
        return p;
    }

    private readonly bool RaycastBoxFromAnywhere(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        Vector3 o = ToLocal(origin);
        // RaycastBox treats a start inside as a miss, so that case is answered first with distance
        // 0; SegmentPointNearest then returns the segment's start.
        if (MathF.Abs(o.x) <= Half.x && MathF.Abs(o.y) <= Half.y && MathF.Abs(o.z) <= Half.z)
        {
            distance = 0f;
            return true;
        }
        return RaycastBox(origin, direction, maxDistance, out distance, out _);
    }

    /// <summary>
    /// Separating axis test: two boxes are apart exactly when their projections are disjoint on one
    /// of 15 axes, the three face directions of each and the nine cross products of their edges.
    /// </summary>
    private static bool BoxesOverlap(in PhysicsShape a, in PhysicsShape b)
    {
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        Vector3 t = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axesA[i], a, b, t))
                return false;
            if (Separated(axesB[i], a, b, t))
                return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vector3 axis = Vector3.Cross(axesA[i], axesB[j]);
                // Nearly parallel edges give a cross product close to zero, whose direction is
                // mostly rounding noise; the face axes already cover that case.
                if (axis.sqrMagnitude > 1e-10f && Separated(axis, a, b, t))
                    return false;
            }
        }
        return true;
    }

    private static bool Separated(Vector3 axis, in PhysicsShape a, in PhysicsShape b, Vector3 t)
    {
        float ra = a.Half.x * MathF.Abs(Vector3.Dot(a.AxisX, axis)) + a.Half.y * MathF.Abs(Vector3.Dot(a.AxisY, axis))
            + a.Half.z * MathF.Abs(Vector3.Dot(a.AxisZ, axis));
        float rb = b.Half.x * MathF.Abs(Vector3.Dot(b.AxisX, axis)) + b.Half.y * MathF.Abs(Vector3.Dot(b.AxisY, axis))
            + b.Half.z * MathF.Abs(Vector3.Dot(b.AxisZ, axis));
        // The axis need not be of unit length, since both sides scale with it. Touching is not
        // separated: two aligned boxes of half size 1 with centres 2 apart give 2 > 2, which is
        // false.
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    /// <summary>The nearest points p on segment p1-q1 and q on segment p2-q2.</summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 p, out Vector3 q)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            p = p1;
            q = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                // For parallel segments denom is near 0 and many pairs are equally near, so s
                // starts at 0 and t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t falls off the second segment it is pinned to that end and s is solved
                // again for the fixed point; keeping the old s could give a pair that is not the
                // nearest.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        p = p1 + d1 * s;
        q = p2 + d2 * t;
    }

    /// <summary>
    /// How a capsule (this) must move to stop overlapping another shape: false when they do not overlap, else the unit
    /// direction to push this capsule and the depth.
    /// </summary>
    public readonly bool CapsulePenetration(in PhysicsShape other, out Vector3 pushNormal, out float depth)
    {
        pushNormal = Vector3.zero;
        depth = 0f;
        if (!BoundsOverlap(other))
            return false;
        Vector3 p, q;
        float reach;
        if (other.Kind == ShapeKind.Capsule)
        {
            SegmentSegment(A, B, other.A, other.B, out p, out q);
            reach = Radius + other.Radius;
        }
        else
        {
            p = other.SegmentPointNearest(A, B);
            Vector3 local = other.ToLocal(p);
            Vector3 gap = other.Half - new Vector3(MathF.Abs(local.x), MathF.Abs(local.y), MathF.Abs(local.z));
            if (gap.x >= 0f && gap.y >= 0f && gap.z >= 0f)
            {
                // The segment is inside the box: push out through the nearest face.
                int axis = gap.x <= gap.y && gap.x <= gap.z ? 0 : gap.y <= gap.z ? 1 : 2;
                Vector3 axisWorld = axis == 0 ? other.AxisX : axis == 1 ? other.AxisY : other.AxisZ;
                pushNormal = local[axis] >= 0f ? axisWorld : -axisWorld;
                // The segment point has to reach the face and then clear it by the radius. At
                // local (0.8, 0, 0) in a box of half size 1 with radius 0.5, the gap is 0.2 and
                // the depth 0.7.
                depth = gap[axis] + Radius;
                return true;
            }
            q = other.ClosestPoint(p);
            reach = Radius;
        }
        Vector3 d = p - q;
        float dist = d.magnitude;
        // Shapes that only touch need no push and return false here, although Overlaps reports
        // them as overlapping.
        if (dist >= reach)
            return false;
        // When the nearest points coincide, such as two capsules whose segments cross, no
        // direction can be derived, so the push goes up.
        pushNormal = dist > 1e-6f ? d / dist : Vector3.up;
        depth = reach - dist;
        return true;
    }
}
