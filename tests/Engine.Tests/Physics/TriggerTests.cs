/*
 * Pins down when trigger colliders send enter, stay and exit messages, to which objects and in
 * what order. The tests build small scenes, run the engine frame by frame and mostly compare the
 * lines that TriggerLog components write to one static list. FrameLines empties that list, runs a
 * frame and returns what was added, so an expected list holds exactly one frame's messages in the
 * order they were delivered. Because the list outlives a test, the constructor clears it first.
 */
namespace Engine.Tests.Physics;

using Physics = Engine.Physics;

[Collection("Engine")]
public sealed class TriggerTests : EngineTestBase
{
    /// <summary>Writes every trigger message its object gets into a shared log as "object:message:other".</summary>
    private sealed class TriggerLog : Behaviour
    {
        /// <summary>
        /// One list for all objects, so the order of messages between two objects can be checked as
        /// well as their content.
        /// </summary>
        public static readonly List<string> Lines = [];

        private void OnTriggerEnter(Collider other) => Lines.Add($"{name}:enter:{other.name}");
        private void OnTriggerStay(Collider other) => Lines.Add($"{name}:stay:{other.name}");
        private void OnTriggerExit(Collider other) => Lines.Add($"{name}:exit:{other.name}");
    }

    public TriggerTests() => TriggerLog.Lines.Clear();

    /// <summary>
    /// The area sits at the origin and has no rigid body, so whether it reports anything depends on
    /// what the other object carries.
    /// </summary>
    private static SceneObject Area()
    {
        var area = new SceneObject("area");
        area.AddComponent<BoxCollider>().isTrigger = true;
        area.AddComponent<TriggerLog>();
        return area;
    }

    /// <summary>
    /// Starts at x = 10, out of reach of the area at the origin, so nothing touches until a test
    /// moves it. The body is kinematic, so gravity does not move it away from where the test puts
    /// it.
    /// </summary>
    private static SceneObject Mover(string name, Type collider, bool body)
    {
        var obj = new SceneObject(name);
        obj.transform.position = new Vector3(10, 0, 0);
        obj.AddComponent(collider);
        if (body)
            obj.AddComponent<Rigidbody>().isKinematic = true;
        obj.AddComponent<TriggerLog>();
        return obj;
    }

    /// <summary>
    /// Returns a copy, because the next call clears the shared list and would otherwise empty a
    /// result still in use.
    /// </summary>
    private List<string> FrameLines()
    {
        TriggerLog.Lines.Clear();
        Frame();
        return [.. TriggerLog.Lines];
    }

    [Fact]
    public void Entering_staying_and_leaving_send_one_message_a_frame_to_both_objects()
    {
        Area();
        SceneObject player = Mover("player", typeof(CharacterController), body: false);
        Assert.Empty(FrameLines());

        player.transform.position = new Vector3(0.9f, 0, 0); // the capsule's side reaches into the box
        Assert.Equal(["area:enter:player", "player:enter:area"], FrameLines());
        Assert.Equal(["area:stay:player", "player:stay:area"], FrameLines());
        // Moving inside the box keeps the contact: another stay, not a new enter.
        player.transform.position = new Vector3(0, 0.5f, 0);
        Assert.Equal(["area:stay:player", "player:stay:area"], FrameLines());
        // At 0.9 the two still overlapped and at 1.1 they do not, so the contact ends here with
        // one exit and the frame after is silent.
        player.transform.position = new Vector3(1.1f, 0, 0);
        Assert.Equal(["area:exit:player", "player:exit:area"], FrameLines());
        Assert.Empty(FrameLines());
    }

