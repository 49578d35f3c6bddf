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

    sealed class GpuMesh
    {
        public uint Vao;
        public uint Vbo;
        public int[] Offsets = [];
        public int[] Counts = [];
        public int Capacity;
    }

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

    readonly List<(WeakReference<Mesh> Mesh, GpuMesh Gpu)> _meshes = [];
    Program? _meshProgram;
    Program? _screenProgram;
    bool _programsFailed;
    float[] _vertexScratch = new float[VertexFloats * 64];
    uint _quadVao, _quadVbo;
    int _quadCapacity;
    WorldView _view;
    bool _inWorld;
    int _frameNumberForPurge;
    bool _glMissing;

    // The framebuffer drawn into now (the frame's or a render's) and its size, to come back to after a blit.
    uint _boundFbo;
    int _boundWidth, _boundHeight;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    static extern void GlClear(uint mask);

    [DllImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    static extern void GlDepthFunc(uint func);

    const uint GlLess = 0x0201, GlLequal = 0x0203;

    internal override void BeginWorld(in WorldView view)
    {
        RL.Rlgl.DrawRenderBatchActive();
        _view = view;
        _inWorld = EnsurePrograms();
        if (!_inWorld)
            return;
        Rect r = view.Viewport;
        int x = (int)MathF.Round(r.x), y = (int)MathF.Round(r.y), w = Math.Max(0, (int)MathF.Round(r.width)), h = Math.Max(0, (int)MathF.Round(r.height));
        RL.Rlgl.Viewport(x, y, w, h);
        if (view.ClearColor is not null || view.ClearDepth)
        {
            RL.Rlgl.EnableScissorTest();
            RL.Rlgl.Scissor(x, y, w, h);
            if (view.ClearColor is { } c)
            {
                Color32 b = c;
                RL.Rlgl.ClearColor(b.r, b.g, b.b, b.a);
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

    void ClearDepthOnly() => CallGl(() => GlClear(GlDepthBufferBit));

    // Passes drawn again over the same surfaces (a projector's) need "less or equal" depth; the world sets it for
    // its pass and gives the 2D drawing back "less".
    void DepthFunc(uint func) => CallGl(() => GlDepthFunc(func));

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
            _glMissing = true;
            EngineLog.LogWarning("The system GL library cannot be reached: cameras that clear only depth draw over the depth of earlier ones, and projected shadows may not show");
        }
    }

    internal override void EndWorld()
    {
        if (!_inWorld)
            return;
        _inWorld = false;
        RL.Rlgl.DisableShader();
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.EnableDepthMask();
        DepthFunc(GlLess);
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.SetCullFace(1);
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.Viewport(0, 0, _view.TargetWidth, _view.TargetHeight);
    }

    internal override void DrawWorldMesh(in WorldDraw draw)
    {
        if (!_inWorld)
            return;
        GpuMesh? gpu = Upload(draw.Mesh);
        if (gpu is null || (uint)draw.Submesh >= (uint)gpu.Counts.Length || gpu.Counts[draw.Submesh] == 0)
            return;
        Material material = draw.Material;
        Program program = _meshProgram!;
        int kind = draw.Projector is not null ? GlslPrograms.MeshProjectedShadow : MeshKind(material.shader.Program);
        // A change of blend mode draws Raylib's pending batch with its own program, so it comes before ours is bound.
        RL.Rlgl.SetBlendMode(kind switch
        {
            GlslPrograms.MeshProjectedShadow => RL.BlendMode.Multiplied,
            GlslPrograms.MeshAdditive => RL.BlendMode.Additive,
            _ => RL.BlendMode.Alpha,
        });
        RL.Rlgl.EnableShader(program.Shader.Id);
        Matrix4x4 model = draw.Model;
        SetMatrix(program["mvp"], _view.Projection * _view.View * model);
        SetMatrix(program["matModel"], model);
        SetMatrix(program["matNormal"], NormalMatrix(model));
        SetMatrix(program["matView"], _view.View);
        SetMatrix(program["projector"], draw.Projector is not null ? draw.ProjectorMatrix : Matrix4x4.identity);
        SetInt(program["kind"], kind);
        Vector2 scale = material.GetTextureScale(MainTexId), offset = material.GetTextureOffset(MainTexId);
        SetVec4(program["mainST"], new Vector4(scale.x, scale.y, offset.x, offset.y));
        SetColor(program["tint"], kind == GlslPrograms.MeshSilhouette ? Silhouette(material) : Tint(material));
        SetFloat(program["alpha"], material.HasProperty(AlphaId) ? material.GetFloat(AlphaId) : 1f);
        SetColor(program["hitColor"], material.HasProperty(HitColorId) ? material.GetColor(HitColorId) : default);
        SetFloat(program["amount"], material.HasProperty(AmountId) ? material.GetFloat(AmountId) : 0f);
        Vector4 light = material.HasProperty(LightDirId) ? material.GetVector(LightDirId) : new Vector4(0.3f, -1f, 0.45f, 0f);
        SetVec3(program["lightDir"], new Vector3(light.x, light.y, light.z));
        SetColor(program["lightColor"], new Color(0.75f, 0.75f, 0.75f, 1f));
        SetColor(program["ambient"], RenderSettings.ambientLight);
        SetColor(program["fogColor"], RenderSettings.fogColor);
        SetVec4(program["fogParams"], RenderSettings.fog
            ? new Vector4((int)RenderSettings.fogMode, RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance)
            : default);
        if (kind == GlslPrograms.MeshProjectedShadow)
            BindTextures(program, ("mainTex", material.mainTexture), ("shadowTex", material.GetTexture(ShadowTexId)), ("falloffTex", material.GetTexture(FalloffTexId)));
        else
            BindTextures(program, ("mainTex", material.mainTexture));
        bool opaque = material.renderQueue <= WorldPass.OpaqueQueueEnd && draw.Projector is null;
        if (opaque)
            RL.Rlgl.EnableDepthMask();
        else
            RL.Rlgl.DisableDepthMask();
        if (draw.Mesh.DoubleSided)
            RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.EnableVertexArray(gpu.Vao);
        RL.Rlgl.DrawVertexArray(gpu.Offsets[draw.Submesh], gpu.Counts[draw.Submesh]);
        RL.Rlgl.DisableVertexArray();
        if (draw.Mesh.DoubleSided)
            RL.Rlgl.EnableBackfaceCulling();
        CountDraw(uint.MaxValue - 4);
    }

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
    static readonly int FalloffTexId = Shader.PropertyToID("_FalloffTex");
    static readonly int SrcTexId = Shader.PropertyToID("_SrcTex");
    static readonly int MaskTexId = Shader.PropertyToID("_MaskTex");
    static readonly int RangeId = Shader.PropertyToID("_Range");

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

    static Color Silhouette(Material m) => m.HasProperty(Color1Id) ? m.GetColor(Color1Id) : m.GetColor(ColorId);

    // Normals go through the inverse transpose of the model matrix, so scaled objects keep them at right angles.
    static Matrix4x4 NormalMatrix(Matrix4x4 model)
    {
        Matrix4x4 m = model;
        m.m03 = m.m13 = m.m23 = 0f;
        return Matrix4x4.Transpose(m.inverse);
    }

    internal override void DrawImmediate(Material? material, int pass, ImmediateVertex[] triangles)
    {
        if (triangles.Length == 0 || !EnsurePrograms())
            return;
        RL.Rlgl.DrawRenderBatchActive();
        Program program = _screenProgram!;
        ShaderProgram kind = material?.shader.Program ?? ShaderProgram.Copy;
        int screenKind = kind == ShaderProgram.ShadowTone ? GlslPrograms.ScreenShadowTone : ScreenKind(kind, pass);
        if (screenKind == GlslPrograms.ScreenShadowTone)
        {
            // The tone over a white picture with dark casters: white stays white, the casters go to the tone.
            RL.Rlgl.SetBlendFactors(1, 0x0301, 0x8006);
            RL.Rlgl.SetBlendMode(RL.BlendMode.Custom);
        }
        else
        {
            RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        }
        RL.Rlgl.EnableShader(program.Shader.Id);
        SetScreenUniforms(program, material, screenKind, material?.mainTexture, _boundWidth, _boundHeight, []);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.Viewport(0, 0, _boundWidth, _boundHeight);
        DrawQuadVertices(triangles);
        RL.Rlgl.DisableShader();
        RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
        RL.Rlgl.ActiveTextureSlot(0);
        CountDraw(uint.MaxValue - 5);
        if (_inWorld)
        {
            Rect r = _view.Viewport;
            RL.Rlgl.Viewport((int)r.x, (int)r.y, (int)r.width, (int)r.height);
            RL.Rlgl.EnableDepthTest();
        }
    }

    internal override bool BlitWithShader(Texture source, RenderTexture dest, Material? material, int pass, ReadOnlySpan<Vector2> taps)
    {
        if (!EnsurePrograms() || ReferenceEquals(source, dest))
            return false;
        RL.Rlgl.DrawRenderBatchActive();
        uint sourceId = GpuTextureOf(source);
        RL.RenderTexture2D buffer = TargetOf(dest);
        if (buffer.Id == 0 || sourceId == 0)
            return false;
        int w = dest.width, h = dest.height;
        Program program = _screenProgram!;
        int kind = material is null ? GlslPrograms.ScreenCopy : ScreenKind(material.shader.Program, pass);
        if (taps.Length > 0)
            kind = GlslPrograms.ScreenFourTap;
        RL.Rlgl.EnableFramebuffer(buffer.Id);
        RL.Rlgl.Viewport(0, 0, w, h);
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableColorBlend();
        RL.Rlgl.EnableShader(program.Shader.Id);
        SetScreenUniforms(program, material, kind, source, source.width, source.height, taps);
        DrawQuadVertices(FullScreen);
        RL.Rlgl.DisableShader();
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.EnableColorBlend();
        dest.GpuNewer = true;
        Rebind();
        CountDraw(uint.MaxValue - 6);
        return true;
    }

    sealed class GpuTarget
    {
        public RL.RenderTexture2D Buffer;
    }

    readonly List<RenderTexture> _targets = [];

    // The render texture's own framebuffer, made (cleared to transparent) on first use.
    RL.RenderTexture2D TargetOf(RenderTexture texture)
    {
        if (texture.GpuOwner == this && texture.GpuTarget is GpuTarget known)
            return known.Buffer;
        texture.GpuOwner?.FreeTarget(texture);
        RL.Rlgl.DrawRenderBatchActive();
        RL.RenderTexture2D buffer = RL.Raylib.LoadRenderTexture(texture.width, texture.height);
        if (buffer.Id == 0)
        {
            EngineLog.LogError($"Cannot create the {texture.width}x{texture.height} render texture buffer");
            return buffer;
        }
        // Sampled like uploaded pictures: bilinear and clamped at the edges (a repeating wrap on a picture whose sides
        // are not powers of two also brings the software GL down).
        RL.Raylib.SetTextureFilter(buffer.Texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(buffer.Texture, RL.TextureWrap.Clamp);
        RL.Rlgl.EnableFramebuffer(buffer.Id);
        RL.Rlgl.Viewport(0, 0, texture.width, texture.height);
        RL.Rlgl.ClearColor(0, 0, 0, 0);
        RL.Rlgl.ClearScreenBuffers();
        Rebind();
        texture.GpuTarget = new GpuTarget { Buffer = buffer };
        texture.GpuOwner = this;
        texture.GpuNewer = false;
        texture.GpuSyncedVersion = 0;
        _targets.Add(texture);
        return buffer;
    }

    // Brings the framebuffer up to the pixels when code changed them in memory since (a CPU fill or copy).
    void SyncToGpu(RenderTexture texture, RL.RenderTexture2D buffer)
    {
        if (texture.GpuNewer || texture.PixelsIfMade is not { } pixels || pixels.Version == texture.GpuSyncedVersion || !EnsurePrograms())
            return;
        RL.Rlgl.DrawRenderBatchActive();
        EnsureUploaded(pixels);
        RL.Rlgl.EnableFramebuffer(buffer.Id);
        RL.Rlgl.Viewport(0, 0, texture.width, texture.height);
        RL.Rlgl.DisableDepthTest();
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

    internal override void ReadBackTarget(RenderTexture target)
    {
        if (target.GpuOwner != this || target.GpuTarget is not GpuTarget gpu)
            return;
        RL.Rlgl.DrawRenderBatchActive();
        var image = RL.Raylib.LoadImageFromTexture(gpu.Buffer.Texture);
        try
        {
            int w = target.width, h = target.height;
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
            RL.Raylib.UnloadImage(image);
        }
    }

    internal override void FreeTarget(RenderTexture target)
    {
        if (target.GpuOwner != this)
            return;
        if (target.GpuTarget is GpuTarget gpu && !_disposed)
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Raylib.UnloadRenderTexture(gpu.Buffer);
        }
        target.GpuTarget = null;
        target.GpuOwner = null;
        target.GpuNewer = false;
        _targets.Remove(target);
    }

    static readonly ImmediateVertex[] FullScreen =
    [
        new(new Vector3(0, 0, 0), new Vector2(0, 0), Color.white),
        new(new Vector3(1, 0, 0), new Vector2(1, 0), Color.white),
        new(new Vector3(1, 1, 0), new Vector2(1, 1), Color.white),
        new(new Vector3(1, 1, 0), new Vector2(1, 1), Color.white),
        new(new Vector3(0, 1, 0), new Vector2(0, 1), Color.white),
        new(new Vector3(0, 0, 0), new Vector2(0, 0), Color.white),
    ];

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

    void SetScreenUniforms(Program program, Material? material, int kind, Texture? source, int sourceWidth, int sourceHeight, ReadOnlySpan<Vector2> taps)
    {
        SetInt(program["kind"], kind);
        SetColor(program["tint"], material?.color ?? Color.white);
        SetVec4(program["texel"], new Vector4(1f / Math.Max(1, sourceWidth), 1f / Math.Max(1, sourceHeight), sourceWidth, sourceHeight));
        SetFloat(program["time"], Time.time);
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
        int n = Math.Min(4, taps.Length);
        for (int i = 0; i < n; i++)
        {
            tapValues[i * 2] = taps[i].x;
            tapValues[i * 2 + 1] = taps[i].y;
        }
        fixed (float* t = tapValues)
            RL.Rlgl.SetUniform(program["taps"], t, (int)RL.ShaderUniformDataType.Vec2, 4);
        SetInt(program["tapCount"], n);
        BindTextures(program, ("mainTex", source), ("srcTex", material?.GetTexture(SrcTexId)), ("maskTex", material?.GetTexture(MaskTexId)));
    }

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
        var gpu = mesh.GpuData as GpuMesh;
        ReadOnlySpan<Vector3> positions = mesh.VertexSpan, normals = mesh.NormalSpan;
        ReadOnlySpan<Vector2> uv = mesh.UvSpan, uv2 = mesh.Uv2Span;
        ReadOnlySpan<Color> colors = mesh.ColorSpan;
        bool hasNormals = normals.Length == positions.Length, hasUv = uv.Length == positions.Length, hasUv2 = uv2.Length == positions.Length;
        bool hasColors = colors.Length == positions.Length;
        int total = 0;
        for (int s = 0; s < mesh.subMeshCount; s++)
            total += mesh.SubMeshSpan(s).Length;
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
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)positions.Length || (uint)b >= (uint)positions.Length || (uint)c >= (uint)positions.Length)
                    continue;
                if (!Mesh.IsFinite(positions[a]) || !Mesh.IsFinite(positions[b]) || !Mesh.IsFinite(positions[c]))
                    continue;
                Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]).normalized;
                foreach (int i in (ReadOnlySpan<int>)[a, b, c])
                {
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
            counts[s] = written - offsets[s];
        }
        int floats = written * VertexFloats;
        if (gpu is null || floats > gpu.Capacity)
        {
            if (gpu is not null)
                FreeMesh(gpu);
            else
            {
                gpu = new GpuMesh();
                _meshes.Add((new WeakReference<Mesh>(mesh), gpu));
            }
            gpu.Capacity = Math.Max(floats, VertexFloats * 3);
            gpu.Vao = RL.Rlgl.LoadVertexArray();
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
            RL.Rlgl.DisableVertexArray();
            if (gpu.Vao == 0)
            {
                EngineLog.LogError($"Cannot upload the mesh \"{mesh.name}\" to the GPU");
                return null;
            }
        }
        if (floats > 0)
        {
            fixed (float* p = data)
                RL.Rlgl.UpdateVertexBuffer(gpu.Vbo, p, floats * sizeof(float), 0);
        }
        gpu.Offsets = offsets;
        gpu.Counts = counts;
        mesh.GpuData = gpu;
        mesh.GpuVersion = mesh.version;
        return gpu;
    }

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
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            if (!_meshes[i].Mesh.TryGetTarget(out _))
            {
                FreeMesh(_meshes[i].Gpu);
                _meshes.RemoveAt(i);
            }
        }
    }

    void DisposeWorld()
    {
        foreach (var (_, gpu) in _meshes)
            FreeMesh(gpu);
        _meshes.Clear();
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
        if (_meshProgram is not null)
            RL.Raylib.UnloadShader(_meshProgram.Shader);
        if (_screenProgram is not null)
            RL.Raylib.UnloadShader(_screenProgram.Shader);
        _meshProgram = _screenProgram = null;
    }

    bool EnsurePrograms()
    {
        if (_meshProgram is not null)
            return true;
        if (_programsFailed)
            return false;
        RL.Shader mesh = RL.Raylib.LoadShaderFromMemory(GlslPrograms.MeshVertex, GlslPrograms.MeshFragment);
        RL.Shader screen = RL.Raylib.LoadShaderFromMemory(GlslPrograms.ScreenVertex, GlslPrograms.ScreenFragment);
        if (!RL.Raylib.IsShaderValid(mesh) || !RL.Raylib.IsShaderValid(screen) || mesh.Id == RL.Rlgl.GetShaderIdDefault() || screen.Id == RL.Rlgl.GetShaderIdDefault())
        {
            _programsFailed = true;
            EngineLog.LogError("The world's GLSL programs do not compile on this device; meshes are not drawn");
            return false;
        }
        _meshProgram = new Program { Shader = mesh };
        _screenProgram = new Program { Shader = screen };
        return true;
    }

    // Back to the framebuffer drawn into before a blit (the window itself outside a frame).
    void Rebind()
    {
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
