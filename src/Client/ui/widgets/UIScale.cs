using Engine;

/// <summary>
/// A breathing scale: the object's uniform scale moves by <see cref="speed"/> per second between 0.9 and 1.1, turning
/// at each bound. It starts itself on its first frame.
/// </summary>
public class UIScale : Behaviour
{
    public bool mExcute;
    public float speed;
    public bool enlarge;

    private float m_max;
    private float m_min;
    private float m_scale;

    private void Start()
    {
        mExcute = true;
        m_max = 1.1f;
        m_min = 0.9f;
        m_scale = 1f;
    }

    // The value is not clamped: it overshoots a bound by up to one frame's step before turning.
    private void Update()
    {
        if (!mExcute)
            return;
        float step = speed * Time.deltaTime;
        m_scale += enlarge ? step : -step;
        if (enlarge && m_scale >= m_max)
            enlarge = false;
        else if (!enlarge && m_scale <= m_min)
            enlarge = true;
        transform.localScale = new Vector3(m_scale, m_scale, m_scale);
    }
}
