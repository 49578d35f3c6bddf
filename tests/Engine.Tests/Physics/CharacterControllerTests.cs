/*
 * Moves a character controller through small worlds of box colliders and checks where it stops,
 * which collision flags it reports and whether it counts as grounded. Each test places its objects
 * with Solid and Player, some of them through Room, then calls Move and compares the end position
 * with one worked out by hand. The classes in the "Engine" collection do not run in parallel with
 * each other, which matters because layer pairs and other physics settings are static.
 */
namespace Engine.Tests.Physics;

using Physics = Engine.Physics;

[Collection("Engine")]
public sealed class CharacterControllerTests : EngineTestBase
{
    /// <summary>
    /// The controller keeps its default capsule. The expected ends in these tests rest on it
    /// reaching 1 below its centre and 0.5 to each side, so a changed default would shift them.
    /// </summary>
    private static CharacterController Player(Vector3 at)
    {
        var obj = new SceneObject("player");
        obj.transform.position = at;
        return obj.AddComponent<CharacterController>();
    }

    /// <summary>
    /// Size is the full extent, so a box reaches half of it to each side of its position; yaw is in
    /// degrees about the vertical axis.
    /// </summary>
    private static SceneObject Solid(string name, Vector3 at, Vector3 size, float yaw = 0f)
    {
        var obj = new SceneObject(name);
        obj.transform.position = at;
        obj.transform.rotation = Quaternion.Euler(0, yaw, 0);
        obj.AddComponent<BoxCollider>().size = size;
        return obj;
    }

