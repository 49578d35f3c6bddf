/*
 * Draws 3D meshes, loose triangles and full-screen shader passes through Raylib's low-level GL
 * layer, and keeps the GPU copies of meshes and render textures. A world pass is BeginWorld, then
 * mesh draws, then EndWorld; a mesh draw outside that bracket returns without effect. DrawWorld
 * gets the vertex array from Upload, resolves the texture ids, and then sends the state and
 * uniforms that differ from what the cached fields say is set. Those fields mirror GL, so code
 * that changes GL behind them must call ForgetWorldState, or raise _gpuWork when it runs while a
 * texture id is being resolved. Blits, loose triangles and render texture updates use a second,
 * screen program, and the work that switches framebuffer returns through Rebind.
 */
using System.Runtime.InteropServices;
using NMatrix = System.Numerics.Matrix4x4;
using RL = Raylib_cs;

namespace Engine.Rendering;

// The world on the GPU: meshes uploaded as vertex arrays, drawn by the engine's own GLSL programs with depth, the
// projected shadow, full-screen passes through materials and immediate quads.
public sealed unsafe partial class RaylibWindowBackend
{
    // Interleaved vertex: position 3, uv 2, normal 3, colour 4, uv2 2.
    const int VertexFloats = 14;
    const int GlFloat = 0x1406;
    const uint GlDepthBufferBit = 0x100, GlColorBufferBit = 0x4000;

    /// <summary>
    /// One mesh's vertex array and buffer. Upload replaces Offsets and Counts at each refresh but
    /// makes new GL objects only when the data outgrows Capacity, and the same GpuMesh object is
    /// kept through that.
    /// </summary>
    sealed class GpuMesh
    {
        public uint Vao;
        public uint Vbo;
        /// <summary>
        /// First vertex and vertex count per sub-mesh, counted in vertices and not in floats. A
        /// mesh whose sub-meshes have two triangles and one triangle gives Offsets [0, 6] and
        /// Counts [6, 3].
        /// </summary>
        public int[] Offsets = [];
        public int[] Counts = [];
        /// <summary>
        /// Size of the vertex buffer in floats; a refresh that fits is written in place.
        /// </summary>
        public int Capacity;
    }

    /// <summary>
    /// A shader with its uniform locations remembered by name: the first use of a name asks GL and
    /// later ones read the dictionary. A name the program does not have gives -1, which is
    /// remembered too.
    /// </summary>
    sealed class Program
    {
        public RL.Shader Shader;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);

