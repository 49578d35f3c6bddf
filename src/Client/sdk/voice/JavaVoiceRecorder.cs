using Engine;
using Sdk;

namespace YVoice;

/// <summary>The host application's Java recorder ("record.RYLRecorder") on Android, behind the recorder seam.</summary>
public sealed class JavaVoiceRecorder(AndroidJavaObject recorder) : IVoiceRecorder
{
    public const string RecorderClass = "record.RYLRecorder";

    /// <summary>The Java object, or null (and the error line) when the host application has no recorder.</summary>
    public static JavaVoiceRecorder? Create()
    {
        try
        {
            return new JavaVoiceRecorder(new AndroidJavaObject(Client.Sdk.OrvShareScript.HostClassName(RecorderClass)));
        }
        catch (AndroidJavaException)
        {
            EngineLog.LogError("RaoRecorder java init faild");
            return null;
        }
    }

    /// <inheritdoc/>
    public void StartRecord() => Try("startRecord", () => recorder.Call("startRecord"));

    /// <inheritdoc/>
    public string? EndRecord()
    {
        string? text = null;
        Try("endRecord", () => text = recorder.Call<string>("endRecord"));
        return text;
    }

    /// <inheritdoc/>
    public bool PlayVoiceData(string base64, Action onFinished)
    {
        var proxy = new TestCallback { onCallback = _ => onFinished() };
        return Try("playVoiceData", () => recorder.Call("playVoiceData", base64, proxy));
    }

    /// <inheritdoc/>
    public void DestroyRecorder() => Try("destroyRecorder", () => recorder.Call("destroyRecorder"));

    /// <summary>A failing recorder call is logged and counts as not done (nothing recorded, nothing played).</summary>
    private static bool Try(string method, Action call)
    {
        try
        {
            call();
            return true;
        }
        catch (AndroidJavaException e)
        {
            EngineLog.LogError("RaoRecorder " + method + " failed: " + e.Message);
            return false;
        }
    }
}
