/*
 * Checks rays, line segments, overlap queries and single-collider raycasts against worlds whose
 * answers can be worked out by hand. Most tests call BuildWorld, query through Physics and compare
 * names, distances or points; later tests change objects between queries, with no frame step, so
 * each query must see the latest state. One test compares the world queries with a loop over 600
 * random colliders. The Physics alias sits inside the namespace so that the name means the class
 * and not the last part of this namespace.
 */
namespace Engine.Tests.Physics;

using Physics = Engine.Physics;

[Collection("Engine")]
public sealed class PhysicsQueryTests : EngineTestBase
{
    private static readonly int Ground = LayerMask.NameToLayer("Ground");
    private static readonly int Role = LayerMask.NameToLayer("Role");

    // A small world: a unit box at the origin, a sphere at x = 5, an upright capsule at x = 10, a ground plane below
    // everything, a trigger box at z = 5 and a rotated box at x = -5 (turned 45 degrees about y).
    private void BuildWorld()
    {
        // The box and the ground have layers of their own so that masks can remove one and keep
        // the other; the remaining objects stay on the default layer.
        var box = new SceneObject("box") { layer = Role };
        box.AddComponent<BoxCollider>();

        var sphere = new SceneObject("sphere");
        sphere.transform.position = new Vector3(5, 0, 0);
        sphere.AddComponent<SphereCollider>().radius = 1f;

        var capsule = new SceneObject("capsule");
        capsule.transform.position = new Vector3(10, 0, 0);
        capsule.AddComponent<CapsuleCollider>();

        var ground = new SceneObject("ground") { layer = Ground };
        ground.transform.position = new Vector3(0, -2, 0);
        ground.AddComponent<PlaneCollider>().size = new Vector2(100, 100);

        var trigger = new SceneObject("trigger");
        trigger.transform.position = new Vector3(0, 0, 5);
        trigger.AddComponent<BoxCollider>().isTrigger = true;

        var turned = new SceneObject("turned");
        turned.transform.position = new Vector3(-5, 0, 0);
        turned.transform.rotation = Quaternion.Euler(0, 45, 0);
        turned.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Distances are in world units from the origin to the surface: the unit box reaches 0.5, so a
    /// ray from z = -5 meets it after 4.5. For "sphere off centre" the offset of 0.6 on radius 1
    /// leaves a depth of sqrt(1 - 0.36) = 0.8, giving 4.2. The two "corner passed" rays cross the
    /// bounding box but miss the round shape: sqrt(0.45² + 0.45²) = 0.64 is more than the capsule's
    /// 0.5. For "turned box face" the near edge is sqrt(0.5) from the centre, and 0.1 to the side
    /// the face lies 0.1 deeper.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, string?, float, Vector3> Rays => new()
    {
        // case, origin, direction, max distance, mask, expected object, distance, normal
        { "box face", new(0, 0, -5), Vector3.forward, 100f, Physics.DefaultRaycastLayers, "box", 4.5f, Vector3.back },
        { "box from above", new(0, 5, 0), Vector3.down, 100f, Physics.DefaultRaycastLayers, "box", 4.5f, Vector3.up },
        { "unnormalised direction", new(0, 5, 0), new(0, -7, 0), 100f, Physics.DefaultRaycastLayers, "box", 4.5f, Vector3.up },
        { "short of the box", new(0, 0, -5), Vector3.forward, 4f, Physics.DefaultRaycastLayers, null, 0f, Vector3.zero },
        { "mask skips the box to the ground", new(0, 5, 0), Vector3.down, 100f, ~(1 << Role), "ground", 7f, Vector3.up },
        { "ground only", new(0, 5, 0), Vector3.down, 100f, 1 << Ground, "ground", 7f, Vector3.up },
        { "ground from below", new(0, -5, 0), Vector3.up, 100f, 1 << Ground, "ground", 3f, Vector3.down },
        { "sphere", new(5, 0, -5), Vector3.forward, 100f, Physics.DefaultRaycastLayers, "sphere", 4f, Vector3.back },
        { "sphere off centre", new(5.6f, 0, -5), Vector3.forward, 100f, Physics.DefaultRaycastLayers, "sphere", 5f - 0.8f, new(0.6f, 0, -0.8f) },
        { "capsule side", new(10, 0.4f, -5), Vector3.forward, 100f, Physics.DefaultRaycastLayers, "capsule", 4.5f, Vector3.back },
        { "capsule top cap", new(10, 5, 0), Vector3.down, 100f, Physics.DefaultRaycastLayers, "capsule", 4f, Vector3.up },
        { "capsule corner passed, no distance limit", new(10.45f, 5, 0.45f), Vector3.down, float.PositiveInfinity, 1 << 0, null, 0f, Vector3.zero },
        { "sphere corner passed, no distance limit", new(5.8f, 0.8f, -5), Vector3.forward, float.PositiveInfinity, Physics.AllLayers, null, 0f, Vector3.zero },
        { "trigger is hit by default", new(0, 0, 10), Vector3.back, 100f, Physics.DefaultRaycastLayers, "trigger", 4.5f, Vector3.forward },
        { "turned box face", new(-5.1f, 0, -5), Vector3.forward, 100f, Physics.DefaultRaycastLayers, "turned", 5f - MathF.Sqrt(0.5f) + 0.1f, new(-MathF.Sqrt(0.5f), 0, -MathF.Sqrt(0.5f)) },
        { "ray starting inside the box", new(0, 0, 0), Vector3.forward, 100f, 1 << Role, null, 0f, Vector3.zero },
        { "nothing that way", new(0, 0, -5), Vector3.back, float.PositiveInfinity, Physics.AllLayers, null, 0f, Vector3.zero },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_finds_the_nearest_collider_with_point_normal_and_distance(string @case, Vector3 origin, Vector3 direction,
        float maxDistance, int mask, string? expected, float distance, Vector3 normal)
    {
        BuildWorld();
        bool hit = Physics.Raycast(origin, direction, out RaycastHit info, maxDistance, mask);
        // The type test binds tighter than ==, so this compares "a hit is expected" with "a hit
        // was reported".
        Assert.True(expected is not null == hit, @case);
        if (expected is null)
            return;
        Assert.Equal(expected, info.collider!.name);
        Assert.Same(info.collider.transform, info.transform);
        Assert.Equal(distance, info.distance, 3);
        // The direction is normalised here because the table holds one of length 7, and the
        // distance must not scale with it.
        Vector3 at = origin + direction.normalized * distance;
        Assert.True((info.point - at).magnitude < 1e-3f, $"{@case}: point {info.point}, expected {at}");
        Assert.True((info.normal - normal).magnitude < 1e-3f, $"{@case}: normal {info.normal}, expected {normal}");
    }

    [Fact]
    public void Triggers_are_left_out_when_the_query_or_the_global_setting_says_so()
    {
        BuildWorld();
        // Coming from z = 10, the ray meets the trigger's face at 5.5 first and the box's at 0.5
        // behind it, so the name returned tells whether triggers were counted.
        var ray = new Ray(new Vector3(0, 0, 10), Vector3.back);
        Assert.Equal("trigger", Hit(ray, QueryTriggerInteraction.UseGlobal));
        Assert.Equal("box", Hit(ray, QueryTriggerInteraction.Ignore));
        Physics.queriesHitTriggers = false;
        Assert.Equal("box", Hit(ray, QueryTriggerInteraction.UseGlobal));
        // An explicit Collide overrules the global setting, which is still off here.
        Assert.Equal("trigger", Hit(ray, QueryTriggerInteraction.Collide));

        static string? Hit(Ray ray, QueryTriggerInteraction q) =>
            Physics.Raycast(ray, out RaycastHit hit, 100f, Physics.DefaultRaycastLayers, q) ? hit.collider!.name : null;
    }

    [Fact]
    public void RaycastAll_and_Linecast_report_every_collider_on_the_line_nearest_first()
    {
        BuildWorld();
        RaycastHit[] all = Physics.RaycastAll(new Ray(new Vector3(-20, 0, 0), Vector3.right), 100f);
        // The near surfaces lie at distances of about 14.3, 19.5, 24 and 29.5. The ground is
        // missing because the ray runs parallel to it, 2 above.
        Assert.Equal(["turned", "box", "sphere", "capsule"], all.Select(h => h.collider!.name));
        Assert.True(all.Zip(all.Skip(1)).All(p => p.First.distance <= p.Second.distance));
        // A limit of 20 falls between the box at 19.5 and the sphere at 24.
        Assert.Equal(["turned", "box"], Physics.RaycastAll(new Vector3(-20, 0, 0), Vector3.right, 20f).Select(h => h.collider!.name));

        Assert.True(Physics.Linecast(new Vector3(0, 5, 0), new Vector3(0, -5, 0), out RaycastHit line));
        Assert.Equal("box", line.collider!.name);
        // The segment ends at y = 1, short of the box's top at 0.5.
        Assert.False(Physics.Linecast(new Vector3(0, 5, 0), new Vector3(0, 1, 0)));
        // With the box masked out, the segment still reaches the ground at y = -2 before its end
        // at -5.
        Assert.True(Physics.Linecast(new Vector3(0, 5, 0), new Vector3(0, -5, 0), 1 << Ground));
    }

    /// <summary>
    /// Each row spoils one input and keeps the others usable, so a failure points to that input.
    /// The directions and origins would otherwise lead to a collider.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float> BadRays => new()
    {
        { "NaN origin", new(float.NaN, 0, -5), Vector3.forward, 100f },
        { "infinite origin", new(0, float.PositiveInfinity, 0), Vector3.down, 100f },
        { "zero direction", new(0, 0, -5), Vector3.zero, 100f },
        { "NaN direction", new(0, 0, -5), new(0, float.NaN, 1), 100f },
        { "negative distance", new(0, 0, -5), Vector3.forward, -1f },
        { "NaN distance", new(0, 0, -5), Vector3.forward, float.NaN },
    };

    [Theory]
    [MemberData(nameof(BadRays))]
    public void A_degenerate_ray_hits_nothing(string @case, Vector3 origin, Vector3 direction, float maxDistance)
    {
        BuildWorld();
        Assert.False(Physics.Raycast(origin, direction, out RaycastHit hit, maxDistance), @case);
        Assert.Null(hit.collider);
        Assert.Empty(Physics.RaycastAll(origin, direction, maxDistance));
        // A bad query is answered quietly with no hits, unlike a bad collider, which logs an
        // error.
        Assert.Empty(Errors);
    }

    [Fact]
    public void Colliders_of_zero_size_or_at_NaN_are_left_out_with_one_error_each()
    {
        var flat = new SceneObject("flat");
        // Two axes of zero leave only a line, so this box is left out; the wall below loses just
        // one axis and remains a rectangle that rays can meet.
        flat.AddComponent<BoxCollider>().size = new Vector3(0, 0, 1);
        var lost = new SceneObject("lost");
        lost.transform.position = new Vector3(float.NaN, 0, 0);
        lost.AddComponent<SphereCollider>();
        var wall = new SceneObject("wall");
        wall.transform.position = new Vector3(0, 0, 3);
        wall.transform.localScale = new Vector3(4, 4, 0); // a flattened wall still stops rays
        wall.AddComponent<BoxCollider>();

        Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vector3.forward, out RaycastHit hit));
        Assert.Equal("wall", hit.collider!.name);
        // From z = -5 to the flattened wall at z = 3, with no thickness to subtract.
        Assert.Equal(8f, hit.distance, 4);
        Assert.Empty(Physics.OverlapSphere(Vector3.zero, 1f));
        // A repeated query must not report the same two colliders again, which the count below
        // checks.
        Physics.Raycast(new Vector3(0, 0, -5), Vector3.forward);
        Assert.Equal(2, Errors.Count());
        Assert.Contains(Errors, e => e.Contains("'flat'", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.Contains("'lost'", StringComparison.Ordinal));

        // Given a size again, the box is met again.
        flat.GetComponent<BoxCollider>()!.size = Vector3.one;
        Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vector3.forward, out hit));
        // The restored box has its face at z = -0.5, in front of the wall, so it becomes the
        // nearest hit.
        Assert.Equal("flat", hit.collider!.name);