        public int this[string name]
        {
            get
            {
                if (!Locations.TryGetValue(name, out int loc))
                    Locations[name] = loc = RL.Raylib.GetShaderLocation(Shader, name);
                return loc;
            }
        }
    }

    // Where the mesh program's uniforms are, looked up once when it is made.
    sealed class MeshLocations(Program p)
    {
        /// <summary>
        /// A uniform the compiled program does not use gets -1 here, which MeshProgram.Changed
        /// turns into no upload at all.
        /// </summary>
        public readonly int ViewProjection = p["viewProjection"], Model = p["matModel"], Normal = p["matNormal"],
            View = p["matView"], Projector = p["projector"], Kind = p["kind"], Instanced = p["instanced"], MainST = p["mainST"],
            Tint = p["tint"], Alpha = p["alpha"], HitColor = p["hitColor"], Amount = p["amount"], LightDir = p["lightDir"],
            LightColor = p["lightColor"], Ambient = p["ambient"], FogColor = p["fogColor"], FogParams = p["fogParams"],
            MainTex = p["mainTex"], ShadowTex = p["shadowTex"], FalloffTex = p["falloffTex"],
            BackColor = p["backColor"], SynColor = p["synColor"], LaiColor = p["laiColor"], TingTex = p["tingTex"],
            TingST = p["tingST"], UseTing = p["useTing"], NormalMap = p["normalMap"], UseNormalMap = p["useNormalMap"];
    }

    /// <summary>
    /// The mesh program with the values its uniforms hold, so a draw uploads only the uniforms whose value changed
    /// (a program keeps its uniforms' values while other programs draw).
    /// </summary>
    sealed class MeshProgram
    {
        public readonly RL.Shader Shader;
        public readonly MeshLocations At;
        /// <summary>
        /// Last value sent to each location, every type widened to four vectors: the int 3 is held
        /// as (3, 0, 0, 0) and three zero vectors. Ints are compared as floats, which is exact up
        /// to 16,777,216.
        /// </summary>
        readonly Dictionary<int, (Vector4 A, Vector4 B, Vector4 C, Vector4 D)> _held = [];

        public MeshProgram(RL.Shader shader)
        {
            Shader = shader;
            // The temporary Program serves only to look the locations up by name; after this they
            // are plain ints.
            At = new MeshLocations(new Program { Shader = shader });
        }

        // True when the location exists and did not hold the value yet (it does now).
        bool Changed(int location, in (Vector4, Vector4, Vector4, Vector4) value)
        {
            if (location < 0)
                return false;
            // A location not in the dictionary yet counts as changed, so the first value is sent
            // even when it is zero.
            if (_held.TryGetValue(location, out var old) && old.Equals(value))
                return false;
            // Recorded before the upload takes place, so this program must be the one in use when
            // a setter runs. GL writes a uniform to the program in use, and a value that went to
            // another one would be taken as held here from then on.
            _held[location] = value;
            return true;
        }

        public void Matrix(int location, Matrix4x4 m)
        {
            // The columns only feed the comparison; the upload itself is made from m by SetMatrix.
            if (Changed(location, (m.GetColumn(0), m.GetColumn(1), m.GetColumn(2), m.GetColumn(3))))
                SetMatrix(location, m);
        }

        public void Vec4(int location, Vector4 v)
        {
            if (Changed(location, (v, default, default, default)))
                SetVec4(location, v);
        }

        public void Vec3(int location, Vector3 v)
        {
            if (Changed(location, (new Vector4(v.x, v.y, v.z, 0f), default, default, default)))
                SetVec3(location, v);
        }

        public void Color(int location, Color c) => Vec4(location, new Vector4(c.r, c.g, c.b, c.a));

        public void Float(int location, float f)
        {
            if (Changed(location, (new Vector4(f, 0f, 0f, 0f), default, default, default)))
                SetFloat(location, f);
        }

        public void Int(int location, int i)
        {
            if (Changed(location, (new Vector4(i, 0f, 0f, 0f), default, default, default)))
                SetInt(location, i);
        }
    }

    /// <summary>
    /// The references are weak, so this list keeps no mesh alive; PurgeMeshes frees the GPU side
    /// once the mesh has been collected.
    /// </summary>
    readonly List<(WeakReference<Mesh> Mesh, GpuMesh Gpu)> _meshes = [];
    /// <summary>
    /// EnsurePrograms makes this and _screenProgram together, so testing this one is enough to know
    /// that both exist.
    /// </summary>
    MeshProgram? _meshProgram;
    Program? _screenProgram;
    /// <summary>
    /// Set when compiling fails, so the attempt and its log line are not repeated on each draw.
    /// </summary>
    bool _programsFailed;
    /// <summary>
    /// Staging array Upload writes any mesh into before sending it. It starts at 64 vertices and at
    /// least doubles when a mesh needs more.
    /// </summary>
    float[] _vertexScratch = new float[VertexFloats * 64];
    uint _quadVao, _quadVbo;
    int _quadCapacity;
    WorldView _view;
    /// <summary>
    /// True from BeginWorld to EndWorld, and only if the programs could be made; DrawWorld and
    /// EndWorld test it first.
    /// </summary>
    bool _inWorld;
    int _frameNumberForPurge;
    /// <summary>
    /// Set at the first call that cannot reach the system GL library. From then on CallGl does
    /// nothing and DrawsInstanced is false.
    /// </summary>
    bool _glMissing;

    // The framebuffer drawn into now (the frame's or a render's) and its size, to come back to after a blit.
    uint _boundFbo;
    int _boundWidth, _boundHeight;

    /// <summary>
    /// The library is looked up at the first call and not at start-up, so a missing one shows as an
    /// exception there, which CallGl catches.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void GlClear(uint mask);

    [DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    static extern void GlDepthFunc(uint func);

    const uint GlLess = 0x0201, GlLequal = 0x0203;

    /// <summary>
    /// Opens the pass for one camera: sets its viewport, clears what the view asks for and turns on
    /// depth testing and culling. If the programs cannot be made, _inWorld stays false and the pass
    /// draws nothing.
    /// </summary>
    internal override void BeginWorld(in WorldView view)
    {
        // Shapes Raylib has queued must be drawn with the old viewport and no depth test, so the
        // batch goes out before any state changes.
        RL.Rlgl.DrawRenderBatchActive();
        _view = view;
        _inWorld = EnsurePrograms();
        if (!_inWorld)
            return;
        // Projection stands on the left, so a point goes through the view matrix first. The
        // product is kept because it is the same for each draw of the pass.
        _viewProjection = view.Projection * view.View;
        ForgetWorldState();
        // ForgetWorldState leaves the blend mode out, and other drawing may have changed it since
        // the last pass.
        _blend = -1;
        Rect r = view.Viewport;
        // The rectangle is rounded to whole pixels and a negative size becomes 0: a width of 639.6
        // gives 640. MathF.Round takes halves to the even number, so 0.5 gives 0 and 1.5 gives 2.
        int x = (int)MathF.Round(r.x), y = (int)MathF.Round(r.y), w = Math.Max(0, (int)MathF.Round(r.width)), h = Math.Max(0, (int)MathF.Round(r.height));
        RL.Rlgl.Viewport(x, y, w, h);
        if (view.ClearColor is not null || view.ClearDepth)
        {
            // A GL clear ignores the viewport but obeys the scissor, so the scissor is what keeps
            // it inside this camera's rectangle and off the pictures of other cameras.
            RL.Rlgl.EnableScissorTest();
            RL.Rlgl.Scissor(x, y, w, h);
            if (view.ClearColor is { } c)
            {
                Color32 b = c;
                RL.Rlgl.ClearColor(b.r, b.g, b.b, b.a);
                // This clears depth together with colour, so a view with a clear colour gets fresh
                // depth even when ClearDepth is false.
                RL.Rlgl.ClearScreenBuffers();
            }
            else
            {
                ClearDepthOnly();
            }
            RL.Rlgl.DisableScissorTest();
        }
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        DepthFunc(GlLequal);
        RL.Rlgl.EnableBackfaceCulling();
        // The engine's fronts are clockwise as the camera sees them, and stay so on the screen (the view's z mirror
        // keeps x and y): GL's "front" faces (counter-clockwise) are the engine's backs, so those are culled.
        RL.Rlgl.SetCullFace(0);
    }

    /// <summary>
    /// Goes to GL itself because ClearScreenBuffers would wipe the colour too, and with it what
    /// earlier cameras drew under this one.
    /// </summary>
    void ClearDepthOnly() => CallGl(() => GlClear(GlDepthBufferBit));

    // Passes drawn again over the same surfaces (a projector's) need "less or equal" depth; the world sets it for
    // its pass and gives the 2D drawing back "less".
    void DepthFunc(uint func) => CallGl(func == GlLequal ? s_depthLequal : s_depthLess);

    /// <summary>
    /// Made once as static delegates, so switching the depth test at both ends of a pass allocates
    /// nothing. Any argument to DepthFunc other than GlLequal selects "less".
    /// </summary>
    static readonly Action s_depthLequal = () => GlDepthFunc(GlLequal), s_depthLess = () => GlDepthFunc(GlLess);

    // The few GL calls Raylib does not wrap go to the system's GL library; without it they are skipped once logged.
    void CallGl(Action call)
    {
        if (_glMissing)
            return;
        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Besides silencing later calls, this turns DrawsInstanced off, since the instanced
            // draw needs the same library.
            _glMissing = true;
            EngineLog.LogWarning("The system GL library cannot be reached: cameras that clear only depth draw over the depth of earlier ones, and projected shadows may not show");
        }
    }

    /// <summary>
    /// Gives GL back in the state 2D drawing relies on: no depth test, no culling, alpha blending
    /// and a viewport over the whole target. When BeginWorld had no programs it changed none of
    /// this, so there is nothing to undo.
    /// </summary>
    internal override void EndWorld()
    {
        if (!_inWorld)
            return;
        _inWorld = false;
        RL.Rlgl.DisableShader();
        RL.Rlgl.DisableVertexArray();
        // Later binds and uploads act on the active unit, and a world draw may have left any of
        // units 0 to 4 active.
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.DisableDepthTest();
        // A transparent or projected draw may have switched depth writes off. A GL clear obeys
        // that mask, so without this line the next camera's depth clear would do nothing.
        RL.Rlgl.EnableDepthMask();
        DepthFunc(GlLess);
        RL.Rlgl.DisableBackfaceCulling();
        // Back to culling GL's back faces, which undoes the choice BeginWorld made for the
        // engine's clockwise fronts.
        RL.Rlgl.SetCullFace(1);
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.Viewport(0, 0, _view.TargetWidth, _view.TargetHeight);
    }

    /// <summary>
    /// Whether draws of one sub-mesh whose materials differ only in tint and texture offset go to the GPU as one
    /// instanced draw (on by default; off, each goes in a draw of its own).
    /// </summary>
    internal bool Instancing { get; set; } = true;

    internal override bool DrawsInstanced => Instancing && !_glMissing;

    /// <summary>
    /// The empty span tells DrawWorld to take the matrix, texture offset and tint from the draw
    /// itself.
    /// </summary>
    internal override void DrawWorldMesh(in WorldDraw draw) => DrawWorld(draw, default);

    /// <summary>
    /// Model matrix, texture scale and offset, and tint come from each instance; every other
    /// material value comes from draw.Material and holds for the whole batch. An empty span is
    /// drawn as a single mesh.
    /// </summary>
    internal override void DrawWorldInstances(in WorldDraw draw, ReadOnlySpan<WorldInstance> instances) => DrawWorld(draw, instances);

    // Raylib's instanced array draw starts at the first vertex whatever offset it is given (every sub-mesh would
    // draw the first one's triangles), so the instanced draw goes to GL itself.
    [DllImport("libGL.so.1", EntryPoint = "glDrawArraysInstanced")]
    static extern void GlDrawArraysInstanced(uint mode, int first, int count, int instances);

    const uint GlTriangles = 0x0004;

    // The GL state the world pass set last, so a draw sends only what changed; forgotten (unknown) whenever other
    // drawing may have changed it: a blend change (Raylib draws its pending batch), an upload, a blit.
    bool _programBound;
    /// <summary>
    /// uint.MaxValue here and -1 below stand for "unknown". They equal no value the pass asks for,
    /// so the next draw sets the state again.
    /// </summary>
    uint _boundVao = uint.MaxValue;
    /// <summary>
    /// One entry per texture unit: 0 main, 1 shadow, 2 falloff, 3 ting, 4 normal map.
    /// </summary>
    readonly uint[] _boundTextures = [uint.MaxValue, uint.MaxValue, uint.MaxValue, uint.MaxValue, uint.MaxValue];
    int _depthMask = -1;
    int _blend = -1;
    Matrix4x4 _viewProjection;

    // Counts GPU work done on the way to a texture id (an upload, a framebuffer made or brought up to date), after
    // which the bindings above are not known any more.
    int _gpuWork;

    /// <summary>
    /// Makes the next draw bind program, vertex array, textures and depth mask again. The blend
    /// mode is left out on purpose: DrawWorld calls this right after setting _blend, and that value
    /// has to survive.
    /// </summary>
    void ForgetWorldState()
    {
        _programBound = false;
        _boundVao = uint.MaxValue;
        _boundTextures.AsSpan().Fill(uint.MaxValue);
        _depthMask = -1;
    }

    /// <summary>
    /// Finding an id can do GPU work, such as bringing a render texture up to date, so DrawWorld
    /// resolves all its ids here before it binds any. An id of 0 is replaced by Raylib's default
    /// texture, a single white pixel.
    /// </summary>
    uint TextureIdOrWhite(Texture? texture)
    {
        uint id = GpuTextureOf(texture);
        return id != 0 ? id : RL.Rlgl.GetTextureIdDefault();
    }

    /// <summary>
    /// The unit must be 0 to 4, the range of _boundTextures. A bind that is skipped also leaves the
    /// active unit alone, so code after this cannot assume which unit is active.
    /// </summary>
    void BindWorldTexture(int unit, uint id)
    {
        if (_boundTextures[unit] == id)
            return;
        RL.Rlgl.ActiveTextureSlot(unit);
        RL.Rlgl.EnableTexture(id);
        _boundTextures[unit] = id;
    }

    // One sub-mesh drawn once (no instances) or once per instance in instanced draws.
    void DrawWorld(in WorldDraw draw, ReadOnlySpan<WorldInstance> instances)
    {
        if (!_inWorld)
            return;
        long t = WorldTimings.Start();
        // Upload may bind a vertex array of its own. When it refreshes a mesh it marks _boundVao
        // unknown itself, so it need not take part in the _gpuWork comparison below.
        GpuMesh? gpu = Upload(draw.Mesh);
        // The unsigned cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison refuses both ends. A sub-mesh with no usable triangles has a count of 0 and
        // stops here as well.
        if (gpu is null || (uint)draw.Submesh >= (uint)gpu.Counts.Length || gpu.Counts[draw.Submesh] == 0)
            return;
        Material material = draw.Material;
        MeshProgram program = _meshProgram!;
        // A projector overrides the material's own kind: the same surface is drawn once more as a
        // shadow, whatever its shader.
        int kind = draw.Projector is not null ? GlslPrograms.MeshProjectedShadow : MeshKind(material.shader.Program);
        // Every texture is uploaded before any is bound, since an upload binds on the active unit.
        int work = _gpuWork;
        // An id still 0 after this block means the texture takes no part in the draw; for ting and
        // the normal map it also switches their flags off further down.
        uint mainId = TextureIdOrWhite(material.mainTexture), shadowId = 0, falloffId = 0, tingId = 0, normalId = 0;
        if (kind == GlslPrograms.MeshProjectedShadow)
        {
            shadowId = TextureIdOrWhite(material.GetTexture(ShadowTexId));
            falloffId = TextureIdOrWhite(material.GetTexture(FalloffTexId));
        }
        // The table pieces' overlay and normal map, when their materials carry them.
        Texture? ting = material.GetTexture(TingTexId), normalMap = material.GetTexture(NormalMapId);
        if (ting != null)
            tingId = TextureIdOrWhite(ting);
        if (normalMap != null)
            normalId = TextureIdOrWhite(normalMap);
        // Something was uploaded or a render texture was redrawn on the way, which replaces
        // bindings and possibly the program, so none of the cached state can be relied on.
        if (work != _gpuWork)
            ForgetWorldState();
        t = WorldTimings.Lap(ref WorldTimings.Upload, t);
        // Opaque materials fall under alpha blending too; at an alpha of 1 that simply replaces
        // the colour below.
        int blend = kind switch
        {
            GlslPrograms.MeshProjectedShadow => (int)RL.BlendMode.Multiplied,
            GlslPrograms.MeshAdditive => (int)RL.BlendMode.Additive,
            _ => (int)RL.BlendMode.Alpha,
        };
        // A change of blend mode draws Raylib's pending batch with its own program, so it comes before ours is bound.
        if (blend != _blend)
        {
            RL.Rlgl.SetBlendMode((RL.BlendMode)blend);
            _blend = blend;
            ForgetWorldState();
        }
        if (!_programBound)
        {
            RL.Rlgl.EnableShader(program.Shader.Id);
            _programBound = true;
        }
        t = WorldTimings.Lap(ref WorldTimings.State, t);
        MeshLocations at = program.At;
        // View, fog and ambient values are the same for many draws and are still passed each time,
        // because MeshProgram drops the repeats before they reach GL.
        program.Matrix(at.View, _view.View);
        program.Matrix(at.ViewProjection, _viewProjection);
        program.Matrix(at.Projector, draw.Projector is not null ? draw.ProjectorMatrix : Matrix4x4.identity);
        program.Int(at.Kind, kind);
        program.Int(at.Instanced, instances.IsEmpty ? 0 : 1);
        // For an instanced draw these four come from the instance buffer filled by WriteInstances,
        // so the uniforms are left at whatever the last single draw put there.
        if (instances.IsEmpty)
        {
            Matrix4x4 model = draw.Model;
            program.Matrix(at.Model, model);
            program.Matrix(at.Normal, NormalMatrix(model));
            program.Vec4(at.MainST, MainST(material));
            program.Color(at.Tint, TintOf(material, kind));
        }
        // A property the material lacks gets a fixed default. Skipping the call instead would
        // leave the previous draw's value in force, since the program keeps its uniforms.
        program.Float(at.Alpha, material.HasProperty(AlphaId) ? material.GetFloat(AlphaId) : 1f);
        program.Color(at.HitColor, material.HasProperty(HitColorId) ? material.GetColor(HitColorId) : default);
        program.Float(at.Amount, material.HasProperty(AmountId) ? material.GetFloat(AmountId) : 0f);
        // A material's "lightDir" points towards the light (as the table pieces write it); the program takes the
        // direction the light travels. Without one the light comes from above.
        Vector4 light = material.HasProperty(LightDirId) ? -material.GetVector(LightDirId) : new Vector4(0.3f, -1f, 0.45f, 0f);
        // A vector this short has no usable direction. The test is on the squared length, so 1e-12
        // stands for a length of one millionth; anything shorter takes the default light from
        // above.
        if (light.x * light.x + light.y * light.y + light.z * light.z < 1e-12f)
            light = new Vector4(0.3f, -1f, 0.45f, 0f);
        program.Vec3(at.LightDir, new Vector3(light.x, light.y, light.z));
        program.Color(at.LightColor, new Color(0.75f, 0.75f, 0.75f, 1f));
        program.Color(at.Ambient, RenderSettings.ambientLight);
        program.Color(at.FogColor, RenderSettings.fogColor);
        // Mode, density, start and end travel in one vector, and all four are zero when fog is
        // off.
        program.Vec4(at.FogParams, RenderSettings.fog
            ? new Vector4((int)RenderSettings.fogMode, RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance)
            : default);
        program.Color(at.BackColor, material.HasProperty(BackColorId) ? material.GetColor(BackColorId) : Color.white);
        program.Color(at.SynColor, material.HasProperty(SynColorId) ? material.GetColor(SynColorId) : default);
        program.Color(at.LaiColor, material.HasProperty(LaiColorId) ? material.GetColor(LaiColorId) : default);
        // Both flags are sent on every draw, because the blocks below skip the overlay and normal
        // map values when a material has none and the program still holds those of an earlier
        // draw.
        program.Int(at.UseTing, tingId != 0 ? 1 : 0);
        program.Int(at.UseNormalMap, normalId != 0 ? 1 : 0);
        // A sampler uniform holds the number of a texture unit and not a texture id, so 0 here
        // pairs with unit 0 in the next line.
        program.Int(at.MainTex, 0);
        BindWorldTexture(0, mainId);
        if (tingId != 0)
        {
            Vector2 ts = material.GetTextureScale(TingTexId), to = material.GetTextureOffset(TingTexId);
            program.Vec4(at.TingST, new Vector4(ts.x, ts.y, to.x, to.y));
            program.Int(at.TingTex, 3);
            BindWorldTexture(3, tingId);
        }
        if (normalId != 0)
        {
            program.Int(at.NormalMap, 4);
            BindWorldTexture(4, normalId);
        }
        if (kind == GlslPrograms.MeshProjectedShadow)
        {
            program.Int(at.ShadowTex, 1);
            program.Int(at.FalloffTex, 2);
            BindWorldTexture(1, shadowId);
            BindWorldTexture(2, falloffId);
        }
        t = WorldTimings.Lap(ref WorldTimings.Uniforms, t);
        // Only materials in the opaque queues, and not drawn for a projector, write depth.
        // Transparent surfaces and projected shadows are tested against it but leave it as it was,
        // so they do not hide what is drawn behind them later.
        int depthMask = material.renderQueue <= WorldPass.OpaqueQueueEnd && draw.Projector is null ? 1 : 0;
        if (depthMask != _depthMask)
        {
            if (depthMask == 1)
                RL.Rlgl.EnableDepthMask();
            else
                RL.Rlgl.DisableDepthMask();
            _depthMask = depthMask;
        }
        // Culling goes off for this mesh alone and is switched on again after the draw, as the
        // next mesh expects it.
        if (draw.Mesh.DoubleSided)
            RL.Rlgl.DisableBackfaceCulling();
        if (_boundVao != gpu.Vao)
        {
            RL.Rlgl.EnableVertexArray(gpu.Vao);
            _boundVao = gpu.Vao;
        }
        t = WorldTimings.Lap(ref WorldTimings.State, t);
        int first = gpu.Offsets[draw.Submesh], vertices = gpu.Counts[draw.Submesh];
        if (instances.IsEmpty)
        {
            RL.Rlgl.DrawVertexArray(first, vertices);
            WorldTimings.DrawCalls++;
            WorldTimings.Vertices += vertices;
        }
        else
        {
            // Long batches are cut to the size of the buffer: 600 instances go as 256, 256 and 88.
            // Each part overwrites the buffer from its start, so writing and drawing have to
            // alternate.
            for (int from = 0; from < instances.Length; from += InstanceCapacity)
            {
                int n = Math.Min(InstanceCapacity, instances.Length - from);
                WriteInstances(instances.Slice(from, n), kind);
                try
                {
                    GlDrawArraysInstanced(GlTriangles, first, vertices, n);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    // Without the system GL library the rest go one draw each, and so do later batches.
                    _glMissing = true;
                    EngineLog.LogWarning("The system GL library cannot be reached: meshes are drawn one draw each");
                    // The slice starts at the part that just failed, so the parts drawn before it
                    // are not drawn twice.
                    base.DrawWorldInstances(draw, instances[from..]);
                    return;
                }
                WorldTimings.DrawCalls++;
                WorldTimings.Vertices += (long)vertices * n;
            }
        }
        t = WorldTimings.Lap(ref WorldTimings.Draws, t);
        if (draw.Mesh.DoubleSided)
            RL.Rlgl.EnableBackfaceCulling();
        CountDraw(uint.MaxValue - 4);
        WorldTimings.Lap(ref WorldTimings.State, t);
    }

    // Instances per instanced draw; a larger batch goes in several.
    const int InstanceCapacity = 256;
    /// <summary>
    /// Upload records this buffer in each mesh's vertex array, so its id has to stay the same for
    /// as long as those arrays live. DisposeWorld frees it after the meshes.
    /// </summary>
    uint _instanceVbo;
    readonly float[] _instanceScratch = new float[InstanceCapacity * GlslPrograms.InstanceFloats];

    // The per-instance buffer every mesh's vertex array reads its instance attributes from (made once).
    uint InstanceBuffer()
    {
        // Reserved without data at the full size of InstanceCapacity instances; WriteInstances
        // refills it from the start and does not resize it.
        if (_instanceVbo == 0)
            _instanceVbo = RL.Rlgl.LoadVertexBuffer(null, _instanceScratch.Length * sizeof(float), true);
        return _instanceVbo;
    }

    // Columns of the model and normal matrices (as GL reads a matrix), texture scale and offset, and tint.
    void WriteInstances(ReadOnlySpan<WorldInstance> instances, int kind)
    {
        float[] d = _instanceScratch;
        for (int i = 0; i < instances.Length; i++)
        {
            Matrix4x4 m = instances[i].Model;
            Matrix4x4 n = NormalMatrix(m);
            Material material = instances[i].Material;
            // The layout must match the list of attribute sizes in Upload: 16 floats of model
            // matrix, 9 of normal matrix, 4 of texture scale and offset and 4 of tint, 33 in all.
            int o = i * GlslPrograms.InstanceFloats;
            // Column c starts at o + 4c, so the translation, column 3, lands in floats 12 to 14 of
            // the instance.
            for (int c = 0; c < 4; c++)
            {
                d[o + c * 4] = m[0, c];
                d[o + c * 4 + 1] = m[1, c];
                d[o + c * 4 + 2] = m[2, c];
                d[o + c * 4 + 3] = m[3, c];
            }
            o += 16;
            // Only the upper 3x3 part is sent, since a normal is a direction and has no use for
            // the translation column.
            for (int c = 0; c < 3; c++)
            {
                d[o + c * 3] = n[0, c];
                d[o + c * 3 + 1] = n[1, c];
                d[o + c * 3 + 2] = n[2, c];
            }
            o += 9;
            Vector4 st = MainST(material);
            Color tint = TintOf(material, kind);
            d[o] = st.x;
            d[o + 1] = st.y;
            d[o + 2] = st.z;
            d[o + 3] = st.w;
            d[o + 4] = tint.r;
            d[o + 5] = tint.g;
            d[o + 6] = tint.b;
            d[o + 7] = tint.a;
        }
        // There may be at most InstanceCapacity instances, the size of both the array and the
        // buffer. The buffer exists by now, because DrawWorld uploads the mesh first and building
        // its vertex array calls InstanceBuffer.
        fixed (float* p = d)
            RL.Rlgl.UpdateVertexBuffer(_instanceVbo, p, instances.Length * GlslPrograms.InstanceFloats * sizeof(float), 0);
    }

    /// <summary>
    /// Packs the scale into x and y and the offset into z and w, for the uniform and the instance
    /// buffer alike.
    /// </summary>
    static Vector4 MainST(Material material)
    {
        Vector2 scale = material.GetTextureScale(MainTexId), offset = material.GetTextureOffset(MainTexId);
        return new Vector4(scale.x, scale.y, offset.x, offset.y);
    }

    /// <summary>
    /// Names are turned into ids once, when the type is initialised, so a draw looks its properties
    /// up by number.
    /// </summary>
    static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    static readonly int ColorId = Shader.PropertyToID("_Color");
    static readonly int MainColorId = Shader.PropertyToID("_MainColor");
    static readonly int TintColorId = Shader.PropertyToID("_TintColor");
    static readonly int Color1Id = Shader.PropertyToID("_Color1");
    static readonly int AlphaId = Shader.PropertyToID("_Alpha");
    static readonly int HitColorId = Shader.PropertyToID("_HitColor");
    static readonly int AmountId = Shader.PropertyToID("_Amount");
    static readonly int LightDirId = Shader.PropertyToID("lightDir");
    static readonly int ShadowTexId = Shader.PropertyToID("_ShadowTex");
    static readonly int BackColorId = Shader.PropertyToID("_BackColor");
    static readonly int SynColorId = Shader.PropertyToID("_SynColor");
    static readonly int LaiColorId = Shader.PropertyToID("_LaiColor");
    static readonly int TingTexId = Shader.PropertyToID("_TingTex");
    static readonly int NormalMapId = Shader.PropertyToID("_NormalMap");
    static readonly int FalloffTexId = Shader.PropertyToID("_FalloffTex");
    static readonly int SrcTexId = Shader.PropertyToID("_SrcTex");
    static readonly int MaskTexId = Shader.PropertyToID("_MaskTex");
    static readonly int RangeId = Shader.PropertyToID("_Range");

    /// <summary>
    /// A shader not listed here is drawn lit, and that includes the ones meant for full-screen
    /// passes.
    /// </summary>
    static int MeshKind(ShaderProgram program) => program switch
    {
        ShaderProgram.Unlit or ShaderProgram.Sprite => GlslPrograms.MeshUnlit,
        ShaderProgram.Silhouette => GlslPrograms.MeshSilhouette,
        ShaderProgram.Additive => GlslPrograms.MeshAdditive,
        _ => GlslPrograms.MeshLit,
    };

    // The tint names a mesh material may carry, multiplied: the main colour always, the others when set.
    static Color Tint(Material m)
    {
        Color c = m.GetColor(ColorId);
        if (m.HasProperty(MainColorId))
            c *= m.GetColor(MainColorId);
        if (m.HasProperty(TintColorId))
            c *= m.GetColor(TintColorId);
        return c;
    }

    static Color TintOf(Material m, int kind) => kind == GlslPrograms.MeshSilhouette ? Silhouette(m) : Tint(m);

    /// <summary>
    /// _Color1 replaces _Color when the material has it; the other tints are not multiplied in as
    /// they are in Tint.
    /// </summary>
    static Color Silhouette(Material m) => m.HasProperty(Color1Id) ? m.GetColor(Color1Id) : m.GetColor(ColorId);

    // Normals go through the inverse transpose of the model matrix, so scaled objects keep them at right angles.
    static Matrix4x4 NormalMatrix(Matrix4x4 model)
    {
        Matrix4x4 m = model;
        // Dropping the translation leaves scale and rotation. With a scale of (2, 1, 1) the normal
        // (1, 1, 0) becomes (0.5, 1, 0), still at right angles to the stretched edge (2, -1, 0),
        // where the model matrix itself would give (2, 1, 0). The result need not have length 1.
        m.m03 = m.m13 = m.m23 = 0f;
        return Matrix4x4.Transpose(m.inverse);
    }

    /// <summary>
    /// Draws loose triangles at once with the screen program, over the whole bound target and
    /// without depth testing. It may be called in the middle of a world pass. An empty array, or
    /// programs that failed to compile, draw nothing.
    /// </summary>
    internal override void DrawImmediate(Material? material, int pass, ImmediateVertex[] triangles)
    {
        if (triangles.Length == 0 || !EnsurePrograms())
            return;
        RL.Rlgl.DrawRenderBatchActive();
        // The screen program, the quad's vertex array and the textures bound below take the place
        // of the world's, so the next world draw must set everything again, blend mode included.
        ForgetWorldState();
        _blend = -1;
        Program program = _screenProgram!;
        // Without a material the triangles are drawn as a plain copy, and the tint falls back to
        // white in SetScreenUniforms.
        ShaderProgram kind = material?.shader.Program ?? ShaderProgram.Copy;
        int screenKind = kind == ShaderProgram.ShadowTone ? GlslPrograms.ScreenShadowTone : ScreenKind(kind, pass);
        if (screenKind == GlslPrograms.ScreenShadowTone)
        {
            // The tone over the casters' coverage: the picture's alpha says where casters were drawn (it is cleared
            // to alpha 0), and there the colour becomes the tone whatever the casters' own colour; elsewhere it stays.
            // colour = tone * dst.alpha + dst.colour * (1 - dst.alpha).
            RL.Rlgl.SetBlendFactors(0x0304, 0x0305, 0x8006);
            // SetBlendFactors only stores the factors; the switch to Custom is what sends them to
            // GL, so it has to come second.
            RL.Rlgl.SetBlendMode(RL.BlendMode.Custom);
        }
        else
        {
            RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        }
        RL.Rlgl.EnableShader(program.Shader.Id);
        // The texel size is worked out from the bound target here, and not from the material's
        // main texture.
        SetScreenUniforms(program, material, screenKind, material?.mainTexture, _boundWidth, _boundHeight, []);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.Viewport(0, 0, _boundWidth, _boundHeight);
        DrawQuadVertices(triangles);
        RL.Rlgl.DisableShader();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.ActiveTextureSlot(0);
        CountDraw(uint.MaxValue - 5);
        // The world pass goes on after this, and its remaining meshes need the depth test that was
        // turned off above.
        if (_inWorld)
        {
            Rect r = _view.Viewport;
            RL.Rlgl.Viewport((int)r.x, (int)r.y, (int)r.width, (int)r.height);
            RL.Rlgl.EnableDepthTest();
        }
    }

    /// <summary>
    /// Runs one full-screen pass from source into dest. It returns false and draws nothing when the
    /// programs failed, when either side has no GPU texture, or when both are the same object,
    /// since GL leaves reading a texture while drawing into it undefined.
    /// </summary>
    internal override bool BlitWithShader(Texture source, RenderTexture dest, Material? material, int pass, ReadOnlySpan<Vector2> taps)
    {
        if (!EnsurePrograms() || ReferenceEquals(source, dest))
            return false;
        RL.Rlgl.DrawRenderBatchActive();
        ForgetWorldState();
        // Both sides are resolved before dest's framebuffer is bound, because making or updating a
        // render texture binds framebuffers of its own and ends with Rebind.
        uint sourceId = GpuTextureOf(source);
        RL.RenderTexture2D buffer = TargetOf(dest);
        if (buffer.Id == 0 || sourceId == 0)
            return false;
        int w = dest.width, h = dest.height;
        Program program = _screenProgram!;
        int kind = material is null ? GlslPrograms.ScreenCopy : ScreenKind(material.shader.Program, pass);
        // Sample offsets given by the caller force the four-tap kind, whatever the material or
        // pass.
        if (taps.Length > 0)
            kind = GlslPrograms.ScreenFourTap;
        RL.Rlgl.EnableFramebuffer(buffer.Id);
        RL.Rlgl.Viewport(0, 0, w, h);
        RL.Rlgl.DisableDepthTest();
        // The result has to replace what dest holds, alpha included; with blending on, the old
        // picture would show through transparent pixels.
        RL.Rlgl.DisableColorBlend();
        RL.Rlgl.EnableShader(program.Shader.Id);
        SetScreenUniforms(program, material, kind, source, source.width, source.height, taps);
        DrawQuadVertices(FullScreen);
        RL.Rlgl.DisableShader();
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.EnableColorBlend();
        // The framebuffer is now ahead of the pixels in memory. SyncToGpu sees this flag and does
        // not overwrite it with the older ones.
        dest.GpuNewer = true;
        Rebind();
        CountDraw(uint.MaxValue - 6);
        return true;
    }

    /// <summary>
    /// Wraps Raylib's struct in an object, so that RenderTexture.GpuTarget can hold it and a type
    /// test can find it again.
    /// </summary>
    sealed class GpuTarget
    {
        public RL.RenderTexture2D Buffer;
    }

    /// <summary>
    /// Unlike _meshes this holds its entries strongly, so a render texture used here stays alive
    /// until FreeTarget takes it out.
    /// </summary>
    readonly List<RenderTexture> _targets = [];

    // The render texture's own framebuffer, made (cleared to transparent) on first use.
    RL.RenderTexture2D TargetOf(RenderTexture texture)
    {
        if (texture.GpuOwner == this && texture.GpuTarget is GpuTarget known)
            return known.Buffer;
        // A buffer made by another backend is given up by its owner first, so a render texture has
        // one framebuffer at a time.
        texture.GpuOwner?.FreeTarget(texture);
        RL.Rlgl.DrawRenderBatchActive();
        // DrawWorld may have reached this while looking for a texture id; the count tells it that
        // its cached bindings are out of date.
        _gpuWork++;
        RL.RenderTexture2D buffer = RL.Raylib.LoadRenderTexture(texture.width, texture.height);
        // The failed buffer is returned without being recorded, so the next use tries again.
        // Callers recognise it by its id of 0.
        if (buffer.Id == 0)
        {
            EngineLog.LogError($"Cannot create the {texture.width}x{texture.height} render texture buffer");
            return buffer;
        }
        // Sampled like uploaded pictures: bilinear and clamped at the edges (a repeating wrap on a picture whose sides
        // are not powers of two also brings the software GL down).
        RL.Raylib.SetTextureFilter(buffer.Texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(buffer.Texture, RL.TextureWrap.Clamp);
        // The contents of a new framebuffer are undefined, so it is cleared before anything can
        // sample it.
        RL.Rlgl.EnableFramebuffer(buffer.Id);
        RL.Rlgl.Viewport(0, 0, texture.width, texture.height);
        RL.Rlgl.ClearColor(0, 0, 0, 0);
        RL.Rlgl.ClearScreenBuffers();
        Rebind();
        texture.GpuTarget = new GpuTarget { Buffer = buffer };
        texture.GpuOwner = this;
        texture.GpuNewer = false;
        // With 0 as the last version copied, pixels that already exist with any other version
        // count as newer, and SyncToGpu copies them in.
        texture.GpuSyncedVersion = 0;
        _targets.Add(texture);
        return buffer;
    }

    // Brings the framebuffer up to the pixels when code changed them in memory since (a CPU fill or copy).
    void SyncToGpu(RenderTexture texture, RL.RenderTexture2D buffer)
    {
        // There is nothing to copy when the GPU holds the newer picture, when no pixels exist in
        // memory, or when this version was copied before. EnsurePrograms is asked last, so the
        // programs are not compiled for a copy that is not needed.
        if (texture.GpuNewer || texture.PixelsIfMade is not { } pixels || pixels.Version == texture.GpuSyncedVersion || !EnsurePrograms())
            return;
        RL.Rlgl.DrawRenderBatchActive();
        _gpuWork++;
        // The pixels go to a texture of their own first; the full-screen quad below then copies
        // that texture into the framebuffer.
        EnsureUploaded(pixels);
        RL.Rlgl.EnableFramebuffer(buffer.Id);
        RL.Rlgl.Viewport(0, 0, texture.width, texture.height);
        RL.Rlgl.DisableDepthTest();
        // Blending would mix transparent pixels with the old picture instead of replacing it.
        RL.Rlgl.DisableColorBlend();
        Program program = _screenProgram!;
        RL.Rlgl.EnableShader(program.Shader.Id);
        SetScreenUniforms(program, null, GlslPrograms.ScreenCopy, pixels, pixels.width, pixels.height, []);
        DrawQuadVertices(FullScreen);
        RL.Rlgl.DisableShader();
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.EnableColorBlend();
        texture.GpuSyncedVersion = pixels.Version;
        Rebind();
    }

    /// <summary>A render texture is drawn from its framebuffer, brought up to its pixels first if they changed.</summary>
    protected override uint RenderTextureId(RenderTexture target)
    {
        RL.RenderTexture2D buffer = TargetOf(target);
        if (buffer.Id == 0)
            return 0;
        SyncToGpu(target, buffer);
        return buffer.Texture.Id;
    }

    /// <summary>
    /// Copies the framebuffer into the render texture's pixels in memory. It does nothing for a
    /// buffer this backend does not own, and when the image comes back in an unexpected form it
    /// logs an error and leaves the pixels as they were.
    /// </summary>
    internal override void ReadBackTarget(RenderTexture target)
    {
        if (target.GpuOwner != this || target.GpuTarget is not GpuTarget gpu)
            return;
        // Queued shapes may still be meant for this buffer, so they are drawn before it is read.
        RL.Rlgl.DrawRenderBatchActive();
        var image = RL.Raylib.LoadImageFromTexture(gpu.Buffer.Texture);
        try
        {
            int w = target.width, h = target.height;
            // The span below reads w * h * 4 bytes of native memory, so size and format must be
            // exactly as expected: a 64x32 picture takes 8192 bytes.
            if (image.Data == null || image.Format != RL.PixelFormat.UncompressedR8G8B8A8 || image.Width != w || image.Height != h)
            {
                EngineLog.LogError("Cannot read the render texture back from the GPU");
                return;
            }
            // The buffer's rows are bottom row first, as Texture2D keeps them.
            target.SetPixelsFromGpu(new ReadOnlySpan<byte>(image.Data, w * h * 4));
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not manage, so it
            // is released on the error path too.
            RL.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Drops the framebuffer and whatever picture it holds; a caller who wants the picture must
    /// read it back first, as DisposeWorld does. Once _disposed is set, only the records are
    /// cleared and no GL call is made.
    /// </summary>
    internal override void FreeTarget(RenderTexture target)
    {
        if (target.GpuOwner != this)
            return;
        if (target.GpuTarget is GpuTarget gpu && !_disposed)
        {
            // Shapes waiting in Raylib's batch may still sample this texture, so they are drawn
            // before it goes.
            RL.Rlgl.DrawRenderBatchActive();
            RL.Raylib.UnloadRenderTexture(gpu.Buffer);
        }
        target.GpuTarget = null;
        target.GpuOwner = null;
        target.GpuNewer = false;
        _targets.Remove(target);
    }

    /// <summary>
    /// Two triangles over the unit square with uv equal to position, so each corner of the result
    /// samples the matching corner of the source.
    /// </summary>
    static readonly ImmediateVertex[] FullScreen =
    [
        new(new Vector3(0, 0, 0), new Vector2(0, 0), Color.white),
        new(new Vector3(1, 0, 0), new Vector2(1, 0), Color.white),
        new(new Vector3(1, 1, 0), new Vector2(1, 1), Color.white),
        new(new Vector3(1, 1, 0), new Vector2(1, 1), Color.white),
        new(new Vector3(0, 1, 0), new Vector2(0, 1), Color.white),
        new(new Vector3(0, 0, 0), new Vector2(0, 0), Color.white),
    ];

    /// <summary>
    /// The pass number matters only for Bloom, where 0 extracts, 1 blurs with four taps and any
    /// other number adds. A shader without a screen effect becomes a plain copy.
    /// </summary>
    static int ScreenKind(ShaderProgram program, int pass) => program switch
    {
        ShaderProgram.Fade => GlslPrograms.ScreenFade,
        ShaderProgram.Gray => GlslPrograms.ScreenGray,
        ShaderProgram.RadialBlur => GlslPrograms.ScreenRadialBlur,
        ShaderProgram.Waves => GlslPrograms.ScreenWaves,
        ShaderProgram.Waves2 => GlslPrograms.ScreenWaves2,
        ShaderProgram.FourTap => GlslPrograms.ScreenFourTap,
        ShaderProgram.BlurFinal => GlslPrograms.ScreenBlurFinal,
        ShaderProgram.ShadowTone => GlslPrograms.ScreenShadowTone,
        ShaderProgram.Bloom => pass switch
        {
            0 => GlslPrograms.ScreenBloomBright,
            1 => GlslPrograms.ScreenFourTap,
            _ => GlslPrograms.ScreenBloomAdd,
        },
        _ => GlslPrograms.ScreenCopy,
    };

    /// <summary>
    /// Fills the screen program and binds its textures; the caller must have put the program in
    /// use. Everything is sent on each call, without the comparison MeshProgram makes, so no value
    /// of an earlier pass stays behind.
    /// </summary>
    void SetScreenUniforms(Program program, Material? material, int kind, Texture? source, int sourceWidth, int sourceHeight, ReadOnlySpan<Vector2> taps)
    {
        SetInt(program["kind"], kind);
        SetColor(program["tint"], material?.color ?? Color.white);
        // The size of one source pixel in uv, then the size in pixels: 320x200 gives (0.003125,
        // 0.005, 320, 200). Max keeps a size of 0 from causing a division by zero.
        SetVec4(program["texel"], new Vector4(1f / Math.Max(1, sourceWidth), 1f / Math.Max(1, sourceHeight), sourceWidth, sourceHeight));
        SetFloat(program["time"], Time.time);
        // What these three vectors carry depends on the kind. They stay zero without a material,
        // and for kinds that take no parameters.
        Vector4 p0 = default, p1 = default, p2 = default;
        if (material is not null)
        {
            switch (kind)
            {
                case GlslPrograms.ScreenFade:
                    p0 = new Vector4(material.GetFloat(RangeId), 0f, 0f, 0f);
                    break;
                case GlslPrograms.ScreenRadialBlur:
                    p0 = new Vector4(material.GetFloat("_CenterX"), material.GetFloat("_CenterY"), material.GetFloat("_Strength"), 0f);
                    break;
                case GlslPrograms.ScreenWaves:
                    p0 = new Vector4(material.GetFloat("_Speed"), material.GetFloat("_Amplitude"), 0f, 0f);
                    break;
                case GlslPrograms.ScreenWaves2:
                    p0 = new Vector4(material.GetFloat("_distanceFactor"), material.GetFloat("_timeFactor"), material.GetFloat("_totalFactor"), material.GetFloat("_waveWidth"));
                    p1 = new Vector4(material.GetFloat("_curWaveDis"), 0f, 0f, 0f);
                    p2 = material.GetVector("_startPos");
                    break;
                case GlslPrograms.ScreenBloomBright:
                case GlslPrograms.ScreenBloomAdd:
                    p0 = material.GetVector("_Parameter");
                    break;
            }
        }
        SetVec4(program["p0"], p0);
        SetVec4(program["p1"], p1);
        SetVec4(program["p2"], p2);
        Span<float> tapValues = stackalloc float[8];
        // Offsets past the fourth are dropped. All four slots are uploaded whatever n is, and
        // tapCount tells the program how many of them were given.
        int n = Math.Min(4, taps.Length);
        for (int i = 0; i < n; i++)
        {
            tapValues[i * 2] = taps[i].x;
            tapValues[i * 2 + 1] = taps[i].y;
        }
        fixed (float* t = tapValues)
            RL.Rlgl.SetUniform(program["taps"], t, (int)RL.ShaderUniformDataType.Vec2, 4);
        SetInt(program["tapCount"], n);
        // The place in this list is the texture unit: mainTex 0, srcTex 1, maskTex 2.
        BindTextures(program, ("mainTex", source), ("srcTex", material?.GetTexture(SrcTexId)), ("maskTex", material?.GetTexture(MaskTexId)));
    }

    /// <summary>
    /// Writes the vertices into one shared buffer, nine floats each (position 3, uv 2, colour 4),
    /// and draws them as triangles. Program, uniforms, blend mode and viewport are the caller's to
    /// set beforehand.
    /// </summary>
    void DrawQuadVertices(ImmediateVertex[] vertices)
    {
        int floats = vertices.Length * 9;
        var data = new float[floats];
        for (int i = 0; i < vertices.Length; i++)
        {
            ImmediateVertex v = vertices[i];
            int o = i * 9;
            data[o] = v.Position.x;
            data[o + 1] = v.Position.y;
            data[o + 2] = v.Position.z;
            data[o + 3] = v.Uv.x;
            data[o + 4] = v.Uv.y;
            data[o + 5] = v.Color.r;
            data[o + 6] = v.Color.g;
            data[o + 7] = v.Color.b;
            data[o + 8] = v.Color.a;
        }
        // The buffer is only ever replaced by a larger one. Its smallest size is 9 * 64 = 576
        // floats, so the 54 of a full-screen quad fit in whatever is there.
        if (_quadVao == 0 || floats > _quadCapacity)
        {
            if (_quadVao != 0)
            {
                RL.Rlgl.UnloadVertexBuffer(_quadVbo);
                RL.Rlgl.UnloadVertexArray(_quadVao);
            }
            _quadCapacity = Math.Max(floats, 9 * 64);
            _quadVao = RL.Rlgl.LoadVertexArray();
            RL.Rlgl.EnableVertexArray(_quadVao);
            _quadVbo = RL.Rlgl.LoadVertexBuffer(null, _quadCapacity * sizeof(float), true);
            const int stride = 9 * sizeof(float);
            // Numbers 0, 1 and 3 are position, uv and colour, the same as in the mesh vertex
            // arrays, where 2 is the normal. The vertex array remembers this set-up, so it is done
            // only when the array is made.
            RL.Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
            RL.Rlgl.EnableVertexAttribute(0);
            RL.Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 3 * sizeof(float));
            RL.Rlgl.EnableVertexAttribute(1);
            RL.Rlgl.SetVertexAttribute(3, 4, GlFloat, false, stride, 5 * sizeof(float));
            RL.Rlgl.EnableVertexAttribute(3);
        }
        RL.Rlgl.EnableVertexArray(_quadVao);
        fixed (float* p = data)
            RL.Rlgl.UpdateVertexBuffer(_quadVbo, p, floats * sizeof(float), 0);
        RL.Rlgl.DrawVertexArray(0, vertices.Length);
        RL.Rlgl.DisableVertexArray();
    }

    // The mesh's GPU copy, made or refreshed when its version changed: every sub-mesh's triangles written out
    // vertex by vertex (no index buffer, so any vertex count works), leaving out triangles with a position that is
    // not a number. Missing normals are the faces' own; missing colours white.
    GpuMesh? Upload(Mesh mesh)
    {
        if (mesh.GpuData is GpuMesh current && mesh.GpuVersion == mesh.version)
            return current;
        // An earlier copy that is out of date is refilled and not replaced, so its entry in
        // _meshes stays the right one.
        var gpu = mesh.GpuData as GpuMesh;
        ReadOnlySpan<Vector3> positions = mesh.VertexSpan, normals = mesh.NormalSpan;
        ReadOnlySpan<Vector2> uv = mesh.UvSpan, uv2 = mesh.Uv2Span;
        ReadOnlySpan<Color> colors = mesh.ColorSpan;
        // An attribute counts only if it has exactly one value per position; an array that is
        // shorter or longer is treated as missing altogether.
        bool hasNormals = normals.Length == positions.Length, hasUv = uv.Length == positions.Length, hasUv2 = uv2.Length == positions.Length;
        bool hasColors = colors.Length == positions.Length;
        int total = 0;
        for (int s = 0; s < mesh.subMeshCount; s++)
            total += mesh.SubMeshSpan(s).Length;
        // The total is an upper bound, since triangles skipped below write nothing. Old contents
        // need not be kept, as the array is filled afresh for each mesh.
        if (_vertexScratch.Length < total * VertexFloats)
            _vertexScratch = new float[Math.Max(total * VertexFloats, _vertexScratch.Length * 2)];
        float[] data = _vertexScratch;
        var offsets = new int[mesh.subMeshCount];
        var counts = new int[mesh.subMeshCount];
        int written = 0;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            offsets[s] = written;
            ReadOnlySpan<int> tris = mesh.SubMeshSpan(s);
            // One or two indices left over at the end are ignored: with 7 indices, triangles start
            // at 0 and 3 only.
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                // As in DrawWorld, the unsigned cast catches negative indices as well. The whole
                // triangle is dropped, so the vertices written stay a multiple of three.
                if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length)
                    continue;
                if (!Mesh.IsFinite(positions[a]) || !Mesh.IsFinite(positions[b]) || !Mesh.IsFinite(positions[c]))
                    continue;
                // One normal for all three corners, so a mesh without normals is shaded flat.
                Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).normalized;
                foreach (int i in (ReadOnlySpan<int>)[a, b, c])
                {
                    // The positions within a vertex must agree with the attribute offsets set
                    // further down, for instance the colour at float 8 and the second uv at float
                    // 12.
                    int o = written * VertexFloats;
                    Vector3 p = positions[i];
                    Vector2 tex = hasUv ? uv[i] : default;
                    Vector3 n = hasNormals ? normals[i] : face;
                    Color col = hasColors ? colors[i] : Color.white;
                    Vector2 tex2 = hasUv2 ? uv2[i] : default;
                    data[o] = p.x;
                    data[o + 1] = p.y;
                    data[o + 2] = p.z;
                    data[o + 3] = tex.x;
                    data[o + 4] = tex.y;
                    data[o + 5] = n.x;
                    data[o + 6] = n.y;
                    data[o + 7] = n.z;
                    data[o + 8] = col.r;
                    data[o + 9] = col.g;
                    data[o + 10] = col.b;
                    data[o + 11] = col.a;
                    data[o + 12] = tex2.x;
                    data[o + 13] = tex2.y;
                    written++;
                }
            }
            // Counts what was written and not what the mesh listed, so a dropped triangle shortens
            // this sub-mesh and moves the start of the next one.
            counts[s] = written - offsets[s];
        }
        int floats = written * VertexFloats;
        // New GL objects are made only for a first upload or when the data no longer fits. The
        // GpuMesh is kept in the second case, so the mesh is not listed in _meshes twice.
        if (gpu is null || floats > gpu.Capacity)
        {
            if (gpu is not null)
                FreeMesh(gpu);
            else
            {
                gpu = new GpuMesh();
                _meshes.Add((new WeakReference<Mesh>(mesh), gpu));
            }
            // Room for at least one triangle, 42 floats, so an empty mesh still gets a buffer with
            // a size.
            gpu.Capacity = Math.Max(floats, VertexFloats * 3);
            gpu.Vao = RL.Rlgl.LoadVertexArray();
            // The vertex array records, for each attribute, the buffer bound at that moment.
            // LoadVertexBuffer leaves the mesh's own buffer bound, so the attributes up to number
            // 5 read from it.
            RL.Rlgl.EnableVertexArray(gpu.Vao);
            gpu.Vbo = RL.Rlgl.LoadVertexBuffer(null, gpu.Capacity * sizeof(float), true);
            const int stride = VertexFloats * sizeof(float);
            RL.Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
            RL.Rlgl.EnableVertexAttribute(0);
            RL.Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 3 * sizeof(float));
            RL.Rlgl.EnableVertexAttribute(1);
            RL.Rlgl.SetVertexAttribute(2, 3, GlFloat, false, stride, 5 * sizeof(float));
            RL.Rlgl.EnableVertexAttribute(2);
            RL.Rlgl.SetVertexAttribute(3, 4, GlFloat, false, stride, 8 * sizeof(float));
            RL.Rlgl.EnableVertexAttribute(3);
            RL.Rlgl.SetVertexAttribute(5, 2, GlFloat, false, stride, 12 * sizeof(float));
            RL.Rlgl.EnableVertexAttribute(5);
            // The instance attributes read the shared per-instance buffer, one step per instance.
            RL.Rlgl.EnableVertexBuffer(InstanceBuffer());
            const int instanceStride = GlslPrograms.InstanceFloats * sizeof(float);
            // A matrix takes one attribute per column: four of 4 floats for the model, three of 3
            // for the normal matrix, then texture scale with offset, and tint. The order is that
            // of WriteInstances, and "at" runs through the same 33 floats, so the fifth attribute
            // starts at 16 and the eighth at 25.
            ReadOnlySpan<int> sizes = [4, 4, 4, 4, 3, 3, 3, 4, 4];
            int at = 0;
            for (int a = 0; a < sizes.Length; a++)
            {
                uint index = (uint)(GlslPrograms.InstanceAttribute + a);
                RL.Rlgl.SetVertexAttribute(index, sizes[a], GlFloat, false, instanceStride, at * sizeof(float));
                RL.Rlgl.SetVertexAttributeDivisor(index, 1);
                RL.Rlgl.EnableVertexAttribute(index);
                at += sizes[a];
            }
            RL.Rlgl.DisableVertexArray();
            if (gpu.Vao == 0)
            {
                EngineLog.LogError($"Cannot upload the mesh \"{mesh.name}\" to the GPU");
                return null;
            }
        }
        // A mesh without usable triangles sends nothing; its counts of 0 make DrawWorld return
        // early.
        if (floats > 0)
        {
            fixed (float* p = data)
                RL.Rlgl.UpdateVertexBuffer(gpu.Vbo, p, floats * sizeof(float), 0);
        }
        gpu.Offsets = offsets;
        gpu.Counts = counts;
        // Building a vertex array ends with none bound, and GL may give a new array the number of
        // a freed one, so comparing ids alone would not be enough.
        _boundVao = uint.MaxValue;
        mesh.GpuData = gpu;
        // Set at the end, so the copy counts as current only after its data, offsets and counts
        // are in place.
        mesh.GpuVersion = mesh.version;
        return gpu;
    }

    /// <summary>
    /// The ids become 0, so a second call does nothing, and the object can be given new buffers by
    /// Upload.
    /// </summary>
    static void FreeMesh(GpuMesh gpu)
    {
        if (gpu.Vbo != 0)
            RL.Rlgl.UnloadVertexBuffer(gpu.Vbo);
        if (gpu.Vao != 0)
            RL.Rlgl.UnloadVertexArray(gpu.Vao);
        gpu.Vao = gpu.Vbo = 0;
        gpu.Capacity = 0;
    }

    // Frees the GPU copies of meshes nothing holds any more (checked every few hundred frames).
    void PurgeMeshes()
    {
        if (++_frameNumberForPurge % 300 != 0)
            return;
        // Goes backwards, so removing an entry does not move the ones still to be looked at.
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            if (!_meshes[i].Mesh.TryGetTarget(out _))
            {
                FreeMesh(_meshes[i].Gpu);
                _meshes.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// Releases what the world drawing holds on the GPU. The GL context must still exist, and
    /// _disposed must still be false, because FreeTarget unloads nothing after that.
    /// </summary>
    void DisposeWorld()
    {
        foreach (var (_, gpu) in _meshes)
            FreeMesh(gpu);
        _meshes.Clear();
        // Loops over a copy, since FreeTarget removes entries from _targets on the way.
        foreach (RenderTexture target in _targets.ToArray())
        {
            // A picture only the GPU holds is read back, so the render texture keeps it.
            if (target.GpuNewer)
                target.ColorBuffer.Apply();
            FreeTarget(target);
        }
        if (_quadVao != 0)
        {
            RL.Rlgl.UnloadVertexBuffer(_quadVbo);
            RL.Rlgl.UnloadVertexArray(_quadVao);
            _quadVao = 0;
        }
        if (_instanceVbo != 0)
        {
            RL.Rlgl.UnloadVertexBuffer(_instanceVbo);
            _instanceVbo = 0;
        }
        if (_meshProgram is not null)
            RL.Raylib.UnloadShader(_meshProgram.Shader);
        if (_screenProgram is not null)
            RL.Raylib.UnloadShader(_screenProgram.Shader);
        _meshProgram = null;
        _screenProgram = null;
    }

    /// <summary>
    /// Compiles both programs the first time they are needed and remembers the outcome either way.
    /// Anything that uses _meshProgram or _screenProgram must have had true from here first.
    /// </summary>
    bool EnsurePrograms()
    {
        if (_meshProgram is not null)
            return true;
        if (_programsFailed)
            return false;
        RL.Shader mesh = RL.Raylib.LoadShaderFromMemory(GlslPrograms.MeshVertex, GlslPrograms.MeshFragment);
        RL.Shader screen = RL.Raylib.LoadShaderFromMemory(GlslPrograms.ScreenVertex, GlslPrograms.ScreenFragment);
        // When a shader does not compile, Raylib can hand back its default one, which passes as
        // valid, so the ids are compared with the default as well.
        if (!RL.Raylib.IsShaderValid(mesh) || !RL.Raylib.IsShaderValid(screen) || mesh.Id == RL.Rlgl.GetShaderIdDefault() || screen.Id == RL.Rlgl.GetShaderIdDefault())
        {
            _programsFailed = true;
            EngineLog.LogError("The world's GLSL programs do not compile on this device; meshes are not drawn");
            return false;
        }
        _meshProgram = new MeshProgram(mesh);
        _screenProgram = new Program { Shader = screen };
        return true;
    }

    // Back to the framebuffer drawn into before a blit (the window itself outside a frame).
    void Rebind()
    {
        // A _boundFbo of 0 stands for the window, whose own size then sets the viewport.
        if (_boundFbo != 0)
        {
            RL.Rlgl.EnableFramebuffer(_boundFbo);
            RL.Rlgl.Viewport(0, 0, _boundWidth, _boundHeight);
        }
        else
        {
            RL.Rlgl.DisableFramebuffer();
            RL.Rlgl.Viewport(0, 0, Width, Height);
        }
    }

    // Binds textures to units 0, 1, 2... (plain white for none). Every texture is uploaded before any is bound, since
    // an upload binds on the active unit and would take the place of one bound before it.
    void BindTextures(Program program, params (string Name, Texture? Texture)[] textures)
    {
        Span<uint> ids = stackalloc uint[textures.Length];
        for (int i = 0; i < textures.Length; i++)
        {
            uint id = GpuTextureOf(textures[i].Texture);
            ids[i] = id != 0 ? id : RL.Rlgl.GetTextureIdDefault();
        }
        for (int i = 0; i < textures.Length; i++)
        {
            // A sampler the program does not have is skipped, but the units do not close up:
            // without srcTex, maskTex still goes to unit 2.
            int location = program[textures[i].Name];
            if (location < 0)
                continue;
            RL.Rlgl.ActiveTextureSlot(i);
            RL.Rlgl.EnableTexture(ids[i]);
            SetInt(location, i);
        }
    }

    static void SetMatrix(int location, Matrix4x4 m)
    {
        if (location >= 0)
            RL.Rlgl.SetUniformMatrix(location, ToGl(m));
    }

    // The engine's matrix as Raylib hands it to GL: its rows written as the numerics matrix's rows.
    static NMatrix ToGl(Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    /// <summary>
    /// This and the setters below write to whichever program is in use, so EnableShader must come
    /// first. A negative location means the program has no such uniform, and the call is skipped.
    /// </summary>
    static void SetInt(int location, int value)
    {
        if (location >= 0)
            RL.Rlgl.SetUniform(location, &value, (int)RL.ShaderUniformDataType.Int, 1);
    }

    static void SetFloat(int location, float value)
    {
        if (location >= 0)
            RL.Rlgl.SetUniform(location, &value, (int)RL.ShaderUniformDataType.Float, 1);
    }

    static void SetVec3(int location, Vector3 v)
    {
        if (location < 0)
            return;
        float* f = stackalloc float[3] { v.x, v.y, v.z };
        RL.Rlgl.SetUniform(location, f, (int)RL.ShaderUniformDataType.Vec3, 1);
    }

    static void SetVec4(int location, Vector4 v)
    {
        if (location < 0)
            return;
        float* f = stackalloc float[4] { v.x, v.y, v.z, v.w };
        RL.Rlgl.SetUniform(location, f, (int)RL.ShaderUniformDataType.Vec4, 1);
    }

    static void SetColor(int location, Color c) => SetVec4(location, new Vector4(c.r, c.g, c.b, c.a));
}
