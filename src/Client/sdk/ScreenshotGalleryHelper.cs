using System.Collections;
using Client.Script;
using Engine;
using Engine.Rendering;
using Sdk;

namespace Client.Sdk;

/// <summary>
/// Captures of the screen or of a camera into JPEG files under "shareImg" in the persistent data path, copied into
/// the gallery's "RylTeenPatti" album and reported to the scripts (930 for a screen share, 942 for every camera
/// capture). Folder and file names from the scripts are single names under the share root, cleaning never follows a
/// link out of it, and each captured texture is let go once its save and events are done.
/// </summary>
public static class ScreenshotGalleryHelper
{
    public const string Album = "RylTeenPatti";
    public const int ScreenShareEvent = 930, CameraCaptureEvent = 942;
    public const int JpegQuality = 75;

    private static ISdkScriptSink? s_sink;

    /// <summary>Where events 930 and 942 go; set with the bridges' sink.</summary>
    public static ISdkScriptSink? Sink
    {
        get => s_sink;
        set => s_sink = value;
    }

    /// <summary>The persistent data path followed by "/".</summary>
    public static string DataRoot => Application.persistentDataPath + "/";

    /// <summary>The folder all capture folders live in.</summary>
    public static string ShareRoot => Application.persistentDataPath + "/shareImg";

