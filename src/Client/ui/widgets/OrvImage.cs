using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// The scripts' image facade beside an engine image: atlas sprites by id, web images, sprites, a material tint that
/// can fade, the breathing shader, alpha, fill amount and native size. Requests made before initialisation run at
/// initialisation; a newer request supersedes a running one.
/// </summary>
public class OrvImage : UIBehaviour
{
    private const float FadeWindow = 5f;
    private const string ColorProperty = "_Color";

    private Image? _mImage;
    private bool _oldEnabled;
    private float _fillAmount;
    private float _lastTimestrap;
    private Color32 _tintColor;
    private Material? _CacheMat;
    private RectTransform? _mRectTransform;
    private string? _spName = "";
    private string _defalutSpName = "";
    private string? _url = "";
    private bool _init;
    private string _tmpID = "";
    private string _tmpUrl = "";
    private bool _isSetNativeSize;
    private bool _isLoadOver;
    private bool _isSetAlpha;
    private float _setAlhpaVal = 1f;

    // A request is waiting for its answer (the image is hidden by the widget meanwhile), and the id of the atlas
    // sprite shown (whose cache entry goes when another sprite replaces it).
    private bool _loadPending;
    private string? _shownId;

    // A failed load left the image hidden because it had no sprite to show (shown, it draws a blank box of its
    // colour); the scripts wanted it shown, and the next sprite that lands shows it.
    private bool _hiddenBlank;

    private readonly SpriteCallback _onAtlas;
    private readonly SpriteCallback _onWeb;

    public OrvImage()
    {
        _onAtlas = onAtlasSprite;
        _onWeb = onWebSprite;
    }

    /// <summary>Gets or adds the widget on the object, initialises it (every time) and returns it.</summary>
    public static OrvImage Create(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var widget = go.GetComponent<OrvImage>() ?? go.AddComponent<OrvImage>();
        widget.Initialize();
        return widget;
    }

    /// <summary>The image the widget drives; null before initialisation or when the object has none.</summary>
    public Image? Image => _mImage;

    /// <summary>The current atlas id or shown sprite name; null while a web image is current.</summary>
    public string? SpriteName => _spName;

    /// <summary>The current web URL; null while an atlas image is current.</summary>
    public string? Url => _url;

    private Image RequireImage() =>
        _mImage ?? throw new InvalidOperationException("OrvImage on " + gameObject.name + " has no image");

    private void Initialize()
    {
        _mImage = GetComponent<Image>();
        _mRectTransform = transform as RectTransform;
        _init = true;
        _tintColor = new Color32(255, 255, 255, 255);
        _lastTimestrap = Time.realtimeSinceStartup;
        if (!string.IsNullOrEmpty(_tmpID))
        {
            string id = _tmpID;
            _tmpID = "";
            setImageByName(id);
        }

        if (!string.IsNullOrEmpty(_tmpUrl))
        {
            string url = _tmpUrl;
            _tmpUrl = "";
            setImageByWeb(url);
        }

        if (_mImage != null)
        {
            _mImage.fillAmount = _fillAmount;
            if (_mImage.sprite != null)
                _defalutSpName = _mImage.sprite.name;
        }
    }

    public void setImageByName(string name)
    {
        if (name == _spName)
            return;
        setImageByNameForce(name);
    }

    public void setImageByNameForce(string name)
    {
        if (string.IsNullOrEmpty(_spName) && name == _defalutSpName)
            return;
        if (!_init)
        {
            _tmpID = name;
            return;
        }

        BeginLoad();
        _spName = name;
        _url = null;
        UIRYLAltasMgr.LoadSprite(name, _onAtlas);
    }

    public void setImage(int id) => setImageByName(id.ToString(CultureInfo.InvariantCulture));

    public void setImageByWeb(string url) => ShowWeb(url, false);

    public void setImageByWebForce(string url) => ShowWeb(url, true);

    private void ShowWeb(string url, bool force)
    {
        unLoadSprite();
        if (string.IsNullOrEmpty(url))
        {
            PutSprite(UIRYLAltasMgr.GetDefault(), null);
            _url = null;
            return;
        }

        if (!_init)
        {
            _tmpUrl = url;
            return;
        }

        _url = url;
        _isLoadOver = false;
        RememberShown();
        _spName = null;
        if (force)
            RequireImage().enabled = false;
        UIRYLAltasMgr.LoadSpriteWWW(url, _onWeb, true);
    }

