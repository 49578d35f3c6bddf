namespace Engine;

/// <summary>
/// The physics world and its queries: rays (nearest hit, all hits, line tests), sphere and box overlaps, the layer
/// collision matrix, the gravity setting, and the per-frame trigger messages. Every enabled collider on an active
/// object is in the world; a bounding-volume tree over them keeps queries fast. Queries given input that is not a
/// number, a zero direction or a negative distance hit nothing.
/// </summary>
public static class Physics
{
    /// <summary>The bit of the built-in "Ignore Raycast" layer.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer except "Ignore Raycast": what rays meet when no mask is given.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private static readonly List<Collider> s_colliders = [];
    private static readonly ColliderTree s_tree = new();
    private static readonly uint[] s_ignoredLayers = new uint[32];
    private static readonly List<int> s_items = [];
    private static bool s_setChanged = true;
    private static bool s_shapesChanged;
    // The transforms of colliders that moved since the tree last fitted them.
    private static readonly List<Transform> s_moved = [];

    private static Dictionary<long, Contact> s_contacts = [];
    private static Dictionary<long, Contact> s_nextContacts = [];
    private static readonly List<Contact> s_contactOrder = [];
    private static readonly List<Contact> s_nextOrder = [];
    private static readonly List<(Collider Self, Collider Other, string Message)> s_messages = [];

    private readonly record struct Contact(long Key, Collider A, Collider B);

    /// <summary>The gravity vector in world units per second squared; (0, -9.81, 0) by default.</summary>
    public static Vector3 gravity { get; set; } = DefaultGravity;

    /// <summary>Whether queries that do not say otherwise report trigger colliders (true by default).</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    // ---- the layer collision matrix ----

    /// <summary>
    /// Makes colliders on the two layers pass through each other (or collide again when <paramref name="ignore"/> is
    /// false): character controllers are not stopped and triggers stay silent between them. A layer outside 0 to 31
    /// is refused with an error in the log.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31u || (uint)layer2 > 31u)
        {
            EngineLog.LogError($"Physics.IgnoreLayerCollision: layer numbers must be between 0 and 31 (got {layer1} and {layer2}).");
            return;
        }
        if (ignore)
        {
            s_ignoredLayers[layer1] |= 1u << layer2;
            s_ignoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            s_ignoredLayers[layer1] &= ~(1u << layer2);
            s_ignoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    /// <summary>True when collisions between the two layers are ignored; false for a layer outside 0 to 31.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31u && (uint)layer2 <= 31u && (s_ignoredLayers[layer1] & (1u << layer2)) != 0;

    // ---- rays ----

    /// <summary>True when a ray from <paramref name="origin"/> along <paramref name="direction"/> hits a collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The nearest collider on the layers of <paramref name="layerMask"/> that the ray meets within
    /// <paramref name="maxDistance"/>; a collider the ray starts inside is not met.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastUnit(origin, direction.normalized, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    // The ray forms pass their direction as it is: a ray's direction is already of unit length.
    private static bool RaycastUnit(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask,
        QueryTriggerInteraction queryTriggerInteraction)
    {
        hitInfo = default;
        if (!IsQueryRay(origin, direction, maxDistance))
            return false;
        ColliderTree tree = Tree;
        var visitor = new NearestVisitor(tree, origin, direction, layerMask, HitsTriggers(queryTriggerInteraction));
        tree.Raycast(origin, direction, maxDistance, ref visitor);
        if (visitor.Best < 0)
            return false;
        hitInfo = MakeHit(tree.ColliderAt(visitor.Best), origin, direction, visitor.BestDistance, visitor.BestNormal);
        return true;
    }

    /// <summary>True when the ray hits a collider.</summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastUnit(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit along the ray (see the origin and direction form).</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastUnit(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, one hit each, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAllUnit(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, one hit each, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAllUnit(origin, direction.normalized, maxDistance, layerMask, queryTriggerInteraction);

    private static RaycastHit[] RaycastAllUnit(Vector3 origin, Vector3 direction, float maxDistance, int layerMask,
        QueryTriggerInteraction queryTriggerInteraction)
    {
        if (!IsQueryRay(origin, direction, maxDistance))
            return [];
        ColliderTree tree = Tree;
        var visitor = new AllVisitor(tree, origin, direction, layerMask, HitsTriggers(queryTriggerInteraction), []);
        tree.Raycast(origin, direction, maxDistance, ref visitor);
        RaycastHit[] hits = visitor.Hits.ToArray();
        Array.Sort(hits, static (a, b) => a.distance.CompareTo(b.distance));
        return hits;
    }

    /// <summary>True when a collider lies on the line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>The collider nearest to <paramref name="start"/> on the line to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 line = end - start;
        float length = line.magnitude;
        if (!(length > 1e-9f))
        {
            hitInfo = default;
            return false;
        }
        return RaycastUnit(start, line / length, out hitInfo, length, layerMask, queryTriggerInteraction);
    }

    // ---- overlaps ----

