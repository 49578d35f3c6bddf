using System.Globalization;
using Client.Foundation;
using Engine;
using Engine.Rendering;

namespace Client.App;

/// <summary>
/// The developer screenshot tool, placed on a camera: a "Shot" button renders the camera into a
/// <see cref="width"/> x <see cref="height"/> picture and saves it as a PNG in the "screenshot" folder beside the
/// app's data folder; every picture the camera renders passes through the "zt/tool/Screenshot" shader.
/// </summary>
public sealed class SaveToPng : Behaviour
{
    public const string ShaderName = "zt/tool/Screenshot";
    public const string ShotText = "Shot";

    public Camera? c;
    public int width = 1024;
    public int height = 1024;
    public Shader? outShader;

    private Material? _material;

    /// <summary>The folder the shots go to: "screenshot" beside the app's data folder.</summary>
    public static string Folder => Application.dataPath + "/../screenshot";

    /// <summary>
    /// A shot's file name: the date in a fixed file-safe form (year-month-day), a blank and the seconds since the Unix
    /// epoch, so no culture's date text can put a separator or a colon into the name.
    /// </summary>
    public static string FileName(DateTime now) =>
        now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + " " + CommonUtil.ToUnixSeconds(now).ToString(CultureInfo.InvariantCulture);

    // The shot shader copies the camera's picture as it is; registering it here makes it findable by name.
    private void Awake() => Shader.Register(ShaderName);

    private void Start()
    {
        outShader = Shader.Find(ShaderName);
        if (c != null)
        {
            c.clearFlags = CameraClearFlags.SolidColor;
            c.backgroundColor = new Color(0f, 0f, 0f, 0f);
        }
    }

    private void OnGUI()
    {
        if (GUILayout.Button(ShotText) && c != null)
            Shoot();
    }

    /// <summary>Renders the camera into a temporary picture and saves it; false when the file cannot be written.</summary>
    internal bool Shoot()
    {
        Camera camera = c ?? throw new InvalidOperationException("The screenshot tool has no camera");
        RenderTexture rt = RenderTexture.GetTemporary(width, height, 32, RenderTextureFormat.ARGB32);
        try
        {
            camera.targetTexture = rt;
            camera.Render();
            return SaveRenderTextureToPNG(rt, Folder, FileName(DateTime.Now));
        }
        finally
        {
            RenderTexture.ReleaseTemporary(rt);
            camera.targetTexture = null;
        }
    }

    // Every rendered picture of the camera goes through the shot shader when there is one.
    private void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (outShader != null)
            Graphics.Blit(source, destination, _material ??= new Material(outShader));
        else
            Graphics.Blit(source, destination);
    }

    /// <summary>
    /// Saves the render texture's pixels as folder/name.png (the folder is made when missing, an existing file is
    /// replaced through a temporary file and a rename). The active render texture is restored afterwards. False,
    /// with a logged error, when the file cannot be written.
    /// </summary>
    public static bool SaveRenderTextureToPNG(RenderTexture rt, string folder, string name)
    {
        ArgumentNullException.ThrowIfNull(rt);
        RenderTexture? previous = RenderTexture.active;
        RenderTexture.active = rt;
        string path = folder + "/" + name + ".png";
        try
        {
            var png = new Texture2D(rt.width, rt.height, TextureFormat.ARGB32, false);
            png.ReadPixels(new Rect(0, 0, rt.width, rt.height), 0, 0);
            byte[] bytes = png.EncodeToPNG();
            Directory.CreateDirectory(folder);
            FileHelper.WriteBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.LogError("Cannot save the screenshot " + path + ": " + e.Message);
            return false;
        }
        finally
        {
            RenderTexture.active = previous;
        }
    }

    /// <summary>Copies the texture through a material of the shader into a temporary picture of its size and saves that.</summary>
    public static bool SaveRenderTextureToPNG(Texture texture, Shader shader, string folder, string name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(shader);
        RenderTexture temp = RenderTexture.GetTemporary(texture.width, texture.height, 0, RenderTextureFormat.ARGB32);
        try
        {
            Graphics.Blit(texture, temp, new Material(shader));
            return SaveRenderTextureToPNG(temp, folder, name);
        }
        finally
        {
            RenderTexture.ReleaseTemporary(temp);
        }
    }
}
