using Engine;
using Engine.UI;
using Tween;

/// <summary>
/// A random drift around the object's home position: every <see cref="Refresh"/> seconds it heads for a new point
/// on a circle of <see cref="Range"/> around home, moving <see cref="Step"/> per frame, optionally spinning and now
/// and then rescaling at random. Disabled, it goes back home.
/// </summary>
public class UIRandomMove : Behaviour
{
    private RectTransform? m_rect;
    public Vector3 cachePosition;
    public Vector3 targetPosition;
    public int Refresh = 2;
    public int Range = 10;
    public float Step = 0.2f;
    public bool Rotaion;
    public float RotaionStep = 0.2f;
    public bool Scale;
    public int ScaleType = 1;
    public float ScaleMin = 0.5f;
    public float ScaleMax = 1.2f;
    public float ScaleTime = 5f;
    public bool isScaleing;
    private TweenRef m_scaleTween;
    private float m_lastRefresh;
    private Vector3 m_direction;

    private void Awake()
    {
        m_rect = transform as RectTransform;
        cachePosition = transform.localPosition;
        targetPosition = cachePosition;
        m_lastRefresh = -float.MaxValue;
    }

    private void OnEnable()
    {
        m_lastRefresh = 0f;
        PickTarget();
    }

    private void OnDisable() => transform.localPosition = cachePosition;

    private void Update()
    {
        float now = Time.realtimeSinceStartup;
        if (now - m_lastRefresh > Refresh)
        {
            PickTarget();
            m_lastRefresh = now;
        }

        Transform t = m_rect ?? transform;
        t.localPosition += m_direction * Step;
        if (Rotaion)
            t.Rotate(Vector3.forward, RotaionStep, Space.World);

        if (Scale && !isScaleing && EngineRandom.value > 0.99f)
            StartRescale(t);
    }

    private void StartRescale(Transform t)
    {
        isScaleing = true;
        float x = EngineRandom.Range(ScaleMin, ScaleMax);
        float y = EngineRandom.Range(ScaleMin, ScaleMax);
        float z = EngineRandom.Range(ScaleMin, ScaleMax);
        float duration = EngineRandom.Range(0.5f, ScaleTime);
        Tweens.Kill(t, complete: true);
        var ease = (Ease)ScaleType;
        m_scaleTween = new TweenRef(t.DOScaleX(x, duration).SetEase(ease).OnComplete(() => isScaleing = false));
        t.DOScaleY(y, duration).SetEase(ease);
        t.DOScaleZ(z, duration).SetEase(ease);
    }

    // A point on the circle around home, at a whole-degree angle from straight up; the object keeps this heading,
    // past the point, until the next pick.
    private void PickTarget()
    {
        int angle = EngineRandom.Range(0, 360);
        Vector3 offset = Quaternion.AngleAxis(angle, Vector3.forward) * Vector3.up;
        targetPosition = cachePosition + offset * Range;
        Vector3 toTarget = targetPosition - transform.localPosition;
        m_direction = toTarget.magnitude <= 0.00001f ? Vector3.zero : toTarget.normalized;
    }
}
