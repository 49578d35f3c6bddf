/*
 * Forwards text, size, alignment, wrap and material calls to the plug-in fetched by init, which
 * create runs and which must precede those calls. Links travel the other way, from the plug-in
 * through _ownHandler to the callback that scripts register. After release, init has to run again
 * before further forwarding.
 */
using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>The scripts' rich-text facade over the rich-text plug-in that the plug-in factory gives for its object.</summary>
public class OrvRichTextTool : UIBehaviour
{
    private Action<string>? _onLink;
    private IRichText? _plugin;
    private readonly Action<string> _ownHandler;

    public OrvRichTextTool()
    {
        _ownHandler = OnLink;
    }

    public static OrvRichTextTool create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        // A widget already on the object is reused and keeps its registered callback, though init
        // fetches the plug-in anew.
        var widget = go.GetComponent<OrvRichTextTool>() ?? go.AddComponent<OrvRichTextTool>();
        widget.init();
        return widget;
    }

    /// <summary>Takes the plug-in from the factory and gives it the widget's own link handler.</summary>
    public void init()
    {
        _plugin = UIPluginFactory.GetRichText(gameObject);
        Plugin().registerLinkHandle(_ownHandler);
    }

    /// <summary>
    /// Throws before init, after release, or when the factory gave null; init itself goes through
    /// here, so a missing plug-in fails there.
    /// </summary>
    private IRichText Plugin() =>
        _plugin ?? throw new InvalidOperationException("OrvRichTextTool on " + gameObject.name + " has no rich-text plug-in");

    /// <summary>
    /// Kept in the widget, so it can be set before init or swapped later without touching the
    /// plug-in; null silences links.
    /// </summary>
    public void registerLinkHandle(Action<string>? handler) => _onLink = handler;

    private void OnLink(string link)
    {
        // An exception from the script's callback is logged and does not reach the caller that
        // raised the link.
        try
        {
            _onLink?.Invoke(link);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    public string text
    {
        get => Plugin().text;
        set => Plugin().text = value;
    }

    public void setSize(float width, float height) => Plugin().setSize(width, height);

    public float getWidth() => Plugin().getWidth();

    public float getHeight() => Plugin().getHeight();

    public float getPreferredWidth() => Plugin().getPreferredWidth();

    public float getPreferredHeight() => Plugin().getPreferredHeight();

    public void setAlignment(int anchor) => Plugin().setAlignment(anchor);

    public void SetHorizontalWrapMode(int mode) => Plugin().SetHorizontalWrapMode(mode);

    public void SetVerticalWrapMode(int mode) => Plugin().SetVerticalWrapMode(mode);

    public void setIsFaceMat(bool value) => Plugin().setIsFaceMat(value);

    public void setIsStaticeMat(bool value) => Plugin().setIsStaticeMat(value);

    public void release()
    {
        // The null check lets OnDestroy repeat an explicit release, or run without init, without
        // throwing.
        _plugin?.release();
        _onLink = null;
        _plugin = null;
    }

    /// <summary>Passes a clicked link to the script's callback, as the plug-in would.</summary>
    internal void RaiseLink(string link) => _ownHandler(link);

    private void OnDestroy() => release();
}
