using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A bounding-volume tree over the colliders of the physics world: each node holds the box around its colliders,
/// leaves hold a few. Built by splitting at the median along the widest axis; when only the colliders' placements
/// changed it is refitted (the boxes recomputed bottom-up) instead of rebuilt.
/// </summary>
internal sealed class ColliderTree
{
    private const int LeafSize = 4;

    private struct Node
    {
        public Vector3 Min, Max;
        public int Left;   // inner node: index of the left child; the right child follows the left subtree
        public int Right;
        public int Start;  // leaf: first item in the order
        public int Count;  // leaf: number of items; 0 for an inner node
    }

    private Node[] _nodes = new Node[16];
    private int[] _parents = new int[16];
    private int _nodeCount;
    // The leaf node of each item, so that a moved item's boxes are refitted up its own branch only.
    private int[] _leafOf = [];
    private Collider[] _colliders = [];
    private PhysicsShape[] _shapes = [];
    private float[] _keys = [];
    private int _count;
    private int _leftOut;

    public int Count => _count;

    public Collider ColliderAt(int item) => _colliders[item];

    public ref readonly PhysicsShape ShapeAt(int item) => ref _shapes[item];

    /// <summary>Rebuilds the tree over the colliders whose shapes are usable; the rest are reported once and left out.</summary>
    public void Build(List<Collider> colliders)
    {
        if (_colliders.Length < colliders.Count)
        {
            _colliders = new Collider[colliders.Count];
            _shapes = new PhysicsShape[colliders.Count];
            _keys = new float[colliders.Count];
            _leafOf = new int[colliders.Count];
        }
        _count = 0;
        _leftOut = 0;
        foreach (Collider collider in colliders)
        {
            collider._treeItem = -1;
            if (!collider.TryGetShape(out PhysicsShape shape))
            {
                ReportUnusable(collider);
                _leftOut++;
                continue;
            }
            _colliders[_count] = collider;
            _shapes[_count] = shape;
            _count++;
        }
        Array.Clear(_colliders, _count, _colliders.Length - _count);
        _nodeCount = 0;
        if (_count > 0)
        {
            BuildRange(0, _count);
            _parents[0] = -1;
        }
        for (int i = 0; i < _count; i++)
            _colliders[i]._treeItem = i;
    }

    /// <summary>
    /// Recomputes the shapes of the colliders on the moved transforms and the boxes up their branches, keeping the
    /// tree's layout; false when a collider's shape became unusable or a moved collider was left out at the build
    /// (a move may have made it usable), in which case the caller rebuilds.
    /// </summary>
    public bool Refit(List<Transform> moved)
    {
        foreach (Transform t in moved)
        {
            if (t._physicsColliders is not { } colliders)
                continue;
            foreach (Collider collider in colliders)
            {
                int item = collider._treeItem;
                if (item < 0 || item >= _count || !ReferenceEquals(_colliders[item], collider))
                    return false;
                if (!collider.TryGetShape(out _shapes[item]))
                    return false;
                for (int node = _leafOf[item]; node >= 0; node = _parents[node])
                    FitNode(node);
            }
        }
        return true;
    }

    // The node's box from its items (a leaf) or its two children.
    private void FitNode(int index)
    {
        ref Node node = ref _nodes[index];
        if (node.Count > 0)
        {
            Vector3 min = _shapes[node.Start].Min, max = _shapes[node.Start].Max;
            for (int i = node.Start + 1; i < node.Start + node.Count; i++)
            {
                min = Vector3.Min(min, _shapes[i].Min);
                max = Vector3.Max(max, _shapes[i].Max);
            }
            node.Min = min;
            node.Max = max;
            return;
        }
        node.Min = Vector3.Min(_nodes[node.Left].Min, _nodes[node.Right].Min);
        node.Max = Vector3.Max(_nodes[node.Left].Max, _nodes[node.Right].Max);
    }

    private static void ReportUnusable(Collider collider)
    {
        if (collider._reportedUnusable)
            return;
        collider._reportedUnusable = true;
        EngineLog.LogError($"The {collider.GetType().Name} on '{collider.name}' has no usable shape (a size of zero or a position that is not a number); rays and other colliders pass through it.");
    }

