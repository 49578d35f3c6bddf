namespace Engine.UI;

public abstract partial class Graphic
{
    static readonly List<Graphic> s_fading = [];
    static bool s_fadeStepRegistered;

    Color _crossFade = Color.white;
    Color _fadeFrom;
    Color _fadeTo;
    float _fadeDuration;
    float _fadeElapsed;
    bool _fadeIgnoreTimeScale;
    bool _fading;

    /// <summary>
    /// The tint the graphic is drawn with on top of <see cref="color"/> (white by default): what
    /// <see cref="CrossFadeColor"/> and <see cref="CrossFadeAlpha"/> move, so controls can show their state without
    /// touching the colour scripts set. It is multiplied into the vertex colours of the built mesh.
    /// </summary>
    public Color crossFadeColor => _crossFade;

    /// <summary>
    /// Fades the tint to <paramref name="targetColor"/> over <paramref name="duration"/> seconds (at once when 0),
    /// on unscaled time when <paramref name="ignoreTimeScale"/>; the alpha changes only when <paramref name="useAlpha"/>.
    /// </summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    /// <summary>As <see cref="CrossFadeColor(Color, float, bool, bool)"/>, keeping the red, green and blue unless <paramref name="useRGB"/>.</summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        if (!useRGB && !useAlpha)
            return;
        Color target = targetColor;
        if (!useRGB)
            target = new Color(_crossFade.r, _crossFade.g, _crossFade.b, targetColor.a);
        else if (!useAlpha)
            target = new Color(targetColor.r, targetColor.g, targetColor.b, _crossFade.a);
        if (duration <= 0f || !isActiveAndEnabled)
        {
            StopFade();
            SetCrossFade(target);
            return;
        }
        _fadeFrom = _crossFade;
        _fadeTo = target;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeIgnoreTimeScale = ignoreTimeScale;
        if (!_fading)
        {
            _fading = true;
            s_fading.Add(this);
        }
        if (!s_fadeStepRegistered)
        {
            s_fadeStepRegistered = true;
            EngineLoop.Register(FadeStep.Instance, FrameStage.AfterLateUpdate, -1000);
        }
    }

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1f, 1f, 1f, alpha), duration, ignoreTimeScale, true, false);

    // The tint is baked into the built mesh, so everything that draws the mesh shows it.
    void ApplyCrossFade(List<UIVertex> vertices)
    {
        if (_crossFade == Color.white)
            return;
        for (int i = 0; i < vertices.Count; i++)
        {
            UIVertex v = vertices[i];
            v.color = (Color32)((Color)v.color * _crossFade);
            vertices[i] = v;
        }
    }

    void SetCrossFade(Color value)
    {
        if (_crossFade == value)
            return;
        _crossFade = value;
        SetVerticesDirty();
    }

    void StopFade()
    {
        if (!_fading)
            return;
        _fading = false;
        s_fading.Remove(this);
    }

    sealed class FadeStep : IFrameSystem
    {
        public static readonly FadeStep Instance = new();

        public void Tick()
        {
            for (int i = s_fading.Count - 1; i >= 0; i--)
            {
                Graphic g = s_fading[i];
                if (g.IsDestroyed || !g.isActiveAndEnabled)
                {
                    g._fading = false;
                    s_fading.RemoveAt(i);
                    continue;
                }
                g._fadeElapsed += g._fadeIgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
                float t = Mathf.Clamp01(g._fadeElapsed / g._fadeDuration);
                g.SetCrossFade(Color.Lerp(g._fadeFrom, g._fadeTo, t));
                if (t >= 1f)
                {
                    g._fading = false;
                    s_fading.RemoveAt(i);
                }
            }
        }
    }

    internal static void ResetCrossFadeForTests()
    {
        s_fading.Clear();
        s_fadeStepRegistered = false;
    }
}
