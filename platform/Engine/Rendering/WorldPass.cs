namespace Engine.Rendering;

/// <summary>
/// Draws the world's mesh renderers for one camera: those on layers in its culling mask, opaque queues (2500 and
/// below) first, nearest first within a queue, then each projector's pass over the renderers in its box, then the
/// transparent queues, farthest first. A renderer's sub-mesh i draws with its material i (the last material for the
/// sub-meshes past the count, the default material for a missing one).
/// </summary>
internal static class WorldPass
{
    /// <summary>The highest queue drawn as opaque.</summary>
    public const int OpaqueQueueEnd = 2500;

    struct Item
    {
        public Renderer Renderer;
        public Mesh Mesh;
        public int Submesh;
        public Material Material;
        public Matrix4x4 Model;
        public Bounds Bounds;
        public int Queue;
        public float Distance;
    }

    static readonly List<Renderer> s_renderers = [];

    // The drawing order is sorted as small keys pointing at the gathered items, which stay where they are.
    struct Key
    {
        public int Queue;
        public float Distance;
        public int Index;
    }

    static readonly Comparer<Key> s_compare = Comparer<Key>.Create(Compare);
    static Item[] s_items = new Item[256];
    static Key[] s_order = new Key[256];
    static Material? s_default;
    static readonly Plane[] s_frustum = new Plane[6];
    static readonly List<Renderer> s_told = [];
    static readonly HashSet<Shader> s_unknownLogged = [];

    /// <summary>The material a renderer without one draws with.</summary>
    internal static Material DefaultMaterial => s_default ??= new Material(Shader.Default) { name = "Default-Material" };

    /// <summary>Number of mesh draws the last world pass sent.</summary>
    internal static int LastDrawCount { get; private set; }

    /// <summary>Adds an enabled renderer that draws in the world.</summary>
    public static void Add(Renderer renderer)
    {
        if (!s_renderers.Contains(renderer))
            s_renderers.Add(renderer);
    }

    /// <summary>Removes a renderer that was disabled or destroyed.</summary>
    public static void Remove(Renderer renderer) => s_renderers.Remove(renderer);

    /// <summary>True when some enabled renderer draws in the world.</summary>
    public static bool Any => s_renderers.Count > 0;

    /// <summary>Sends the camera's view of the world to the backend.</summary>
    public static void Draw(Camera camera, RenderBackend backend, in WorldView view)
    {
        long t = WorldTimings.Start();
        int count = Gather(camera, view);
        t = WorldTimings.Lap(ref WorldTimings.Cull, t);
        WorldTimings.Passes++;
        WorldTimings.Items += count;
        try
        {
            if (s_order.Length < count)
                s_order = new Key[s_items.Length];
            for (int k = 0; k < count; k++)
                s_order[k] = new Key { Queue = s_items[k].Queue, Distance = s_items[k].Distance, Index = k };
            Array.Sort(s_order, 0, count, s_compare);
            t = WorldTimings.Lap(ref WorldTimings.Sort, t);
            backend.BeginWorld(view);
            t = WorldTimings.Lap(ref WorldTimings.Begin, t);
            try
            {
                int opaque = 0;
                while (opaque < count && s_order[opaque].Queue <= OpaqueQueueEnd)
                    opaque++;
                bool instanced = backend.DrawsInstanced;
                int draws = instanced ? SendGrouped(backend, 0, opaque, adjacentOnly: false) : SendEach(backend, 0, opaque);
                t = WorldTimings.Lap(ref WorldTimings.Opaque, t);
                draws += Project(backend, count, instanced);
                t = WorldTimings.Lap(ref WorldTimings.Projectors, t);
                draws += instanced ? SendGrouped(backend, opaque, count, adjacentOnly: true) : SendEach(backend, opaque, count);
                WorldTimings.Lap(ref WorldTimings.Transparent, t);
                LastDrawCount = draws;
            }
            finally
            {
                backend.EndWorld();
            }
        }
        finally
        {
            Array.Clear(s_items, 0, count);
        }
    }

