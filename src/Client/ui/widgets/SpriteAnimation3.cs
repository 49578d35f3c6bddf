using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// Steps a sprite-sheet material ("_Cells" frames, "_Column" to a row, frame "_Step") on the object's UI image, or
/// on its sprite renderer when it has no image: every <see cref="deta"/> seconds the step moves by
/// <see cref="Speed"/>, back to 0 once it has passed <see cref="max"/>; a one-shot run stops at the bound.
/// </summary>
public class SpriteAnimation3 : Behaviour
{
    private static readonly int CellsId = Shader.PropertyToID("_Cells");
    private static readonly int ColumnId = Shader.PropertyToID("_Column");
    private static readonly int StepId = Shader.PropertyToID("_Step");

    public int Cells;
    public int Column = 6;
    public int Speed = 1;
    public int max;
    public Shader? ImageShader;
    public float deta = 0.1f;
    public bool isPlayOnce;

    private int _savedSpeed;
    private Image? _image;
    private SpriteRenderer? _spriteRenderer;
    private int _step;
    private float _stepTimer;

    /// <summary>The step last written to "_Step".</summary>
    public int step => _step;

    private void Awake()
    {
        _savedSpeed = Speed;
        Shader? shader = ImageShader ?? Shader.Find("UI/Default");
        _image = GetComponent<Image>();
        if (shader == null)
            return;
        if (_image != null)
        {
            _image.material = new Material(shader);
        }
        else
        {
            _spriteRenderer = GetComponent<SpriteRenderer>();
            if (_spriteRenderer != null)
                _spriteRenderer.material = new Material(shader);
        }
    }

    private void OnEnable() => ResetAnimation();

    private void Update()
    {
        _stepTimer += Time.deltaTime;
        if (_stepTimer < deta)
            return;
        _stepTimer = 0f;
        if (Math.Abs(_step) > max)
            _step = 0;
        else
            _step += Speed;
        Write(m => m.SetFloat(StepId, _step));
        if (isPlayOnce && Math.Abs(_step) >= max)
        {
            isPlayOnce = false;
            Speed = 0;
        }
    }

    public void PlayOnce()
    {
        ResetAnimation();
        isPlayOnce = true;
    }

    public void Stop()
    {
        ResetAnimation();
        Speed = 0;
    }

    public void SetSpeed(int speed) => Speed = speed;

    private void ResetAnimation()
    {
        _step = 0;
        Speed = _savedSpeed;
        Write(m =>
        {
            m.SetInt(CellsId, Cells);
            m.SetInt(ColumnId, Column);
            m.SetFloat(StepId, _step);
        });
    }

    private void Write(Action<Material> write)
    {
        if (_image != null)
            write(_image.material);
        else if (_spriteRenderer?.material is { } material)
            write(material);
    }
}
