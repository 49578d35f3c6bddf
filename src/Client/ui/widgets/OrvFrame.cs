using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>
/// Flips the object's own image through the sprites of the active images below it at a fixed interval, wrapping
/// after the last. Frame 0 is the display itself, so showing it keeps the sprite the display has.
/// </summary>
public class OrvFrame : UIBehaviour
{
    private Image[] _frames = [];
    private float _elapsed;
    private Image? _display;
    private int _childCount;
    private int _current;

    /// <summary>Seconds between frames.</summary>
    public float fSep { get; set; } = 0.05f;

    /// <summary>The number of frames, the display included.</summary>
    public int FrameCount => _frames.Length;

    /// <summary>The display's rect width; 0 without a display.</summary>
    public float showerWidth => _display == null ? 0f : _display.rectTransform.rect.width;

    /// <summary>The display's rect height; 0 without a display.</summary>
    public float showerHeight => _display == null ? 0f : _display.rectTransform.rect.height;

    /// <summary>The display's fill amount; reading it needs a display, setting it without one does nothing.</summary>
    public float fillAmount
    {
        get => Display().fillAmount;
        set
        {
            if (_display != null)
                _display.fillAmount = value;
        }
    }

    private void Awake()
    {
        _display = GetComponent<Image>();
        // The object's own image comes first among the active images of its subtree.
        var images = GetComponentsInChildren<Image>();
        _frames = _display == null ? images : [_display, .. images.Where(i => !ReferenceEquals(i, _display))];
        for (int i = 1; i < _frames.Length; i++)
            _frames[i].gameObject.SetActive(false);
        _childCount = transform.childCount;
    }

    private void Start()
    {
        if (_display != null)
            Play(_current);
    }

    private void Update()
    {
        // Without a display there is nothing to flip, and Play would fail every frame.
        if (_display == null)
            return;
        _elapsed += Time.deltaTime;
        if (_elapsed > fSep)
        {
            _elapsed = 0f;
            Play(_current + 1);
        }
    }

    /// <summary>Shows frame <paramref name="n"/> (frame 0 at or past the count) on the display at its native size.</summary>
    public void Play(int n)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(n);
        Image display = Display();
        if (n >= _frames.Length)
            n = 0;
        display.sprite = _frames[n].sprite;
        _current = n;
        display.SetNativeSize();
    }

    private Image Display() =>
        _display ?? throw new InvalidOperationException("OrvFrame on " + gameObject.name + " has no display image");

    /// <summary>The object's number of children when the component was created.</summary>
    internal int CreatedChildCount => _childCount;
}
