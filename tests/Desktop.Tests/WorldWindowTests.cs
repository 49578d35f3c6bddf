using Engine;
using Engine.Rendering;

namespace Desktop.Tests;

/// <summary>The 3D world drawn in a real window: handedness, depth, culling, two cameras, an image effect and the projected shadow.</summary>
[Collection("Window")]
public sealed class WorldWindowTests : IDisposable
{
    const int Width = 800, Height = 600;
    const int Ground = 10, Role = 9, Overlay = 5;

    static readonly Color32 Background = new(20, 20, 40, 255);

    public WorldWindowTests() => EngineRuntime.ResetForTests();

    public void Dispose() => EngineRuntime.ResetForTests();

    static RaylibWindowBackend Open(string title)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window test needs a display: run it through ./test.sh, which starts xvfb-run when there is none");
        var window = new RaylibWindowBackend(Width, Height, title) { ClearColor = Background };
        EngineLoop.Host = window;
        EngineLoop.Clock = new ManualClock();
        return window;
    }

    static Texture2D Shot(RaylibWindowBackend window, string name)
    {
        for (int i = 0; i < 3; i++)
            EngineLoop.Step();
        string shot = Path.Combine(AppContext.BaseDirectory, "screenshots", name);
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        Assert.True(window.SaveScreenshot(shot));
        return Texture2D.FromImageBytes(File.ReadAllBytes(shot))!;
    }

    // A pixel by its place on the screen: x from the left, y from the bottom (as screen points are).
    static Color32 At(Texture2D frame, Vector3 screen) => frame.GetPixel32((int)screen.x, (int)screen.y);

    static bool Near(Color32 a, Color32 b, int tolerance = 30) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    static float Light(Color32 c) => (c.r + c.g + c.b) / 3f;

    static Material Unlit(Color color) => new(Shader.Find("Unlit/Color")!) { color = color };

    static Material Lit(Color color) => new(Shader.Find("Diffuse")!) { color = color };

    // A box of the given size, each face wound clockwise as seen from outside, with flat normals.
    static Mesh Box(Vector3 size)
    {
        var mesh = new Mesh { name = "box" };
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        Vector3 h = size * 0.5f;
        foreach (Vector3 n in new[] { Vector3.right, Vector3.left, Vector3.up, Vector3.down, Vector3.forward, Vector3.back })
        {
            Vector3 u = Mathf.Abs(n.y) > 0.5f ? Vector3.right : Vector3.up;
            Vector3 v = Vector3.Cross(n, u);
            int start = vertices.Count;
            foreach (var (a, b) in new[] { (-1, -1), (-1, 1), (1, 1), (1, -1) })
                vertices.Add(Vector3.Scale(n + u * a + v * b, h));
            triangles.AddRange([start, start + 1, start + 2, start + 2, start + 3, start]);
        }
        mesh.vertices = [.. vertices];
        mesh.triangles = [.. triangles];
        // Faces wound the other way (their normals point inward) are turned around.
        mesh.RecalculateNormals();
        Vector3[] normals = mesh.normals;
        int[] tris = mesh.triangles;
        for (int f = 0; f < 6; f++)
        {
            if (Vector3.Dot(normals[f * 4], vertices[f * 4]) < 0f)
            {
                for (int t = f * 6; t < f * 6 + 6; t += 3)
                    (tris[t + 1], tris[t + 2]) = (tris[t + 2], tris[t + 1]);
            }
        }
        mesh.triangles = tris;
        mesh.RecalculateNormals();
        return mesh;
    }

    // A flat quad in the x-z plane facing up (clockwise seen from above), or facing down.
    static Mesh Floor(float size, bool up = true)
    {
        var mesh = new Mesh { name = "floor" };
        float s = size * 0.5f;
        mesh.vertices = [new(-s, 0, -s), new(-s, 0, s), new(s, 0, s), new(s, 0, -s)];
        mesh.uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.triangles = up ? [0, 1, 2, 2, 3, 0] : [0, 2, 1, 2, 0, 3];
        mesh.RecalculateNormals();
        return mesh;
    }

    // A quad in the x-y plane facing -z (toward a camera looking along +z), or facing +z.
    static Mesh Panel(bool towardCamera)
    {
        var mesh = new Mesh { name = "panel" };
        mesh.vertices = [new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)];
        mesh.triangles = towardCamera ? [0, 1, 2, 2, 3, 0] : [0, 2, 1, 0, 3, 2];
        return mesh;
    }

    static MeshRenderer Add(string name, Mesh mesh, Material material, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name) { layer = layer };
        obj.transform.position = position;
        obj.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    [Fact]
    public void LeftStaysLeftUpStaysUpAndOnlyFrontFacesShow()
    {
        using RaylibWindowBackend window = Open("World handedness");
        Camera camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0, 0, 0, 1);

        Add("red on the left", Box(Vector3.one), Unlit(Color.red), new Vector3(-3, 0, 0));
        Add("blue on the right", Box(Vector3.one), Unlit(Color.blue), new Vector3(3, 0, 0));
        Add("green above", Box(Vector3.one), Unlit(Color.green), new Vector3(0, 2.5f, 0));
        Add("front panel", Panel(towardCamera: true), Unlit(Color.white), new Vector3(-3, -2.5f, 0));
        Add("back panel", Panel(towardCamera: false), Unlit(Color.white), new Vector3(3, -2.5f, 0));
        // Depth: a yellow box in front of a magenta one at the middle hides it.
        Add("behind", Box(new Vector3(2.5f, 2.5f, 2.5f)), Unlit(Color.magenta), new Vector3(0, 0, 3));
        Add("in front", Box(Vector3.one), Unlit(Color.yellow), new Vector3(0, 0, 0));

        Texture2D frame = Shot(window, "world-handedness.png");

        Assert.True(Near(At(frame, camera.WorldToScreenPoint(new Vector3(-3, 0, 0))), new Color32(255, 0, 0, 255)));
        Assert.True(Near(At(frame, camera.WorldToScreenPoint(new Vector3(3, 0, 0))), new Color32(0, 0, 255, 255)));
        Assert.True(camera.WorldToScreenPoint(new Vector3(-3, 0, 0)).x < Width / 2f);
        Assert.True(Near(At(frame, camera.WorldToScreenPoint(new Vector3(0, 2.5f, 0))), new Color32(0, 255, 0, 255)));
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 2.5f, 0)).y > Height / 2f);
        Assert.True(Near(At(frame, camera.WorldToScreenPoint(new Vector3(-3, -2.5f, 0))), new Color32(255, 255, 255, 255)));
        Assert.True(Near(At(frame, camera.WorldToScreenPoint(new Vector3(3, -2.5f, 0))), new Color32(0, 0, 0, 255)));
        Assert.True(Near(At(frame, camera.WorldToScreenPoint(Vector3.zero)), new Color32(255, 255, 0, 255)));
        Assert.True(Near(At(frame, camera.WorldToScreenPoint(new Vector3(1f, 0f, 1.75f))), new Color32(255, 0, 255, 255)));
    }

    /// <summary>The shadow camera's tone pass, drawn over its picture after it renders (as a shadow component does).</summary>
    sealed class ShadowTone : Behaviour
    {
        public Material? Tone;

        void OnPostRender()
        {
            if (Tone is null)
                return;
            Tone.color = new Color(0.45f, 0.45f, 0.45f, 0.45f);
            GL.PushMatrix();
            GL.LoadOrtho();
            for (int pass = 0; pass < Tone.passCount; pass++)
            {
                Tone.SetPass(pass);
                GL.Begin(GL.QUADS);
                GL.TexCoord2(0, 0);
                GL.Vertex3(0, 0, -99.99f);
                GL.TexCoord2(1, 0);
                GL.Vertex3(1, 0, -99.99f);
                GL.TexCoord2(1, 1);
                GL.Vertex3(1, 1, -99.99f);
                GL.TexCoord2(0, 1);
                GL.Vertex3(0, 1, -99.99f);
                GL.End();
            }
            GL.PopMatrix();
        }
    }

    /// <summary>A fade image effect on the camera: the picture at <see cref="Range"/> of its brightness.</summary>
    sealed class Fade : Behaviour
    {
        public float Range = 0.6f;
        Material? _material;

        void OnRenderImage(RenderTexture source, RenderTexture destination)
        {
            _material ??= new Material(Shader.Find("zt/camera/simplefade")!);
            _material.SetFloat("_Range", Range);
            Graphics.Blit(source, destination, _material);
        }
    }

    [Fact]
    public void TwoCamerasAnImageEffectAndAProjectedShadowDrawTheTable()
    {
        using RaylibWindowBackend window = Open("World scene");
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.5f, 1f);

        // The table: a grey floor (unlit, so its colour is known), a lit box casting the shadow, and a card bent by
        // its blend shape.
        Add("floor", Floor(20f), Unlit(new Color(0.8f, 0.8f, 0.8f, 1f)), Vector3.zero, Ground);
        Add("box", Box(new Vector3(1, 1, 1)), Lit(new Color(0.9f, 0.2f, 0.2f, 1f)), new Vector3(0, 0.5f, 0), Role);
        var card = new SceneObject("card") { layer = Role };
        card.transform.position = new Vector3(-3, 0.05f, -1);
        var skinned = card.AddComponent<SkinnedMeshRenderer>();
        Mesh cardMesh = Floor(1.5f);
        var bend = new Vector3[4];
        bend[1] = bend[2] = new Vector3(0, 0.8f, 0);
        cardMesh.AddBlendShapeFrame("bend", 100f, bend, null, null);
        skinned.sharedMesh = cardMesh;
        skinned.SetBlendShapeWeight(0, 60f);
        skinned.sharedMaterial = Lit(new Color(0.2f, 0.4f, 0.9f, 1f));

        // The shadow: a camera looking at the box from the upper left renders the casters over white into a
        // picture, its tone pass darkens them, and a projector at the same place throws the picture onto the floor.
        var shadowRig = new SceneObject("ChildCamProjector");
        shadowRig.transform.position = new Vector3(-6, 4, 0);
        shadowRig.transform.LookAt(new Vector3(0, 0.5f, 0));
        Camera shadowCamera = shadowRig.AddComponent<Camera>();
        shadowCamera.orthographic = true;
        shadowCamera.orthographicSize = 3f;
        shadowCamera.aspect = 1f;
        shadowCamera.nearClipPlane = 1f;
        shadowCamera.farClipPlane = 20f;
        shadowCamera.clearFlags = CameraClearFlags.SolidColor;
        shadowCamera.backgroundColor = new Color(1, 1, 1, 0);
        shadowCamera.cullingMask = 1 << Role;
        RenderTexture shadowImage = RenderTexture.GetTemporary(512, 512, 16, RenderTextureFormat.ARGB32);
        shadowCamera.targetTexture = shadowImage;
        shadowRig.AddComponent<ShadowTone>().Tone = new Material(Shader.Find("Shadow/ShadowMat")!);
        var projector = shadowRig.AddComponent<Projector>();
        projector.orthographic = true;
        projector.orthographicSize = 3f;
        projector.nearClipPlane = 1f;
        projector.farClipPlane = 20f;
        projector.ignoreLayers = ~(1 << Ground);
        var shadowMaterial = new Material(Shader.Find("Shadow/Shadow_0")!);
        shadowMaterial.SetTexture("_ShadowTex", shadowImage);
        var white = new Texture2D(4, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                white.SetPixel(x, y, Color.white);
        white.Apply();
        shadowMaterial.SetTexture("_FalloffTex", white);
        projector.material = shadowMaterial;

        // The table camera with the fade effect, and an overlay camera above it that clears only depth and draws the
        // overlay layer (a yellow box) without the effect.
        var eye = new SceneObject("Main Camera") { tag = "MainCamera" };
        eye.transform.position = new Vector3(0, 6, -9);
        eye.transform.LookAt(Vector3.zero);
        Camera main = eye.AddComponent<Camera>();
        main.clearFlags = CameraClearFlags.SolidColor;
        main.backgroundColor = new Color(0.1f, 0.1f, 0.3f, 1f);
        main.cullingMask = ~(1 << Overlay);
        Fade fade = eye.AddComponent<Fade>();
        var overlayEye = new SceneObject("Camera2D");
        overlayEye.transform.SetParent(eye.transform, false);
        Camera overlay = overlayEye.AddComponent<Camera>();
        overlay.depth = 1;
        overlay.clearFlags = CameraClearFlags.Depth;
        overlay.cullingMask = 1 << Overlay;
        Add("badge", Box(new Vector3(0.6f, 0.6f, 0.6f)), Unlit(Color.yellow), new Vector3(3.5f, 2.5f, 0), Overlay);

        Texture2D frame = Shot(window, "world-scene.png");

        // The light comes from the upper left, so the box's shadow lies on the floor to its right (the floor seen
        // there, past the box's right face), and not in front of it.
        Color32 shadowed = At(frame, main.WorldToScreenPoint(new Vector3(1.3f, 0, 0)));
        Color32 plain = At(frame, main.WorldToScreenPoint(new Vector3(-2, 0, -2)));
        // The floor is 0.8 grey faded to 0.6 of it: about 122.
        Assert.True(Math.Abs(Light(plain) - 0.8f * 0.6f * 255f) < 15f, $"plain floor {plain}");
        Assert.True(Light(shadowed) < Light(plain) - 20f, $"shadowed {shadowed} is not darker than the floor {plain}");
        // The lit box is red, faded.
        Color32 box = At(frame, main.WorldToScreenPoint(new Vector3(0, 0.5f, -0.5f)));
        Assert.True(box.r > box.g + 30 && box.r > box.b + 30, $"box {box}");
        // The overlay camera's badge is drawn after the effect, so at full yellow.
        Assert.True(Near(At(frame, overlay.WorldToScreenPoint(new Vector3(3.5f, 2.5f, 0))), new Color32(255, 255, 0, 255)));
        // The shadow picture holds the box's silhouette in its middle over white, in the tone (0.45) whatever the
        // red box's own colour: the tone darkens by the casters' coverage.
        RenderTexture.active = shadowImage;
        var picture = new Texture2D(512, 512);
        picture.ReadPixels(new Rect(0, 0, 512, 512), 0, 0);
        RenderTexture.active = null;
        Color32 silhouette = picture.GetPixel32(256, 256);
        Assert.True(Math.Abs(silhouette.r - 0.45f * 255f) < 8f && Math.Abs(silhouette.g - silhouette.r) < 4 && Math.Abs(silhouette.b - silhouette.r) < 4,
            silhouette.ToString());
        Assert.True(Light(picture.GetPixel32(10, 10)) > 250f, picture.GetPixel32(10, 10).ToString());

        fade.Range = 1f;
        Texture2D bright = Shot(window, "world-scene-unfaded.png");
        Assert.True(Light(At(bright, main.WorldToScreenPoint(new Vector3(-2, 0, -2)))) > Light(plain) + 50f);
        RenderTexture.ReleaseTemporary(shadowImage);
    }

    /// <summary>A grey image effect.</summary>
    sealed class Gray : Behaviour
    {
        Material? _material;

        void OnRenderImage(RenderTexture source, RenderTexture destination) =>
            Graphics.Blit(source, destination, _material ??= new Material(Shader.Find("Hidden/ImageEffects/Gray")!));
    }

    static Texture2D Solid(int width, int height, Func<int, int, Color> colour)
    {
        var t = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                t.SetPixel(x, y, colour(x, y));
        t.Apply();
        return t;
    }

    static Texture2D Pixels(RenderTexture rt)
    {
        RenderTexture.active = rt;
        var picture = new Texture2D(rt.width, rt.height);
        picture.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
        RenderTexture.active = null;
        return picture;
    }

    [Fact]
    public void TheImageEffectShadersRunOnTheGpu()
    {
        using RaylibWindowBackend window = Open("World image effects");
        Camera camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0, 0, 0, 1);
        camera.sceneObject.AddComponent<Gray>();
        Add("red", Box(new Vector3(3, 3, 3)), Unlit(Color.red), new Vector3(-3, 0, 0));

        Texture2D frame = Shot(window, "world-gray.png");
        Color32 grey = At(frame, camera.WorldToScreenPoint(new Vector3(-3, 0, 0)));
        Assert.True(Near(grey, new Color32(76, 76, 76, 255), 8), grey.ToString());

        // Four taps at one pixel either side of a black-to-white step blur it.
        Texture2D step = Solid(8, 1, (x, _) => x < 4 ? Color.black : Color.white);
        var blurred = new RenderTexture(8, 1, 0);
        Graphics.BlitMultiTap(step, blurred, new Material(Shader.Find("Hidden/ImageEffects/Simpleblur")!),
            new Vector2(-1, -1), new Vector2(-1, 1), new Vector2(1, 1), new Vector2(1, -1));
        Texture2D b = Pixels(blurred);
        Assert.True(b.GetPixel32(0, 0).r < 20 && b.GetPixel32(7, 0).r > 235, $"{b.GetPixel32(0, 0)} {b.GetPixel32(7, 0)}");
        Assert.InRange(b.GetPixel32(3, 0).r, 60, 200);

        // The blur mix takes the blurred picture where the mask is white and the sharp one where it is black.
        var final = new Material(Shader.Find("Hidden/ImageEffects/BlurFinal")!);
        final.SetTexture("_SrcTex", Solid(4, 4, (_, _) => Color.blue));
        final.SetTexture("_MaskTex", Solid(4, 4, (x, _) => x < 2 ? Color.black : Color.white));
        var mixed = new RenderTexture(4, 4, 0);
        Graphics.Blit(Solid(4, 4, (_, _) => Color.red), mixed, final);
        Texture2D m = Pixels(mixed);
        Assert.True(Near(m.GetPixel32(0, 1), new Color32(255, 0, 0, 255)), m.GetPixel32(0, 1).ToString());
        Assert.True(Near(m.GetPixel32(3, 1), new Color32(0, 0, 255, 255)), m.GetPixel32(3, 1).ToString());
    }

    [Fact]
    public void MaterialPropertiesAndFogReachTheMeshShader()
    {
        using RaylibWindowBackend window = Open("World material properties");
        Camera camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -10);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0, 0, 1, 1);

        Material Plain(Color c) => new(Shader.Find("Unlit/Texture")!) { color = c };
        Material alpha = Plain(Color.white);
        alpha.SetFloat("_Alpha", 0.5f);
        Material hit = Plain(Color.black);
        hit.SetColor("_HitColor", new Color(1, 0, 0, 1));
        Material gone = Plain(Color.white);
        gone.SetFloat("_Amount", 1.01f);
        Material tinted = Plain(new Color(1, 1, 1, 1));
        tinted.SetColor("_TintColor", new Color(0, 1, 0, 1));
        // The alpha box is drawn after the opaque ones, over the blue background.
        alpha.renderQueue = 3000;
        Add("alpha", Box(Vector3.one), alpha, new Vector3(-3, 1.5f, 0));
        Add("hit", Box(Vector3.one), hit, new Vector3(0, 1.5f, 0));
        Add("dissolved", Box(Vector3.one), gone, new Vector3(3, 1.5f, 0));
        Add("tinted", Box(Vector3.one), tinted, new Vector3(-3, -1.5f, 0));
        Add("far", Box(Vector3.one), Plain(Color.black), new Vector3(3, -1.5f, 40));

        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(1, 1, 0, 1);
        RenderSettings.fogStartDistance = 20f;
        RenderSettings.fogEndDistance = 30f;

        Texture2D frame = Shot(window, "world-materials.png");
        Color32 Seen(Vector3 p) => At(frame, camera.WorldToScreenPoint(p));
        Assert.True(Near(Seen(new Vector3(-3, 1.5f, 0)), new Color32(128, 128, 255, 255)), Seen(new Vector3(-3, 1.5f, 0)).ToString());
        Assert.True(Near(Seen(new Vector3(0, 1.5f, 0)), new Color32(255, 0, 0, 255)), Seen(new Vector3(0, 1.5f, 0)).ToString());
        Assert.True(Near(Seen(new Vector3(3, 1.5f, 0)), new Color32(0, 0, 255, 255)), Seen(new Vector3(3, 1.5f, 0)).ToString());
        Assert.True(Near(Seen(new Vector3(-3, -1.5f, 0)), new Color32(0, 255, 0, 255)), Seen(new Vector3(-3, -1.5f, 0)).ToString());
        // 50 away, past the fog's end: a black box shows as the fog colour.
        Assert.True(Near(Seen(new Vector3(3, -1.5f, 40)), new Color32(255, 255, 0, 255)), Seen(new Vector3(3, -1.5f, 40)).ToString());
    }
}