    /// <summary>The screen capture: the whole screen at the end of a frame, saved, put in the gallery, then shared by platformType (3: event 930, 12: WhatsApp).</summary>
    public static IEnumerator CaptureScreen(string? folderName, string? retainFolder, string? fileName, int platformType)
    {
        if (CapturePath(folderName, fileName) is not string path || !PrepareFolder(folderName!, retainFolder))
            yield break;
        int width = Screen.width, height = Screen.height;
        if (width <= 0 || height <= 0)
        {
            EngineLog.LogError("Screen capture: the screen has no size.");
            yield break;
        }
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, false);
        yield return new WaitForEndOfFrame();
        texture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        yield return new WaitForEndOfFrame();
        texture.Apply();
        if (!WriteFile(path, texture.EncodeToJPG(JpegQuality)))
        {
            Unload(texture);
            yield break;
        }
        SaveToGallery(texture, fileName!, _ =>
        {
            if (platformType == OrvShareScript.Facebook)
            {
                byte[] again = texture.EncodeToJPG(JpegQuality);
                if (s_sink != null && again.Length > 0)
                    s_sink.Dispatch(ScreenShareEvent, Convert.ToBase64String(again), path);
            }
            else if (platformType == OrvShareScript.WhatsApp)
            {
                OrvSDKCSToLua.WechatImageShare(OrvShareScript.WhatsApp, path);
            }
        });
    }

    /// <summary>The camera capture: the camera rendered once into the rectangle's size, saved, put in the gallery and reported as event 942.</summary>
    public static IEnumerator CaptureCamera(Camera camera, Rect rect, string? folderName, string? retainFolder, string? fileName)
    {
        if (CapturePath(folderName, fileName) is not string path)
            yield break;
        int width = (int)rect.width, height = (int)rect.height;
        if (width <= 0 || height <= 0)
        {
            EngineLog.LogError("Camera capture: the picture has no size.");
            yield break;
        }
        var target = new RenderTexture(width, height, 24);
        camera.targetTexture = target;
        camera.Render();
        yield return new WaitForEndOfFrame();
        Texture2D? texture = null;
        if (!camera.IsDestroyed)
        {
            RenderTexture.active = target;
            texture = new Texture2D(width, height, TextureFormat.RGBA32, false);
            texture.ReadPixels(rect, 0, 0);
            texture.Apply();
        }
        yield return new WaitForEndOfFrame();
        if (!camera.IsDestroyed && camera.targetTexture == target)
            camera.targetTexture = null;
        if (RenderTexture.active == target)
            RenderTexture.active = null;
        target.Release();
        if (texture == null)
            yield break;
        byte[] bytes = texture.EncodeToJPG(JpegQuality);
        if (!PrepareFolder(folderName!, retainFolder) || !WriteFile(path, bytes))
        {
            Unload(texture);
            yield break;
        }
        EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "截屏了一张照片: {0}", path));
        SaveToGallery(texture, fileName!, galleryPath => s_sink?.Dispatch(CameraCaptureEvent, Convert.ToBase64String(bytes), galleryPath));
    }

    /// <summary>The capture file's path, or null (logged) when a name is not a single name.</summary>
    private static string? CapturePath(string? folderName, string? fileName)
    {
        if (!FileNames.IsOneSegment(folderName) || !FileNames.IsOneSegment(fileName))
        {
            EngineLog.LogError("Capture refused: the folder and file names must be single names under the share folder.");
            return null;
        }
        return ShareRoot + "/" + folderName + "/" + fileName + ".jpg";
    }

    /// <summary>A missing capture folder is made after the share root is cleaned; an existing one is used as it is.</summary>
    private static bool PrepareFolder(string folderName, string? retainFolder)
    {
        string folder = ShareRoot + "/" + folderName;
        if (Directory.Exists(folder))
            return true;
        try
        {
            if (Directory.Exists(ShareRoot))
            {
                CleanShareFolder(ShareRoot, retainFolder);
                EngineLog.LogWarning("存在以前文件夹,删除");
            }
            Directory.CreateDirectory(folder);
            EngineLog.LogWarning("文件夹不存在,创建");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("Capture: the capture folder cannot be made: " + e.Message);
            return false;
        }
    }

    private static bool WriteFile(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes, path + ".tmp");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("Capture: the picture cannot be written: " + e.Message);
            return false;
        }
    }

    /// <summary>Saves into the album; when the save ends the result is logged, the follow-up runs (also after a failed save) and the texture is let go.</summary>
    private static void SaveToGallery(Texture2D texture, string fileName, Action<string> then)
    {
        SdkServices.Gallery.SaveImageToGallery(texture, Album, fileName + ".jpg", (ok, galleryPath) => MainThreadContext.Run(() =>
        {
            try
            {
                EngineLog.Log("Media save result: " + (ok ? "True" : "False") + " " + galleryPath);
                then(galleryPath);
            }
            finally
            {
                Unload(texture);
            }
        }));
    }

    /// <summary>Frees the texture's GPU copy; nothing else holds it once the routine ends.</summary>
    private static void Unload(Texture2D texture) => (EngineLoop.Host as IRenderBackend)?.UnloadTexture(texture);

    /// <summary>
    /// Removes every subfolder but retainFolder and every loose file of the folder, and keeps the folder. A link is
    /// removed as a link: what it points to is never entered.
    /// </summary>
    public static void CleanShareFolder(string folder, string? retainFolder)
    {
        if (!Directory.Exists(folder))
            return;
        foreach (string sub in Directory.GetDirectories(folder))
        {
            if (Path.GetFileName(sub) != retainFolder)
                DeleteTree(sub);
        }
        foreach (string file in Directory.GetFiles(folder))
            DeleteFile(file);
        EngineLog.Log("删除文件夹:" + Path.GetFullPath(folder) + "__over");
    }

    /// <summary>Deletes the folder with everything in it; a link (to a folder or a file) is deleted itself, never followed.</summary>
    public static void DeleteTree(string folder)
    {
        var info = new DirectoryInfo(folder);
        if (!info.Exists)
            return;
        if (info.LinkTarget != null)
        {
            info.Delete();
            return;
        }
        foreach (string sub in Directory.GetDirectories(folder))
            DeleteTree(sub);
        foreach (string file in Directory.GetFiles(folder))
            DeleteFile(file);
        EngineLog.Log("删除文件夹:" + Path.GetFullPath(folder) + "__over");
        Directory.Delete(folder);
    }

    private static void DeleteFile(string file)
    {
        File.Delete(file);
        EngineLog.Log("删除文件:" + Path.GetFullPath(file) + "__over");
    }

    internal static void ResetForTests() => s_sink = null;
}
