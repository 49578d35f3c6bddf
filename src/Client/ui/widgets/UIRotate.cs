using Engine;

/// <summary>
/// A constant spin about the object's z axis at <see cref="speed"/> degrees per second (counter-clockwise when
/// <see cref="left"/>), from an angle of 0, keeping the x and y angles the object had on its first frame.
/// </summary>
public class UIRotate : Behaviour
{
    public bool mExcute;
    public float speed;
    public bool left;

    private Vector3 m_startAngles;
    private float m_angle;

    private void Start() => m_startAngles = transform.localEulerAngles;

    private void Update()
    {
        if (!mExcute)
            return;
        float step = speed * Time.deltaTime;
        m_angle += left ? step : -step;
        transform.localEulerAngles = new Vector3(m_startAngles.x, m_startAngles.y, m_angle);
    }
}