    /// <summary>
    /// Each row holds a case name, the other object's collider, whether it gets a rigid body, and
    /// whether the area should report an enter. A character controller counts as moving without a
    /// body.
    /// </summary>
    public static TheoryData<string, Type, bool, bool> Pairs => new()
    {
        { "kinematic rigid body with a box", typeof(BoxCollider), true, true },
        { "rigid body with a sphere", typeof(SphereCollider), true, true },
        { "character controller without a body", typeof(CharacterController), false, true },
        { "a plain box meets no trigger", typeof(BoxCollider), false, false },
        { "a plain capsule meets no trigger", typeof(CapsuleCollider), false, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_trigger_needs_a_moving_body_on_one_side(string @case, Type collider, bool body, bool reported)
    {
        Area();
        SceneObject other = Mover("other", collider, body);
        // Both objects share one centre, so they surely overlap and a missing message can only
        // come from the lack of a moving body.
        other.transform.position = Vector3.zero;
        Assert.True(reported == FrameLines().Contains("area:enter:other"), @case);
    }

    [Fact]
    public void A_rigid_body_on_the_area_itself_lets_any_collider_in_and_its_object_hears_too()
    {
        var root = new SceneObject("root");
        // Gravity is off so that the body, and the zone under it, stay in place.
        root.AddComponent<Rigidbody>().useGravity = false;
        root.AddComponent<TriggerLog>();
        var area = new SceneObject("zone", root.transform);
        area.AddComponent<BoxCollider>().isTrigger = true;
        area.AddComponent<TriggerLog>();
        var tile = new SceneObject("tile");
        tile.transform.position = new Vector3(0, 0.9f, 0);
        tile.AddComponent<BoxCollider>();
        tile.AddComponent<TriggerLog>();

        // The zone's collider belongs to the body on its parent, so the collider's object hears
        // first and then the body's object. The tile is told of the zone, which holds the
        // collider, and not of the root.
        Assert.Equal(["zone:enter:tile", "root:enter:tile", "tile:enter:zone"], FrameLines());
    }

    [Fact]
    public void The_colliders_of_one_body_do_not_trigger_each_other()
    {
        // The box, the sphere and the child's sphere overlap at the origin but share the actor's
        // rigid body, so the first frame must be silent.
        var actor = new SceneObject("actor");
        actor.AddComponent<Rigidbody>();
        actor.AddComponent<BoxCollider>();
        actor.AddComponent<SphereCollider>().isTrigger = true;
        actor.AddComponent<TriggerLog>();
        var sense = new SceneObject("sense", actor.transform);
        sense.AddComponent<SphereCollider>().isTrigger = true;
        sense.AddComponent<TriggerLog>();
        Assert.Empty(FrameLines());

        var tile = new SceneObject("tile");
        tile.AddComponent<BoxCollider>();
        // The body's object hears its own trigger and, through the body, the child's.
        Assert.Equal(["actor:enter:tile", "sense:enter:tile", "actor:enter:tile"], FrameLines());
    }

    [Fact]
    public void Ignored_layers_disabling_and_destruction_end_or_prevent_contacts()
    {
        Area();
        SceneObject player = Mover("player", typeof(CharacterController), body: false);
        player.transform.position = Vector3.zero;
        Assert.Contains("area:enter:player", FrameLines());

        // Both objects still exist after the controller is disabled, so both hear the exit;
        // enabling it again counts as a new enter.
        player.GetComponent<CharacterController>()!.enabled = false;
        Assert.Equal(["area:exit:player", "player:exit:area"], FrameLines());
        player.GetComponent<CharacterController>()!.enabled = true;
        Assert.Contains("area:enter:player", FrameLines());

        int role = LayerMask.NameToLayer("Role");
        player.layer = role;
        Physics.IgnoreLayerCollision(0, role);
        Assert.Equal(["area:exit:player", "player:exit:area"], FrameLines());
        // The layers are given in the opposite order here, so this also checks that the setting
        // belongs to the pair. It also lifts the rule again, so it does not outlast the test.
        Physics.IgnoreLayerCollision(role, 0, false);
        Assert.Contains("area:enter:player", FrameLines());

        // The player is gone before the frame runs, so only the area is left to hear the exit,
        // which still carries the player's name.
        EngineObject.DestroyImmediate(player);
        Assert.Equal(["area:exit:player"], FrameLines());
        Assert.Empty(FrameLines());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Two_triggers_meet_once_and_a_handler_may_destroy_its_object()
    {
        Area();
        var other = new SceneObject("other");
        other.AddComponent<BoxCollider>().isTrigger = true;
        other.AddComponent<Rigidbody>();
        // Added before TriggerLog, yet the log still gets its enter message: Destroy takes effect
        // later in the frame, not in the middle of delivery.
        other.AddComponent<Destroyer>();
        other.AddComponent<TriggerLog>();
        other.transform.position = new Vector3(0.5f, 0, 0);

        // Both colliders are triggers, but each object hears of the pair once and not once per
        // trigger.
        Assert.Equal(["area:enter:other", "other:enter:area"], FrameLines());
        Assert.True(other.IsDestroyed);
        Assert.Equal(["area:exit:other"], FrameLines());
    }

    [Fact]
    public void Trigger_messages_come_after_Start_and_before_Update()
    {
        Area();
        var obj = new SceneObject("player");
        obj.AddComponent<CharacterController>();
        obj.AddComponent<OrderLog>();
        Frame();
        Assert.Equal(["Start", "OnTriggerEnter", "Update"], OrderLog.Lines);
    }

    private sealed class OrderLog : Behaviour
    {
        public static readonly List<string> Lines = [];

        /// <summary>
        /// Clears on waking, before the first Start, so the list holds only this object's run.
        /// </summary>
        private void Awake() => Lines.Clear();
        private void Start() => Lines.Add("Start");
        private void Update() => Lines.Add("Update");
        private void OnTriggerEnter(Collider other) => Lines.Add("OnTriggerEnter");
    }

    private sealed class Destroyer : Behaviour
    {
        private void OnTriggerEnter(Collider other) => EngineObject.Destroy(gameObject);
    }
}
