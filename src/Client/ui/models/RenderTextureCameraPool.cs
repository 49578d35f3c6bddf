using Engine;
using Engine.Rendering;

namespace OrvUI;

/// <summary>
/// The render-texture cameras of the UI model views: a free camera is handed out (or a new one made, far from the
/// others), taken back when a view lets it go, and free cameras are destroyed by the periodic clean-up. Every camera
/// object survives scene changes.
/// </summary>
public static class RenderTextureCameraPool
{
    private const string TemplatePath = "prefab/uiModelCamera";

    private static int s_step = 100;
    private static int s_offset = 2000;
    private static int s_nextId = 1;
    private static readonly List<RenderTextureCamera> s_cameras = [];
    private static readonly List<RenderTextureCamera> s_scratch = [];

    /// <summary>Every live pooled camera, in creation order.</summary>
    public static IReadOnlyList<RenderTextureCamera> Cameras => s_cameras;

    /// <summary>A free camera (enabled), or a new one; it gets a new id. Never null.</summary>
    public static RenderTextureCamera getCamera()
    {
        RenderTextureCamera? camera = findFree();
        if (camera != null)
        {
            camera.setCamerEnable(true);
        }
        else
        {
            camera = createCamera();
            s_cameras.Add(camera);
        }
        camera.GUID = s_nextId++;
        return camera;
    }

    /// <summary>Takes a camera back: reset and marked free. A camera the pool does not hold is ignored.</summary>
    public static void recycle(RenderTextureCamera? camera)
    {
        if (camera is null || !s_cameras.Contains(camera))
            return;
        camera.reset();
        camera.GUID = -1;
    }

    public static void remove(RenderTextureCamera? camera)
    {
        if (camera is not null)
            s_cameras.Remove(camera);
    }

    /// <summary>Destroys the free cameras, always keeping at least one camera.</summary>
    public static void destroyIdleCameras()
    {
        if (s_cameras.Count < 2)
            return;
        foreach (RenderTextureCamera camera in s_cameras)
        {
            if (camera.GUID == -1)
                s_scratch.Add(camera);
        }
        foreach (RenderTextureCamera camera in s_scratch)
            destroyCamera(camera);
        s_scratch.Clear();
    }

    public static RenderTextureCamera? findFree()
    {
        foreach (RenderTextureCamera camera in s_cameras)
        {
            if (camera.GUID == -1)
                return camera;
        }
        return null;
    }

    /// <summary>A new camera object from the built-in template (or built in code), placed, kept and initialised.</summary>
    public static RenderTextureCamera createCamera()
    {
        SceneObject obj;
        if (BuiltinResources.LoadPrefab(TemplatePath) is { } template)
        {
            obj = EngineObject.Instantiate(template);
            obj.name = "UIModelCamera";
        }
        else
        {
            obj = buildCameraObject();
        }
        obj.transform.position = nextPosition();
        EngineObject.DontDestroyOnLoad(obj);
        var camera = obj.AddComponent<RenderTextureCamera>();
        camera.init();
        return camera;
    }

    /// <summary>A camera that clears to transparent black, with a "Root" ten units in front of it.</summary>
    public static SceneObject buildCameraObject()
    {
        var obj = new SceneObject("UIModelCamera");
        var camera = obj.AddComponent<Camera>();
        camera.depth = -10f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.farClipPlane = 100f;
        var root = new SceneObject("Root");
        root.transform.SetParent(obj.transform, false);
        root.transform.localPosition = new Vector3(0f, 0f, 10f);
        return obj;
    }

    /// <summary>Removes and destroys the camera, unless it is the only one in the pool.</summary>
    public static void destroyCamera(RenderTextureCamera camera)
    {
        if (s_cameras.Count == 1)
            return;
        s_cameras.Remove(camera);
        EngineObject.Destroy(camera.sceneObject);
    }

    public static Vector3 nextPosition()
    {
        s_offset += s_step;
        return new Vector3(s_offset, s_offset, s_offset);
    }

    /// <summary>Forgets every camera and starts the ids and places again, for tests.</summary>
    public static void ResetForTests()
    {
        s_cameras.Clear();
        s_scratch.Clear();
        s_step = 100;
        s_offset = 2000;
        s_nextId = 1;
    }
}