    static int Gather(Camera camera, in WorldView view)
    {
        int mask = camera.cullingMask;
        int count = 0;
        Matrix4x4 toView = view.View;
        Plane[] frustum = s_frustum;
        camera.FrustumPlanes(view, frustum);
        for (int r = 0; r < s_renderers.Count; r++)
        {
            Renderer renderer = s_renderers[r];
            if (renderer._destroyed || (mask & (1 << (renderer.sceneObject.layer & 31))) == 0)
                continue;
            Mesh? mesh;
            Matrix4x4 model;
            try
            {
                mesh = renderer.MeshFor(camera, out model);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                continue;
            }
            if (mesh is null || mesh.vertexCount == 0)
                continue;
            int bad = mesh.NonFiniteVertexCount;
            if ((bad > 0) != renderer.ToldBadVertices)
            {
                // Told once while it lasts: lines, particles and texts remake their meshes every frame.
                renderer.ToldBadVertices = bad > 0;
                if (bad > 0)
                    EngineLog.LogError($"The {renderer.GetType().Name} on \"{renderer.sceneObject.name}\": {bad} of its {mesh.vertexCount} vertices are not numbers; the triangles using them are not drawn");
            }
            Bounds bounds = Renderer.TransformBounds(mesh.bounds, model);
            if (!Mesh.IsFinite(bounds.center) || !Mesh.IsFinite(bounds.extents))
            {
                if (!renderer.ToldNotANumber)
                {
                    renderer.ToldNotANumber = true;
                    EngineLog.LogError($"The {renderer.GetType().Name} on \"{renderer.sceneObject.name}\" has a position, rotation or scale that is not a number; it is not drawn");
                }
                continue;
            }
            renderer.ToldNotANumber = false;
            if (!Visible(frustum, bounds))
                continue;
            renderer.isVisible = true;
            float distance = -toView.MultiplyPoint3x4(bounds.center).z;
            Material?[] slots = renderer.MaterialSlots;
            for (int s = 0; s < mesh.subMeshCount; s++)
            {
                if (mesh.SubMeshSpan(s).Length == 0)
                    continue;
                Material material = (slots.Length == 0 ? null : slots[Math.Min(s, slots.Length - 1)]) ?? DefaultMaterial;
                NoteUnknown(material.shader);
                if (count == s_items.Length)
                    Array.Resize(ref s_items, count * 2);
                s_items[count++] = new Item
                {
                    Renderer = renderer,
                    Mesh = mesh,
                    Submesh = s,
                    Material = material,
                    Model = model,
                    Bounds = bounds,
                    Queue = material.renderQueue,
                    Distance = distance,
                };
            }
        }
        return count;
    }

    static bool Visible(Plane[] frustum, Bounds b)
    {
        if (!Mesh.IsFinite(b.center) || !Mesh.IsFinite(b.extents))
            return false;
        foreach (Plane p in frustum)
        {
            Vector3 n = p.normal;
            float reach = MathF.Abs(n.x) * b.extents.x + MathF.Abs(n.y) * b.extents.y + MathF.Abs(n.z) * b.extents.z;
            if (p.GetDistanceToPoint(b.center) < -reach)
                return false;
        }
        return true;
    }

    static void NoteUnknown(Shader shader)
    {
        if (shader.Program == ShaderProgram.Unknown && s_unknownLogged.Add(shader))
            EngineLog.LogWarning($"Shader \"{shader.name}\" is not one the engine ships; it is drawn as \"{Shader.Default.name}\"");
    }

    static int Compare(Key a, Key b)
    {
        if (a.Queue != b.Queue)
            return a.Queue.CompareTo(b.Queue);
        if (a.Distance != b.Distance)
            return a.Queue <= OpaqueQueueEnd ? a.Distance.CompareTo(b.Distance) : b.Distance.CompareTo(a.Distance);
        return a.Index.CompareTo(b.Index);
    }

    static int SendEach(RenderBackend backend, int from, int to)
    {
        int draws = 0;
        for (int i = from; i < to; i++)
            draws += Send(backend, s_items[s_order[i].Index]);
        return draws;
    }

    static int Send(RenderBackend backend, in Item item)
    {
        try
        {
            backend.DrawWorldMesh(new WorldDraw
            {
                Mesh = item.Mesh,
                Submesh = item.Submesh,
                Model = item.Model,
                Material = item.Material,
                Renderer = item.Renderer,
            });
            return 1;
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return 0;
        }
    }

    // Draws of one sub-mesh whose materials differ at most in tint and texture offset go to the backend together.
    // Opaque draws gather across their queue (the depth test keeps the picture whatever their order), each group
    // drawn where its nearest member was; transparent ones only join the draw just before them, so the
    // farthest-first order stays as it is.
    static int SendGrouped(RenderBackend backend, int from, int to, bool adjacentOnly)
    {
        int n = to - from;
        EnsureScratch(n);
        for (int k = 0; k < n; k++)
            s_list[k] = s_order[from + k].Index;
        int batches = Group(n, adjacentOnly, ownMaterials: true);
        return SendBatches(backend, batches, null, null, default);
    }

    // A batch of items: its members are s_members[Start .. Start + Count], in drawing order.
    struct Batch
    {
        public int First;
        public int Count;
        public int Start;
        public int NextSame;
    }