    /// <summary>Starts an atlas load: a running one is withdrawn (its answer would count a use nobody releases).</summary>
    private void BeginLoad()
    {
        CancelPending();
        _isLoadOver = false;
        RememberShown();
        RequireImage().enabled = false;
    }

    // The shown state is read when no load of ours has hidden the image; while one runs, what the scripts set is kept
    // in it and applied when the answer comes.
    private void RememberShown()
    {
        if (!_loadPending)
            _oldEnabled = _hiddenBlank || RequireImage().enabled;
        _hiddenBlank = false;
        _loadPending = true;
    }

    private void CancelPending()
    {
        if (!string.IsNullOrEmpty(_spName))
            UIRYLAltasMgr.UnLoadSprite(_spName, _onAtlas);
        if (!string.IsNullOrEmpty(_url))
            UIRYLAltasMgr.UnLoadSpriteWWW(_url, _onWeb);
    }

    private void onAtlasSprite(string? id, Sprite? sp)
    {
        if (_spName == null || id != UIRYLAltasMgr.AnswerNameOf(_spName))
            return;
        Finish(sp, _spName);
    }

    private void onWebSprite(string? url, Sprite? sp)
    {
        if (url == null || url != _url)
            return;
        Finish(sp, null);
    }

    private void Finish(Sprite? sp, string? atlasId)
    {
        if (sp != null)
            PutSprite(sp, atlasId);
        _loadPending = false;
        if (_mImage != null)
        {
            bool blank = _mImage.sprite == null;
            _mImage.enabled = _oldEnabled && !blank;
            _hiddenBlank = _oldEnabled && blank;
        }
        _isLoadOver = true;
        if (_isSetNativeSize)
            _mImage?.SetNativeSize();
        if (_isSetAlpha)
            SetAlpha(_setAlhpaVal);
    }

    /// <summary>Shows the sprite: the previous one is released and its cache entry removed, never the new one's.</summary>
    private void PutSprite(Sprite? sp, string? atlasId)
    {
        string newName = sp?.name ?? "";
        if (!string.IsNullOrEmpty(_shownId) && UIRYLAltasMgr.AnswerNameOf(_shownId) != newName)
            UIRYLAltasMgr.RemoveCachedSprite(_shownId);
        if (_mImage != null)
        {
            if (_mImage.sprite != null)
                UIRYLAltasMgr.ReleaseSprite(_mImage.sprite);
            _mImage.sprite = sp;
            ShowIfHiddenBlank();
        }

        _spName = newName;
        _shownId = atlasId;
    }

    public void SetImageSprite(Sprite? sprite)
    {
        if (_mImage != null && sprite != null)
        {
            _mImage.sprite = sprite;
            ShowIfHiddenBlank();
        }
    }

    private void ShowIfHiddenBlank()
    {
        if (!_hiddenBlank || _mImage == null || _mImage.sprite == null)
            return;
        _hiddenBlank = false;
        _mImage.enabled = true;
    }

    public void clearSprite()
    {
        if (_mImage != null)
            _mImage.sprite = null;
    }

    public void unLoadSprite()
    {
        CancelPending();
        EndLoad();
    }

    public void unLoadImage(string? id)
    {
        UIRYLAltasMgr.UnLoadSprite(string.IsNullOrEmpty(id) ? _spName : id, _onAtlas);
        EndLoad();
    }

    // A withdrawn load gives the image back the shown state the scripts want.
    private void EndLoad()
    {
        if (_loadPending && _mImage != null)
            _mImage.enabled = _oldEnabled;
        _loadPending = false;
        _isLoadOver = true;
    }

    public void SetNativeSize()
    {
        if (!_isLoadOver)
            _isSetNativeSize = true;
        else
            _mImage?.SetNativeSize();
    }

