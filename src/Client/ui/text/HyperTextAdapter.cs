using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The application's rich-text plug-in: a plain adapter over the object's text component that shows the text with
/// its size, alignment and wrap settings. It keeps the link callback but ignores the material flags and reports no link.
/// </summary>
public sealed class HyperTextAdapter : IRichText
{
    private Action<string>? _onLink;
    private Text? _text;
    private Material? _faceMat;
    private Material? _staticMat;
    private bool _valid;

    /// <summary>The quad material for emoticons, loaded on first use.</summary>
    public Material? FaceMaterial => _faceMat ??= BuiltinResources.LoadMaterial("mats/QuadMat");

    /// <summary>The quad material for static images, loaded on first use.</summary>
    public Material? StaticMaterial => _staticMat ??= BuiltinResources.LoadMaterial("mats/staticQuadMat");

    public bool IsValid => _valid;

    public void init(SceneObject? go)
    {
        _valid = false;
        if (go is null)
            return;
        _text = go.GetComponent<Text>();
        _valid = _text != null;
        if (!_valid)
            EngineLog.LogError("can't have HyperText obj Name=" + go.name);
    }

    public string text
    {
        get => _valid ? _text!.text : "";
        set
        {
            if (_valid)
                _text!.text = value;
        }
    }

    public void setAlignment(int anchor)
    {
        if (_valid)
            _text!.alignment = (TextAnchor)anchor;
    }

    public void SetHorizontalWrapMode(int mode)
    {
        if (_valid)
            _text!.horizontalOverflow = (HorizontalWrapMode)mode;
    }

    public void SetVerticalWrapMode(int mode)
    {
        if (_valid)
            _text!.verticalOverflow = (VerticalWrapMode)mode;
    }

    public void setSize(float width, float height)
    {
        if (_valid)
            _text!.rectTransform.sizeDelta = new Vector2(width, height);
    }

    public float getWidth() => _valid ? _text!.rectTransform.sizeDelta.x : 0f;

    public float getHeight() => _valid ? _text!.rectTransform.sizeDelta.y : 0f;

    public float getPreferredWidth() => _valid ? _text!.preferredWidth : 0f;

    public float getPreferredHeight() => _valid ? _text!.preferredHeight : 0f;

    public void registerLinkHandle(Action<string>? handler)
    {
        if (_valid)
            _onLink = handler;
    }

    public void setIsFaceMat(bool value)
    {
    }

    public void setIsStaticeMat(bool value)
    {
    }

    public void release()
    {
        if (_valid)
        {
            _text = null;
            _faceMat = null;
            _staticMat = null;
            _onLink = null;
        }

        _valid = false;
    }

    // Would pass a clicked part's object name to the link callback; nothing in the client reports clicks here.
    internal void OnLinkClicked(SceneObject part)
    {
        try
        {
            _onLink?.Invoke(part.name);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }
}
