using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// On its first frame, sets the canvas scaler beside it to match width on screens narrower than 16:9 and height
/// otherwise; once, not again when the screen changes.
/// </summary>
public class UICanvasScaler : Behaviour
{
    private const float DesignRatio = 1.7777778f;

    /// <summary>The object's component, added when missing.</summary>
    public static UICanvasScaler Get(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<UICanvasScaler>() ?? go.AddComponent<UICanvasScaler>();
    }

    private void Start()
    {
        CanvasScaler? scaler = GetComponent<CanvasScaler>();
        if (scaler is null)
        {
            EngineLog.LogError("UICanvasScaler on " + name + " finds no CanvasScaler on its object.");
            return;
        }
        float ratio = (float)Screen.width / Screen.height;
        scaler.matchWidthOrHeight = ratio < DesignRatio ? 0f : 1f;
    }
}