    public void SetAlpha(float alpha)
    {
        if (_mImage != null)
        {
            var c = _mImage.color;
            c.a = alpha;
            _mImage.color = c;
        }
        else
        {
            _isSetAlpha = true;
            _setAlhpaVal = alpha;
        }
    }

    /// <summary>Tints the image's material to "r,g,b,a" (bytes), at once or fading; a malformed text fails unchanged.</summary>
    public void setColor(string color, bool isFade)
    {
        ArgumentNullException.ThrowIfNull(color);
        string[] parts = color.Split(',');
        if (parts.Length < 4)
            throw new FormatException("setColor wants four comma-separated bytes, not \"" + color + "\"");
        var bytes = new byte[4];
        for (int i = 0; i < 4; i++)
        {
            if (!byte.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out bytes[i]))
                throw new FormatException("setColor wants four comma-separated bytes, not \"" + color + "\"");
        }

        var target = new Color32(bytes[0], bytes[1], bytes[2], bytes[3]);
        if (OwnMaterial() is not { } material)
            return;
        _tintColor = target;
        if (isFade)
            _lastTimestrap = Time.realtimeSinceStartup;
        else
            material.SetColor(ColorProperty, target);
    }

    // The image's own material; the shared default material is never tinted.
    private Material? OwnMaterial() =>
        _mImage != null && !ReferenceEquals(_mImage.material, _mImage.defaultMaterial) ? _mImage.material : null;

    public void HideEffect(bool isHide)
    {
        if (_mImage == null)
            return;
        if (isHide)
        {
            if (OwnMaterial() is { } material)
                _CacheMat = material;
            _mImage.material = null!;
        }
        else if (_CacheMat != null)
        {
            _mImage.material = _CacheMat;
        }
    }

    public void setBreathing(bool ising)
    {
        var image = RequireImage();
        string name = ising ? "UI/UI-Icon" : "UI/Default";
        var shader = Shader.Find(name) ?? Shader.Register(name);
        image.material = new Material(shader);
    }

    public void Dispose()
    {
        unLoadSprite();
        if (_mImage != null && _CacheMat != null)
            _mImage.material = _CacheMat;
        _CacheMat = null;
        _spName = null;
        _url = null;
        _mImage = null;
    }

    public float getSumsehi()
    {
        _fillAmount = _mImage != null ? 1f : 0.1f;
        return 0.1f;
    }

    public float fillAmount
    {
        get => RequireImage().fillAmount;
        set
        {
            _fillAmount = value;
            if (_mImage != null)
                _mImage.fillAmount = value;
        }
    }

    public Color color
    {
        get => RequireImage().color;
        set => RequireImage().color = value;
    }

    /// <summary>Whether the image is shown; during a load it is what the image will show when the answer comes.</summary>
    public new bool enabled
    {
        get
        {
            var image = RequireImage();
            return _loadPending ? _oldEnabled : image.enabled;
        }
        set
        {
            var image = RequireImage();
            if (_loadPending)
            {
                _oldEnabled = value;
            }
            else
            {
                _hiddenBlank = false;
                image.enabled = value;
            }
        }
    }

    public int depth => RequireImage().depth;

    public new RectTransform? rectTransform => _mRectTransform;

    private void Update()
    {
        if (Time.realtimeSinceStartup - _lastTimestrap > FadeWindow || OwnMaterial() is not { } material)
            return;
        Color current = material.GetColor(ColorProperty);
        Color target = _tintColor;
        float t = Mathf.Clamp01(Time.deltaTime);
        material.SetColor(ColorProperty, new Color(
            current.r + (target.r - current.r) * t,
            current.g + (target.g - current.g) * t,
            current.b + (target.b - current.b) * t,
            current.a + (target.a - current.a) * t));
    }

    private void OnDestroy()
    {
        unLoadSprite();
        if (_mImage != null)
        {
            if (!string.IsNullOrEmpty(_spName) && _mImage.sprite != null && _mImage.sprite.name == _spName)
            {
                if (!string.IsNullOrEmpty(_shownId))
                    UIRYLAltasMgr.RemoveCachedSprite(_shownId);
                UIRYLAltasMgr.ReleaseSprite(_spName);
            }

            _mImage.sprite = null;
            _mImage = null;
        }
    }
}