    // The floor's top is at y = 0; the wall's face toward the player is at x = 2.
    private void Room()
    {
        Solid("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Solid("wall", new Vector3(2.5f, 2, 0), new Vector3(1, 4, 40));
    }

    /// <summary>
    /// A blocked axis stops at the surface while the rest of the motion is kept. In "into the
    /// corner" x stops at 2 - 0.5 = 1.5 and y at 0 + 1 = 1, but z still travels its full 1, and
    /// both flags are set.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, CollisionFlags> Moves => new()
    {
        // case, start (capsule centre), motion, expected end, flags
        { "free move", new(0, 1.5f, 0), new(-1, 0, 2), new(-1, 1.5f, 2), CollisionFlags.None },
        { "stops at the wall", new(0, 1.5f, 0), new(3, 0, 0), new(1.5f, 1.5f, 0), CollisionFlags.Sides },
        { "slides along the wall", new(0, 1.5f, 0), new(3, 0, 3), new(1.5f, 1.5f, 3), CollisionFlags.Sides },
        { "lands on the floor", new(0, 1.5f, 0), new(0, -2, 0), new(0, 1, 0), CollisionFlags.Below },
        { "slides along the floor", new(0, 1.2f, 0), new(1, -1, 0), new(1, 1, 0), CollisionFlags.Below },
        { "into the corner", new(0, 1.2f, 0), new(4, -1, 1), new(1.5f, 1, 1), CollisionFlags.Sides | CollisionFlags.Below },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Move_stops_at_colliders_and_slides_along_them(string @case, Vector3 start, Vector3 motion, Vector3 end, CollisionFlags flags)
    {
        Room();
        CharacterController player = Player(start);
        CollisionFlags got = player.Move(motion);
        Assert.True((player.transform.position - end).magnitude < 0.01f, $"{@case}: ended at {player.transform.position}");
        Assert.Equal(flags, got);
        // The returned flags, the stored flags and isGrounded must all tell the same story, so
        // each is checked against the one expected value.
        Assert.Equal(flags, player.collisionFlags);
        Assert.Equal((flags & CollisionFlags.Below) != 0, player.isGrounded);
    }

    [Fact]
    public void Walking_each_frame_against_a_turned_wall_slides_and_never_passes_it()
    {
        Solid("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // A wall through the origin turned 45 degrees: its face toward the player runs along x = z.
        Solid("slant", new Vector3(0, 2, 0), new Vector3(0.2f, 4, 40), yaw: 45f);
        // The wall is 0.2 thick, so its face lies 0.1 from the diagonal and the capsule's centre
        // must stay 0.6 from it. The start is 2 / sqrt(2) = 1.41 away.
        CharacterController player = Player(new Vector3(-2, 1, 0));
        for (int i = 0; i < 60; i++)
        {
            Frame(1 / 30.0);
            // The small downward part presses the player onto the floor in each step, which is
            // what keeps it grounded at the end.
            player.Move(new Vector3(0.2f, -0.1f, 0));
        }
        Vector3 p = player.transform.position;
        // Against the wall a step of 0.2 in x leaves about 0.1 in x and 0.1 in z. Contact comes
        // after about 6 steps, so z ends near 5.4, well over the limit of 3.
        Assert.True(p.z > 3f, $"slid along the wall to {p}");
        // This is the signed distance of the centre from the diagonal; -0.59 allows 0.01 of slack
        // on the 0.6 the capsule needs.
        Assert.True((p.x - p.z) / MathF.Sqrt(2) < -0.59f, $"stayed on its side: {p}");
        Assert.Equal(1f, p.y, 2);
        Assert.True(player.isGrounded);
        Assert.True(player.velocity.magnitude > 0f);
    }

    [Fact]
    public void Triggers_ignored_layers_and_other_controllers_are_handled_as_their_kind_says()
    {
        Room();
        SceneObject door = Solid("door", new Vector3(-3, 1, 0), new Vector3(1, 2, 1));
        door.GetComponent<BoxCollider>()!.isTrigger = true;
        CharacterController player = Player(new Vector3(0, 1, 0));
        // The path from x = 0 to x = -5 crosses the whole door, which spans -3.5 to -2.5, yet a
        // trigger does not shorten it.
        player.Move(new Vector3(-5, 0, 0));
        Assert.Equal(-5f, player.transform.position.x, 3);

        int role = LayerMask.NameToLayer("Role");
        player.gameObject.layer = role;
        Physics.IgnoreLayerCollision(role, 0);
        player.Move(new Vector3(10, 0, 0)); // through the wall, and the floor no longer holds it
        Assert.Equal(5f, player.transform.position.x, 3);
        // The pair must collide again before the last step: the player is still on the Role layer,
        // and the other controller would otherwise walk through it.
        Physics.IgnoreLayerCollision(role, 0, false);

        player.transform.position = new Vector3(-5, 1, 0);
        CharacterController other = Player(new Vector3(-8, 1, 0));
        other.Move(new Vector3(5, 0, 0));
        // Two radii of 0.5 keep the centres 1 apart, so the walk towards x = -3 ends at -5 - 1 =
        // -6.
        Assert.Equal(-6f, other.transform.position.x, 2);
    }

    [Fact]
    public void Colliders_that_move_with_the_controller_never_stop_it()
    {
        Room();
        CharacterController player = Player(new Vector3(0, 1, 0));
        // This box encloses the capsule, so a controller that did not skip colliders on its own
        // object and its children would be blocked from the start.
        player.gameObject.AddComponent<BoxCollider>().size = new Vector3(1, 2, 1);
        var sword = new SceneObject("sword", player.transform);
        sword.transform.localPosition = new Vector3(0.6f, 0, 0);
        sword.AddComponent<SphereCollider>();
        player.Move(new Vector3(-2, 0, 0));
        Assert.True((player.transform.position - new Vector3(-2, 1, 0)).magnitude < 1e-3f, $"ended at {player.transform.position}");
        Assert.Equal(CollisionFlags.None, player.collisionFlags);
    }

    [Fact]
    public void Bad_moves_log_an_error_and_leave_the_controller_in_place()
    {
        Room();
        CharacterController player = Player(new Vector3(0, 1, 0));
        Assert.Equal(CollisionFlags.None, player.Move(new Vector3(float.NaN, 0, 0)));
        player.enabled = false;
        Assert.Equal(CollisionFlags.None, player.Move(Vector3.right));
        // Enabled again first, so that the zero radius alone is the reason the next move is
        // refused.
        player.enabled = true;
        player.radius = 0f;
        Assert.Equal(CollisionFlags.None, player.Move(Vector3.right));
        Assert.Equal(new Vector3(0, 1, 0), player.transform.position);
        // One error for each refused move: NaN motion, disabled controller, zero radius.
        Assert.Equal(3, Errors.Count());
    }
}