    private int BuildRange(int start, int end)
    {
        int index = _nodeCount++;
        if (_nodes.Length < _nodeCount)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
            Array.Resize(ref _parents, _nodes.Length);
        }
        Vector3 min = _shapes[start].Min, max = _shapes[start].Max;
        Vector3 cMin = _shapes[start].Center, cMax = cMin;
        for (int i = start + 1; i < end; i++)
        {
            min = Vector3.Min(min, _shapes[i].Min);
            max = Vector3.Max(max, _shapes[i].Max);
            cMin = Vector3.Min(cMin, _shapes[i].Center);
            cMax = Vector3.Max(cMax, _shapes[i].Center);
        }
        int count = end - start;
        if (count <= LeafSize)
        {
            _nodes[index] = new Node { Min = min, Max = max, Start = start, Count = count };
            for (int i = start; i < end; i++)
                _leafOf[i] = index;
            return index;
        }
        Vector3 spread = cMax - cMin;
        int axis = spread.x >= spread.y && spread.x >= spread.z ? 0 : spread.y >= spread.z ? 1 : 2;
        for (int i = start; i < end; i++)
            _keys[i] = _shapes[i].Center[axis];
        // The key sort gives a permutation that colliders and shapes follow together.
        SortRange(start, count);
        int mid = start + count / 2;
        int left = BuildRange(start, mid);
        int right = BuildRange(mid, end);
        _parents[left] = index;
        _parents[right] = index;
        _nodes[index] = new Node { Min = min, Max = max, Left = left, Right = right };
        return index;
    }

    private int[] _perm = [];
    private Collider[] _tmpColliders = [];
    private PhysicsShape[] _tmpShapes = [];

    private void SortRange(int start, int count)
    {
        if (_perm.Length < _count)
            _perm = new int[_count];
        if (_tmpColliders.Length < count)
        {
            _tmpColliders = new Collider[count];
            _tmpShapes = new PhysicsShape[count];
        }
        for (int i = start; i < start + count; i++)
            _perm[i] = i;
        Array.Sort(_keys, _perm, start, count);
        for (int i = 0; i < count; i++)
        {
            _tmpColliders[i] = _colliders[_perm[start + i]];
            _tmpShapes[i] = _shapes[_perm[start + i]];
        }
        Array.Copy(_tmpColliders, 0, _colliders, start, count);
        Array.Copy(_tmpShapes, 0, _shapes, start, count);
        Array.Clear(_tmpColliders, 0, count);
    }

    /// <summary>Calls <paramref name="visit"/> for every item whose box the ray's segment [0, maxDistance] crosses, nearest boxes first.
    /// The visitor returns the new distance limit (the nearest hit so far for a closest-hit query).</summary>
    [SkipLocalsInit]
    public void Raycast<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor
    {
        if (_nodeCount == 0)
            return;
        Vector3 inv = new(Inverse(direction.x), Inverse(direction.y), Inverse(direction.z));
        Span<int> stack = stackalloc int[64];
        int top = 0;
        float limit = maxDistance;
        if (!SlabTest(in _nodes[0], origin, inv, limit, out _))
            return;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node node = ref _nodes[stack[--top]];
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    ref PhysicsShape s = ref _shapes[i];
                    if (!SlabTest(s.Min, s.Max, origin, inv, limit, out _))
                        continue;
                    limit = visitor.Visit(i, limit);
                }
                continue;
            }
            bool hitL = SlabTest(in _nodes[node.Left], origin, inv, limit, out float tL);
            bool hitR = SlabTest(in _nodes[node.Right], origin, inv, limit, out float tR);
            if (hitL && hitR)
            {
                // Push the farther child first so the nearer one is taken next.
                if (tL <= tR)
                {
                    stack[top++] = node.Right;
                    stack[top++] = node.Left;
                }
                else
                {
                    stack[top++] = node.Left;
                    stack[top++] = node.Right;
                }
            }
            else if (hitL)
            {
                stack[top++] = node.Left;
            }
            else if (hitR)
            {
                stack[top++] = node.Right;
            }
        }
    }

    /// <summary>Adds to <paramref name="items"/> every item whose box overlaps the box min-max.</summary>
    public void Overlap(Vector3 min, Vector3 max, List<int> items)
    {
        if (_nodeCount == 0)
            return;
        Span<int> stack = stackalloc int[64];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            ref Node node = ref _nodes[stack[--top]];
            if (!BoxesTouch(node.Min, node.Max, min, max))
                continue;
            if (node.Count > 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    if (BoxesTouch(_shapes[i].Min, _shapes[i].Max, min, max))
                        items.Add(i);
                }
                continue;
            }
            stack[top++] = node.Left;
            stack[top++] = node.Right;
        }
    }

    private static bool BoxesTouch(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.x <= bMax.x && aMax.x >= bMin.x && aMin.y <= bMax.y && aMax.y >= bMin.y && aMin.z <= bMax.z && aMax.z >= bMin.z;

    // A direction component of 0 gets a huge finite inverse: the slab test stays free of 0 × infinity.
    private static float Inverse(float d) => MathF.Abs(d) > 1e-20f ? 1f / d : 1e30f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SlabTest(in Node node, Vector3 o, Vector3 inv, float limit, out float tNear) =>
        SlabTest(node.Min, node.Max, o, inv, limit, out tNear);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SlabTest(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, float limit, out float tNear)
    {
        float tx1 = (min.x - o.x) * inv.x, tx2 = (max.x - o.x) * inv.x;
        float tMin = Min(tx1, tx2), tMax = Max(tx1, tx2);
        float ty1 = (min.y - o.y) * inv.y, ty2 = (max.y - o.y) * inv.y;
        tMin = Max(tMin, Min(ty1, ty2));
        tMax = Min(tMax, Max(ty1, ty2));
        float tz1 = (min.z - o.z) * inv.z, tz2 = (max.z - o.z) * inv.z;
        tMin = Max(tMin, Min(tz1, tz2));
        tMax = Min(tMax, Max(tz1, tz2));
        tNear = tMin;
        return tMax >= Max(tMin, 0f) && tMin <= limit;
    }

    // Plain comparisons: the operands are never NaN here (finite boxes, a finite origin, no zero inverse).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Min(float a, float b) => a < b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Max(float a, float b) => a > b ? a : b;
}

/// <summary>Receives the items a ray walk reaches; returns the distance limit for the rest of the walk.</summary>
internal interface IRayVisitor
{
    float Visit(int item, float limit);
}