        // Made usable by its transform alone (a position that is a number again, a scale grown from zero), a left-out
        // collider joins the world too.
        lost.transform.position = new Vector3(0, 0, -2);
        Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vector3.forward, out hit));
        Assert.Equal("lost", hit.collider!.name);
        var grown = new SceneObject("grown");
        grown.transform.position = new Vector3(0, 0, -4);
        grown.transform.localScale = Vector3.zero;
        grown.AddComponent<BoxCollider>();
        // The box of zero scale would be nearest at z = -4 but is left out, so the sphere still
        // answers. This query brings the third error.
        Assert.Equal("lost", Physics.Raycast(new Vector3(0, 0, -5), Vector3.forward, out hit) ? hit.collider!.name : null);
        grown.transform.localScale = Vector3.one;
        Assert.True(Physics.Raycast(new Vector3(0, 0, -5), Vector3.forward, out hit));
        Assert.Equal("grown", hit.collider!.name);
        // One error each for flat, lost and grown; becoming usable again adds none.
        Assert.Equal(3, Errors.Count());
    }

    /// <summary>
    /// Touching counts as overlap: from z = -1.5 a radius of 1 just reaches the face at -0.5. In
    /// "between box and sphere" the gaps are 2.0 and about 1.55, both under 2.1, while the ground
    /// is 2.5 below. In "past the box's corner" the bounding boxes overlap, but the corner is
    /// sqrt(0.8² + 0.8²) = 1.13 away, so the exact shape must decide.
    /// </summary>
    public static TheoryData<string, Vector3, float, int, string[]> Spheres => new()
    {
        { "touching the box face", new(0, 0, -1.5f), 1f, Physics.AllLayers, ["box"] },
        { "just apart from the box", new(0, 0, -1.6f), 1f, Physics.AllLayers, [] },
        { "between box and sphere", new(2.5f, 0.5f, 0), 2.1f, Physics.AllLayers, ["box", "sphere"] },
        { "box filtered by mask", new(2.5f, 0.5f, 0), 2.1f, ~(1 << Role), ["sphere"] },
        { "inside the capsule", new(10, 0, 0), 0.1f, Physics.AllLayers, ["capsule"] },
        { "past the box's corner", new(1.3f, 1.3f, 0), 1f, Physics.AllLayers, [] },
        { "a point on the ground", new(30, -2, 30), 0f, Physics.AllLayers, ["ground"] },
        { "negative radius", Vector3.zero, -1f, Physics.AllLayers, [] },
        { "NaN centre", new(float.NaN, 0, 0), 5f, Physics.AllLayers, [] },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void OverlapSphere_finds_the_colliders_it_touches(string @case, Vector3 center, float radius, int mask, string[] expected)
    {
        BuildWorld();
        // Both sides are sorted because only the set of colliders is checked, not the order in
        // which they come back.
        Assert.True(expected.Order().SequenceEqual(Physics.OverlapSphere(center, radius, mask).Select(c => c.name).Order()), @case);
    }

    /// <summary>
    /// The second vector holds half extents. "beside the turned box" reaches x = -4.1, short of the
    /// turned box's edge at -5 + 0.71 = -4.29. Turned 45 degrees itself, the query box reaches -3.6
    /// - 0.71 = -4.31 and just overlaps, so the rotation of the query must be used.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, string[]> Boxes => new()
    {
        { "around the origin", Vector3.zero, new(0.6f, 0.6f, 0.6f), 0f, ["box"] },
        { "reaching sphere and trigger", new(2.5f, 0, 2.5f), new(2.6f, 0.5f, 2.1f), 0f, ["box", "sphere", "trigger"] },
        { "beside the turned box", new(-3.6f, 0, 0), new(0.5f, 0.5f, 0.5f), 0f, [] },
        { "turned to meet it", new(-3.6f, 0, 0), new(0.5f, 0.5f, 0.5f), 45f, ["turned"] },
        { "down to the ground", new(20, -1.5f, 0), new(1, 0.6f, 1), 0f, ["ground"] },
        { "NaN size", Vector3.zero, new(float.NaN, 1, 1), 0f, [] },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void OverlapBox_finds_the_colliders_it_touches(string @case, Vector3 center, Vector3 half, float yaw, string[] expected)
    {
        BuildWorld();
        Collider[] found = Physics.OverlapBox(center, half, Quaternion.Euler(0, yaw, 0));
        Assert.True(expected.Order().SequenceEqual(found.Select(c => c.name).Order()), $"{@case}: {string.Join(",", found.Select(c => c.name))}");
    }

    [Fact]
    public void The_world_follows_moves_disabling_and_destruction()
    {
        BuildWorld();
        // The ray passes the box's place and then the ground, so "ground" as the answer means that
        // the box is out of the way.
        var probe = new Ray(new Vector3(0, 5, 0), Vector3.down);
        Assert.Equal("box", Name(probe));
        SceneObject box = SceneObject.Find("box")!;
        box.transform.position = new Vector3(50, 0, 0);
        Assert.Equal("ground", Name(probe));
        // Moving the box back shows that it is found again at a place it has already left once.
        box.transform.position = Vector3.zero;
        Assert.Equal("box", Name(probe));
        box.GetComponent<BoxCollider>()!.enabled = false;
        Assert.Equal("ground", Name(probe));
        box.GetComponent<BoxCollider>()!.enabled = true;
        // The collider is enabled again before the object is switched off, so the two ways of
        // leaving the world are tested apart.
        box.SetActive(false);
        Assert.Equal("ground", Name(probe));
        box.SetActive(true);
        Assert.Equal("box", Name(probe));
        EngineObject.DestroyImmediate(box);
        Assert.Equal("ground", Name(probe));

        // A collider on a child moves with its parent.
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.transform);
        child.transform.localPosition = new Vector3(0, 1, 0);
        child.AddComponent<SphereCollider>();
        Assert.Equal("child", Name(probe));
        // Only the parent moves. The child then sits at y = 3 with its top at 3.5, which is 1.5
        // below the ray's start at 5.
        parent.transform.position = new Vector3(0, 2, 0);
        Assert.True(Physics.Raycast(probe, out RaycastHit hit));
        Assert.Equal(1.5f, hit.distance, 4);

        static string? Name(Ray ray) => Physics.Raycast(ray, out RaycastHit hit) ? hit.collider!.name : null;
    }

    [Fact]
    public void A_clone_keeps_its_collider_settings_and_joins_the_world()
    {
        var original = new SceneObject("tile");
        var box = original.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 4, 2);
        box.isTrigger = true;
        // The original stays inactive, so only the copy can answer the ray below.
        original.SetActive(false);
        SceneObject copy = EngineObject.Instantiate(original);
        copy.SetActive(true);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Vector3.down, out RaycastHit hit));
        Assert.Same(copy.GetComponent<BoxCollider>(), hit.collider);
        // A height of 4 puts the top at y = 2, 8 below the start. A copy that lost its size would
        // have its top at 0.5 and give 9.5.
        Assert.Equal(8f, hit.distance, 4);
        Assert.True(hit.collider!.isTrigger);
    }

    [Fact]
    public void Collider_reports_its_bounds_closest_point_and_own_raycast()
    {
        var obj = new SceneObject("scaled");
        obj.transform.position = new Vector3(1, 2, 3);
        obj.transform.localScale = new Vector3(2, 4, 6);
        var box = obj.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.5f, 0);
        // The collider's centre is in local space: 0.5 times the y scale of 4 adds 2 to the
        // object's y of 2.
        Assert.Equal(new Vector3(1, 4, 3), box.bounds.center);
        Assert.Equal(new Vector3(2, 4, 6), box.bounds.size);
        // A point outside is clamped to the box, whose face lies at x = 1 + 1 = 2; a point inside
        // comes back unchanged.
        Assert.Equal(new Vector3(2, 4, 3), box.ClosestPoint(new Vector3(9, 4, 3)));
        Assert.Equal(new Vector3(1, 4, 3), box.ClosestPoint(new Vector3(1, 4, 3)));
        obj.layer = 2; // "Ignore Raycast": the world's default mask skips it, the collider's own raycast does not
        Assert.False(Physics.Raycast(new Vector3(1, 4, -10), Vector3.forward));
        Assert.True(box.Raycast(new Ray(new Vector3(1, 4, -10), Vector3.forward), out RaycastHit hit, 100f));
        Assert.Equal(10f, hit.distance, 4);
        // The near face is at z = 3 - 3 = 0, 10 from the start, so a limit of 9 must miss.
        Assert.False(box.Raycast(new Ray(new Vector3(1, 4, -10), Vector3.forward), out _, 9f));
    }

    [Fact]
    public void The_tree_answers_as_a_test_of_every_collider_would()
    {
        // The fixed seed makes a failure repeatable. Objects, rays and moves all draw from this
        // one sequence, so an added or reordered draw changes everything after it.
        var random = new Random(20);
        var colliders = new List<Collider>();
        for (int i = 0; i < 600; i++)
        {
            // The upper bound is exclusive, so the layers are 0 to 3.
            var obj = new SceneObject("c" + i) { layer = random.Next(0, 4) };
            obj.transform.position = new Vector3(Next(40), Next(10), Next(40));
            obj.transform.rotation = Quaternion.Euler(Next(180), Next(180), Next(180));
            Collider c = (i % 3) switch
            {
                0 => obj.AddComponent<BoxCollider>(),
                1 => obj.AddComponent<SphereCollider>(),
                _ => obj.AddComponent<CapsuleCollider>(),
            };
            colliders.Add(c);
        }
        for (int round = 0; round < 2; round++)
        {
            for (int r = 0; r < 300; r++)
            {
                var ray = new Ray(new Vector3(Next(50), Next(15), Next(50)), new Vector3(Next(1), Next(1), Next(1)));
                // Every fifth ray has no limit; the others reach between 5 and 65, so some end
                // before or among the colliders.
                float max = r % 5 == 0 ? float.PositiveInfinity : 5f + (float)random.NextDouble() * 60f;
                // The binary mask keeps layers 1 and 3 only, so odd-numbered rays must skip
                // colliders that may be nearer.
                int mask = r % 2 == 0 ? Physics.AllLayers : 0b1010;
                Collider? expected = null;
                float best = float.PositiveInfinity;
                // The slow reference answer: each collider allowed by the mask is tested by itself
                // and the smallest distance wins.
                foreach (Collider c in colliders)
                {
                    if ((mask & (1 << c.gameObject.layer)) != 0 && c.Raycast(ray, out RaycastHit h, max) && h.distance < best)
                    {
                        best = h.distance;
                        expected = c;
                    }
                }
                Assert.True(Physics.Raycast(ray, out RaycastHit hit, max, mask) == expected is not null, $"round {round} ray {r}");
                // The distances must be exactly equal, with no tolerance, so the world query has
                // to reach the same result as the collider's own raycast.
                if (expected is not null)
                    Assert.Equal(best, hit.distance);
                // The nearest hit alone would not show a collider lost further along the ray, so
                // the full count is compared too.
                Assert.Equal(colliders.Count(c => (mask & (1 << c.gameObject.layer)) != 0 && c.Raycast(ray, out _, max)),
                    Physics.RaycastAll(ray, max, mask).Length);
            }
            // Move every other collider: the second round runs on a refitted tree.
            for (int i = 0; i < colliders.Count; i += 2)
                colliders[i].transform.position += new Vector3(Next(5), Next(5), Next(5));
        }

        // Gives a value between -range and range, spread evenly around zero.
        float Next(float range) => ((float)random.NextDouble() * 2f - 1f) * range;
    }

    [Fact]
    public void Colliders_moved_one_at_a_time_between_queries_are_found_where_they_are()
    {
        // Figures that move one after the other, each asking the world first, as character controllers do; one box
        // rides on a moving parent, and a second collider sits on the same object as a moving one.
        var colliders = new List<Collider>();
        for (int i = 0; i < 40; i++)
        {
            var obj = new SceneObject("c" + i);
            obj.transform.position = new Vector3(i * 3f, 0f, 0f);
            colliders.Add(obj.AddComponent<SphereCollider>());
        }
        // This box shares its object with the eighth sphere, so moving that one transform must
        // update two colliders.
        colliders.Add(colliders[7].gameObject.AddComponent<BoxCollider>());
        var carrier = new SceneObject("carrier");
        var rider = new SceneObject("rider");
        rider.transform.SetParent(carrier.transform, false);
        // Added last so that colliders[^1] is the rider; the first 40 entries remain the spheres
        // that take turns moving.
        colliders.Add(rider.AddComponent<BoxCollider>());
        // At z = 20 the rider's path stays clear of the row of spheres, which move no further than
        // z = 3.
        carrier.transform.position = new Vector3(0f, 0f, 20f);

        for (int step = 0; step < 60; step++)
        {
            // With 60 steps over 40 spheres, the first 20 move a second time, from a place they
            // had already been moved to.
            Collider moved = colliders[step % 40];
            moved.transform.position += new Vector3(0f, 0f, 1.5f);
            // The rider's own transform is never set here; its world position changes only through
            // the carrier.
            carrier.transform.position += new Vector3(2f, 0f, 0f);
            foreach (Collider c in new[] { moved, colliders[^1] })
            {
                Vector3 at = c.transform.position;
                Assert.True(Physics.Raycast(at + Vector3.up * 10f, Vector3.down, out RaycastHit hit, 20f), $"step {step}: {c.name}");
                Assert.Equal(at.x, hit.point.x, 3);
                Assert.Equal(at.z, hit.point.z, 3);
            }
            // The step of 1.5 is larger than the sphere's radius of 0.5, so a ray down through the
            // old place hits only if the world still keeps the collider there.
            Assert.False(Physics.Raycast(moved.transform.position + new Vector3(0f, 10f, -1.5f), Vector3.down, 20f), $"step {step}: left behind");
        }
    }
}
