using Engine;
using Engine.UI;

namespace Client.Update;

/// <summary>Runs one click action when its object is clicked (a press and release on it).</summary>
public sealed class LoadingClickRelay : Behaviour, IPointerClickHandler
{
    /// <summary>The action a click runs, or null.</summary>
    public Action? onClick;

    /// <summary>Sets the click action of the object's relay, adding the relay when missing.</summary>
    public static void Set(SceneObject obj, Action action) => obj.GetOrAddComponent<LoadingClickRelay>().onClick = action;

    public void OnPointerClick(PointerEventData eventData)
    {
        try
        {
            onClick?.Invoke();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }
}