    readonly struct GroupKey(Mesh mesh, int submesh, int queue) : IEquatable<GroupKey>
    {
        readonly Mesh _mesh = mesh;
        readonly int _submesh = submesh, _queue = queue;

        public bool Equals(GroupKey other) => ReferenceEquals(_mesh, other._mesh) && _submesh == other._submesh && _queue == other._queue;

        public override bool Equals(object? obj) => obj is GroupKey other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_mesh), _submesh, _queue);
    }

    static Batch[] s_batches = new Batch[256];
    static int[] s_list = new int[256];
    static int[] s_batchOf = new int[256];
    static int[] s_members = new int[256];
    static WorldInstance[] s_instances = new WorldInstance[256];
    static readonly Dictionary<GroupKey, int> s_groups = [];

    static void EnsureScratch(int n)
    {
        if (s_list.Length >= n)
            return;
        int size = Math.Max(n, s_list.Length * 2);
        s_list = new int[size];
        s_batchOf = new int[size];
        s_members = new int[size];
        s_batches = new Batch[size];
        s_instances = new WorldInstance[size];
    }

    // Splits s_list[0 .. n] (items in drawing order) into batches of one mesh and sub-mesh: with their own
    // materials, those that may share a draw (same queue, materials the same but for tint and offset); for a
    // projector's pass (one material for all), every draw of the sub-mesh. Batches are numbered in the order of
    // their first member.
    static int Group(int n, bool adjacentOnly, bool ownMaterials)
    {
        s_groups.Clear();
        int batches = 0;
        for (int k = 0; k < n; k++)
        {
            ref Item item = ref s_items[s_list[k]];
            int found = -1;
            if (adjacentOnly)
            {
                if (batches > 0 && Joins(s_items[s_batches[batches - 1].First], item, ownMaterials))
                    found = batches - 1;
            }
            else if (ownMaterials && SeeThrough(item.Material))
            {
                // A see-through draw blends with what is drawn before it, so nothing may move across it: the groups
                // made so far close, it draws alone, and later draws group anew after it.
                s_groups.Clear();
            }
            else
            {
                var key = new GroupKey(item.Mesh, item.Submesh, ownMaterials ? item.Queue : 0);
                int head = s_groups.TryGetValue(key, out int b) ? b : -1;
                for (b = head; b >= 0; b = s_batches[b].NextSame)
                {
                    if (!ownMaterials || s_items[s_batches[b].First].Material.SameExceptTintAndOffset(item.Material))
                    {
                        found = b;
                        break;
                    }
                }
                if (found < 0)
                {
                    found = batches;
                    s_groups[key] = found;
                    s_batches[batches++] = new Batch { First = s_list[k], NextSame = head };
                }
            }
            if (found < 0)
            {
                found = batches;
                s_batches[batches++] = new Batch { First = s_list[k], NextSame = -1 };
            }
            s_batchOf[k] = found;
            s_batches[found].Count++;
        }
        int start = 0;
        for (int b = 0; b < batches; b++)
        {
            s_batches[b].Start = start;
            start += s_batches[b].Count;
            s_batches[b].Count = 0;
        }
        for (int k = 0; k < n; k++)
        {
            ref Batch batch = ref s_batches[s_batchOf[k]];
            s_members[batch.Start + batch.Count++] = s_list[k];
        }
        return batches;
    }

    static readonly int AlphaId = Shader.PropertyToID("_Alpha");
    static readonly int ColorId = Shader.PropertyToID("_Color");
    static readonly int MainColorId = Shader.PropertyToID("_MainColor");
    static readonly int TintColorId = Shader.PropertyToID("_TintColor");
    static readonly int Color1Id = Shader.PropertyToID("_Color1");

    // Whether an opaque-queue material's draw may blend: an "_Alpha" or a tint colour's alpha under 1.
    static bool SeeThrough(Material m) =>
        (m.HasProperty(AlphaId) && m.GetFloat(AlphaId) < 1f) || m.GetColor(ColorId).a < 1f
        || (m.HasProperty(MainColorId) && m.GetColor(MainColorId).a < 1f)
        || (m.HasProperty(TintColorId) && m.GetColor(TintColorId).a < 1f)
        || (m.HasProperty(Color1Id) && m.GetColor(Color1Id).a < 1f);

    static bool Joins(in Item first, in Item item, bool ownMaterials) =>
        ReferenceEquals(first.Mesh, item.Mesh) && first.Submesh == item.Submesh && first.Queue == item.Queue
        && (!ownMaterials || first.Material.SameExceptTintAndOffset(item.Material));

    // Sends each batch: a batch of one as a plain draw, larger ones as one instanced draw. A projector's pass draws
    // with the projector's material over each member.
    static int SendBatches(RenderBackend backend, int batches, Projector? projector, Material? projected, Matrix4x4 toProjector)
    {
        int draws = 0;
        for (int b = 0; b < batches; b++)
        {
            Batch batch = s_batches[b];
            ref Item first = ref s_items[batch.First];
            var draw = new WorldDraw
            {
                Mesh = first.Mesh,
                Submesh = first.Submesh,
                Model = first.Model,
                Material = projected ?? first.Material,
                Renderer = first.Renderer,
                Projector = projector,
                ProjectorMatrix = toProjector,
            };
            try
            {
                if (batch.Count == 1)
                {
                    backend.DrawWorldMesh(draw);
                }
                else
                {
                    for (int m = 0; m < batch.Count; m++)
                    {
                        ref Item item = ref s_items[s_members[batch.Start + m]];
                        s_instances[m] = new WorldInstance { Model = item.Model, Material = projected ?? item.Material, Renderer = item.Renderer };
                    }
                    backend.DrawWorldInstances(draw, s_instances.AsSpan(0, batch.Count));
                    Array.Clear(s_instances, 0, batch.Count);
                }
                draws += batch.Count;
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        return draws;
    }

    // Each enabled projector with a material draws over the opaque renderers in its box that it does not ignore.
    static int Project(RenderBackend backend, int count, bool instanced)
    {
        int draws = 0;
        foreach (Projector projector in Projector.Enabled)
        {
            if (projector._destroyed || !projector.isActiveAndEnabled || projector.material is not { } material)
                continue;
            Matrix4x4 toProjector = projector.ProjectionMatrix;
            int ignore = projector.ignoreLayers;
            EnsureScratch(count);
            int n = 0;
            for (int i = 0; i < count; i++)
            {
                ref Item item = ref s_items[i];
                if (item.Queue > OpaqueQueueEnd || (ignore & (1 << (item.Renderer.sceneObject.layer & 31))) != 0)
                    continue;
                if (InBox(toProjector, item.Bounds))
                    s_list[n++] = i;
            }
            if (instanced)
            {
                // The shadow multiplies what is drawn, so the order of its draws does not change the picture.
                draws += SendBatches(backend, Group(n, adjacentOnly: false, ownMaterials: false), projector, material, toProjector);
                continue;
            }
            for (int k = 0; k < n; k++)
            {
                ref Item item = ref s_items[s_list[k]];
                try
                {
                    backend.DrawWorldMesh(new WorldDraw
                    {
                        Mesh = item.Mesh,
                        Submesh = item.Submesh,
                        Model = item.Model,
                        Material = material,
                        Renderer = item.Renderer,
                        Projector = projector,
                        ProjectorMatrix = toProjector,
                    });
                    draws++;
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
        return draws;
    }

    // Whether a world box reaches into the projector's box (its eight corners against 0..1 on each axis).
    static bool InBox(Matrix4x4 toProjector, Bounds b)
    {
        Vector3 min = b.min, max = b.max;
        float x0 = float.MaxValue, y0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, z1 = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.x : max.x, (c & 2) == 0 ? min.y : max.y, (c & 4) == 0 ? min.z : max.z);
            Vector4 p = toProjector * new Vector4(corner.x, corner.y, corner.z, 1f);
            float w = MathF.Abs(p.w) < 1e-6f ? 1e-6f : p.w;
            float x = p.x / w, y = p.y / w;
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
            z0 = MathF.Min(z0, p.z);
            z1 = MathF.Max(z1, p.z);
        }
        return x1 >= 0f && x0 <= 1f && y1 >= 0f && y0 <= 1f && z1 >= 0f && z0 <= 1f;
    }

    /// <summary>Marks every renderer not yet seen this frame.</summary>
    internal static void BeginFrame()
    {
        foreach (Renderer r in s_renderers)
            r.isVisible = false;
    }

    /// <summary>
    /// After a frame: tells each renderer whose visibility changed (<c>OnBecameVisible</c> or
    /// <c>OnBecameInvisible</c> to its object's behaviours); a handler that throws is logged.
    /// </summary>
    internal static void EndFrame()
    {
        if (s_renderers.Count == 0)
            return;
        // A handler may enable or disable renderers, so the round goes over a copy (its room kept for the next frame).
        s_told.Clear();
        s_told.AddRange(s_renderers);
        foreach (Renderer r in s_told)
        {
            if (r._destroyed || r.isVisible == r.ToldVisible)
                continue;
            r.ToldVisible = r.isVisible;
            try
            {
                r.SendMessage(r.isVisible ? "OnBecameVisible" : "OnBecameInvisible", null, SendMessageOptions.DontRequireReceiver);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        s_told.Clear();
    }

    internal static void ResetForTests()
    {
        s_renderers.Clear();
        s_default = null;
        s_unknownLogged.Clear();
        s_groups.Clear();
        LastDrawCount = 0;
    }
}