    /// <summary>The colliders that touch or lie inside the sphere; none for a negative radius or input that is not a number.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!PhysicsShape.Finite(position) || !(radius >= 0f) || float.IsInfinity(radius))
            return [];
        return Overlap(PhysicsShape.Capsule(position, position, radius), layerMask, HitsTriggers(queryTriggerInteraction));
    }

    /// <summary>The colliders that touch or lie inside the axis-aligned box of the given half size.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) =>
        OverlapBox(center, halfExtents, Quaternion.identity);

    /// <summary>The colliders that touch or lie inside the box of the given half size and orientation.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (!PhysicsShape.Finite(center) || !PhysicsShape.Finite(halfExtents))
            return [];
        float norm = orientation.x * orientation.x + orientation.y * orientation.y + orientation.z * orientation.z + orientation.w * orientation.w;
        if (!(norm > 1e-12f) || !float.IsFinite(norm))
            orientation = Quaternion.identity;
        else
            orientation = new Quaternion(orientation.x, orientation.y, orientation.z, orientation.w).normalized;
        return Overlap(PhysicsShape.Box(center, orientation, halfExtents), layerMask, HitsTriggers(queryTriggerInteraction));
    }

    private static Collider[] Overlap(PhysicsShape query, int layerMask, bool triggers)
    {
        ColliderTree tree = Tree;
        s_items.Clear();
        tree.Overlap(query.Min, query.Max, s_items);
        var found = new List<Collider>();
        foreach (int item in s_items)
        {
            Collider c = tree.ColliderAt(item);
            if (!Accepts(c, layerMask, triggers))
                continue;
            if (tree.ShapeAt(item).Overlaps(query))
                found.Add(c);
        }
        s_items.Clear();
        found.Sort(static (a, b) => a.GetInstanceID().CompareTo(b.GetInstanceID()));
        return found.ToArray();
    }

    // ---- the world ----

    private static ColliderTree Tree
    {
        get
        {
            if (s_setChanged || s_shapesChanged || (s_moved.Count > 0 && !s_tree.Refit(s_moved)))
            {
                s_tree.Build(s_colliders);
                s_setChanged = s_shapesChanged = false;
            }
            ForgetMoved();
            return s_tree;
        }
    }

    internal static void AddCollider(Collider collider)
    {
        if (collider._worldIndex >= 0)
            return;
        collider._worldIndex = s_colliders.Count;
        s_colliders.Add(collider);
        (collider.transform._physicsColliders ??= []).Add(collider);
        s_setChanged = true;
    }

    /// <summary>A transform with colliders moved (or a parent of it did): the next query refits its colliders.</summary>
    internal static void NoteMoved(Transform transform) => s_moved.Add(transform);

    private static void ForgetMoved()
    {
        foreach (Transform t in s_moved)
            t._physicsMoved = false;
        s_moved.Clear();
    }

    internal static void RemoveCollider(Collider collider)
    {
        int index = collider._worldIndex;
        if (index < 0 || index >= s_colliders.Count || !ReferenceEquals(s_colliders[index], collider))
            return;
        int last = s_colliders.Count - 1;
        if (index != last)
        {
            s_colliders[index] = s_colliders[last];
            s_colliders[index]._worldIndex = index;
        }
        s_colliders.RemoveAt(last);
        collider._worldIndex = -1;
        collider.transform._physicsColliders?.Remove(collider);
        s_setChanged = true;
    }

    internal static void MarkShapesChanged() => s_shapesChanged = true;

    /// <summary>Fills <paramref name="found"/> with the world's colliders (other than <paramref name="self"/>) whose boxes touch the shape's box.</summary>
    internal static void CollectNearby(in PhysicsShape shape, Collider self, List<Collider> found)
    {
        found.Clear();
        ColliderTree tree = Tree;
        s_items.Clear();
        tree.Overlap(shape.Min, shape.Max, s_items);
        foreach (int item in s_items)
        {
            Collider c = tree.ColliderAt(item);
            if (!ReferenceEquals(c, self))
                found.Add(c);
        }
        s_items.Clear();
    }

    internal static bool IsQueryRay(Vector3 origin, Vector3 direction, float maxDistance) =>
        PhysicsShape.Finite(origin) && PhysicsShape.Finite(direction) && direction.sqrMagnitude > 1e-12f && maxDistance >= 0f;

    internal static RaycastHit MakeHit(Collider collider, Vector3 origin, Vector3 direction, float distance, Vector3 normal) => new()
    {
        m_Collider = collider,
        point = origin + direction * distance,
        normal = normal,
        distance = distance,
    };

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    private static bool Accepts(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << c.sceneObject.layer)) != 0 && (triggers || !c.isTrigger);

    private struct NearestVisitor(ColliderTree tree, Vector3 origin, Vector3 direction, int mask, bool triggers) : IRayVisitor
    {
        public int Best = -1;
        public float BestDistance;
        public Vector3 BestNormal;

        public float Visit(int item, float limit)
        {
            if (!Accepts(tree.ColliderAt(item), mask, triggers))
                return limit;
            if (!tree.ShapeAt(item).Raycast(origin, direction, limit, out float t, out Vector3 n) || (Best >= 0 && t >= BestDistance))
                return limit;
            Best = item;
            BestDistance = t;
            BestNormal = n;
            return t;
        }
    }

    private readonly struct AllVisitor(ColliderTree tree, Vector3 origin, Vector3 direction, int mask, bool triggers, List<RaycastHit> hits)
        : IRayVisitor
    {
        public readonly List<RaycastHit> Hits = hits;

        public float Visit(int item, float limit)
        {
            Collider c = tree.ColliderAt(item);
            if (Accepts(c, mask, triggers) && tree.ShapeAt(item).Raycast(origin, direction, limit, out float t, out Vector3 n))
                Hits.Add(MakeHit(c, origin, direction, t, n));
            return limit;
        }
    }

    // ---- triggers ----

    /// <summary>
    /// The frame loop's physics step (after Start, before Update): finds the trigger contacts of this frame and sends
    /// OnTriggerEnter to pairs that began touching, OnTriggerStay to pairs still touching and OnTriggerExit to pairs
    /// that parted (or lost a collider), each to the objects of both colliders (and of their rigid bodies).
    /// </summary>
    internal static void RunFrameStep()
    {
        if (s_contacts.Count == 0 && !AnyTrigger())
            return;
        FindContacts();
        foreach (Contact contact in s_nextOrder)
        {
            string message = s_contacts.ContainsKey(contact.Key) ? "OnTriggerStay" : "OnTriggerEnter";
            s_messages.Add((contact.A, contact.B, message));
            s_messages.Add((contact.B, contact.A, message));
        }
        foreach (Contact contact in s_contactOrder)
        {
            if (s_nextContacts.ContainsKey(contact.Key))
                continue;
            s_messages.Add((contact.A, contact.B, "OnTriggerExit"));
            s_messages.Add((contact.B, contact.A, "OnTriggerExit"));
        }
        (s_contacts, s_nextContacts) = (s_nextContacts, s_contacts);
        s_nextContacts.Clear();
        s_contactOrder.Clear();
        s_contactOrder.AddRange(s_nextOrder);
        s_nextOrder.Clear();
        // Handlers may move, add or destroy colliders; the contacts of this frame are settled before any runs.
        (Collider Self, Collider Other, string Message)[] messages = s_messages.ToArray();
        s_messages.Clear();
        foreach ((Collider self, Collider other, string message) in messages)
            Deliver(self, other, message);
    }

    private static bool AnyTrigger()
    {
        foreach (Collider c in s_colliders)
        {
            if (c.isTrigger)
                return true;
        }
        return false;
    }

    private static void FindContacts()
    {
        ColliderTree tree = Tree;
        for (int i = 0; i < tree.Count; i++)
        {
            Collider trigger = tree.ColliderAt(i);
            if (!trigger.isTrigger || !trigger.isActiveAndEnabled)
                continue;
            ref readonly PhysicsShape shape = ref tree.ShapeAt(i);
            s_items.Clear();
            tree.Overlap(shape.Min, shape.Max, s_items);
            foreach (int j in s_items)
            {
                if (j == i)
                    continue;
                Collider other = tree.ColliderAt(j);
                // Two triggers meet once: from the one with the lower item number.
                if ((other.isTrigger && j < i) || !other.isActiveAndEnabled)
                    continue;
                if (GetIgnoreLayerCollision(trigger.sceneObject.layer, other.sceneObject.layer))
                    continue;
                if (ReferenceEquals(trigger.sceneObject, other.sceneObject))
                    continue;
                Rigidbody? body = trigger.attachedRigidbody, otherBody = other.attachedRigidbody;
                // Colliders of one body never touch each other; otherwise one side must be a moving body.
                if (body is not null && ReferenceEquals(body, otherBody))
                    continue;
                if (body is null && otherBody is null && trigger is not CharacterController && other is not CharacterController)
                    continue;
                if (!shape.Overlaps(tree.ShapeAt(j)))
                    continue;
                long key = PairKey(trigger, other);
                if (s_nextContacts.ContainsKey(key))
                    continue;
                var contact = new Contact(key, trigger, other);
                s_nextContacts.Add(key, contact);
                s_nextOrder.Add(contact);
            }
        }
        s_items.Clear();
    }

    private static long PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y)
            (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private static void Deliver(Collider self, Collider other, string message)
    {
        if (self.IsDestroyed)
            return;
        SceneObject obj = self.sceneObject;
        obj.SendMessage(message, other);
        Rigidbody? body = self.attachedRigidbody;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.sceneObject, obj))
            body.sceneObject.SendMessage(message, other);
    }

    internal static void ResetForTests()
    {
        foreach (Collider c in s_colliders)
        {
            c._worldIndex = -1;
            c._treeItem = -1;
            c.transform._physicsColliders?.Remove(c);
        }
        s_colliders.Clear();
        ForgetMoved();
        s_tree.Build(s_colliders);
        Array.Clear(s_ignoredLayers);
        s_setChanged = true;
        s_shapesChanged = false;
        s_contacts.Clear();
        s_nextContacts.Clear();
        s_contactOrder.Clear();
        s_nextOrder.Clear();
        s_messages.Clear();
        gravity = DefaultGravity;
        queriesHitTriggers = true;
    }
}
