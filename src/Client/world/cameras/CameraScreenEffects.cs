using Engine;
using Engine.Rendering;
using Tween;

namespace Client.World;

public enum ShakeDirection
{
    e_shakedir_x = 0,
    e_shakedir_y = 1,
    e_shakedir_z = 2,
    e_shakedir_any = 3,
}

public enum FadeState
{
    None = 0,
    FadeIn = 1,
    FadeOut = 2,
}

/// <summary>The offset of a camera shake at its elapsed time: a sine on one of the camera's axes, or a random point in the unit sphere.</summary>
public static class ShakeOffset
{
    public static Vector3 Local(ShakeDirection direction, float force, float frequency, float elapsed)
    {
        if (direction == ShakeDirection.e_shakedir_any)
            return EngineRandom.insideUnitSphere * force;
        float s = force * MathF.Sin(elapsed * frequency * 2f * MathF.PI);
        return direction switch
        {
            ShakeDirection.e_shakedir_x => new Vector3(s, 0f, 0f),
            ShakeDirection.e_shakedir_y => new Vector3(0f, s, 0f),
            _ => new Vector3(0f, 0f, s),
        };
    }
}

/// <summary>
/// Shakes the camera it sits on around the position it had when the shake started, after the player camera placed
/// itself this frame; while shaking, the player camera ignores input.
/// </summary>
[DefaultExecutionOrder(PlayerCameraWidget.PlacementOrder + 10)]
public sealed class CameraShakeWidget : Behaviour
{
    private float force;
    private ShakeDirection direction;
    private float elapsed;
    private float frequency;
    private float duration;
    private Vector3 basePosition;

    public bool IsShaking => duration > 0f;

    public Vector3 BasePosition => basePosition;

    /// <summary>
    /// Starts a shake around the camera's position now (a shake started without a base would pull a new camera to
    /// the origin); a running shake keeps its base.
    /// </summary>
    public void PlayCameraShake(ShakeDirection direction, float force, float frequency, float duration)
    {
        if (!IsShaking)
            basePosition = transform.position;
        this.direction = direction;
        this.force = force;
        this.frequency = frequency;
        this.duration = duration;
        elapsed = 0f;
        if (EngineObject.IsAlive(PlayerCameraWidget.Instance))
            PlayerCameraWidget.Instance.shakeLock = true;
    }

    public void ShaKeAny(float duration, float force, float frequency)
    {
        basePosition = transform.position;
        StartFromBase(ShakeDirection.e_shakedir_any, force, frequency, duration);
    }

    public void ShakeY(float force)
    {
        basePosition = transform.position;
        StartFromBase(ShakeDirection.e_shakedir_y, force, 0.1f, 0.1f);
    }

    public void ShakeZ(float force)
    {
        basePosition = transform.position;
        StartFromBase(ShakeDirection.e_shakedir_z, force, 0.2f, 0.05f);
    }

    private void StartFromBase(ShakeDirection d, float f, float freq, float dur)
    {
        Vector3 b = basePosition;
        PlayCameraShake(d, f, freq, dur);
        basePosition = b;
    }

    private void LateUpdate()
    {
        if (!IsShaking)
        {
            if (EngineObject.IsAlive(PlayerCameraWidget.Instance))
                PlayerCameraWidget.Instance.shakeLock = false;
            return;
        }
        Vector3 offset = Vector3.zero;
        if (Time.timeScale > 0f)
        {
            elapsed += Time.deltaTime;
            offset = transform.rotation * ShakeOffset.Local(direction, force, frequency, elapsed);
            if (elapsed > duration)
                duration = 0f;
        }
        transform.position = basePosition + offset;
    }

    /// <summary>The shake widget of the object, added when it has none.</summary>
    public static CameraShakeWidget Get(SceneObject on) => on.GetComponent<CameraShakeWidget>() ?? on.AddComponent<CameraShakeWidget>();
}

/// <summary>
/// Fades the camera's picture in or out through the fade shader's "_Range"; the component goes when its fade ends. A
/// new fade kills the running one first, so the earlier fade neither calls back early nor removes the component
/// under the new tween.
/// </summary>
public sealed class CameraFadeWidget : Behaviour
{
    public Material? Mat;
    public float Speed;
    public bool AutoDes;
    private float range;
    private FadeState state;
    private Action? onFinished;
    private Tweener? tween;

    public float Range => range;

    public FadeState State => state;

    private void Awake()
    {
        Mat = new Material(Shader.Find("zt/camera/simplefade"));
        AutoDes = true;
    }

    public void FadeIn(float duration, Action? callback) => Run(FadeState.FadeIn, 0f, 1f, duration, callback);

    public void FadeOut(float duration, Action? callback) => Run(FadeState.FadeOut, 1f, 0f, duration, callback);

    private void Run(FadeState next, float from, float to, float duration, Action? callback)
    {
        if (tween is { IsActive: true } running)
        {
            tween = null;
            running.Kill();
        }
        state = next;
        onFinished = callback;
        Write(from);
        Tweener t = Tweens.To(() => range, Write, to, duration).SetTarget(this);
        tween = t;
        t.OnComplete(() =>
        {
            if (!ReferenceEquals(tween, t))
                return;
            tween = null;
            Action? done = onFinished;
            onFinished = null;
            done?.Invoke();
            if (AutoDes && EngineObject.IsAlive(this))
                DestroyImmediate(this);
        });
    }

    private void Write(float value)
    {
        range = value;
        Mat?.SetFloat("_Range", value);
    }

    private void OnRenderImage(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination, Mat);

    // A fade whose camera goes before the fade ends still calls back, once.
    private void OnDestroy()
    {
        Tweener? running = tween;
        tween = null;
        running?.Kill();
        Action? done = onFinished;
        onFinished = null;
        done?.Invoke();
    }

    public static void FadeIn(SceneObject? on, float duration, Action? callback)
    {
        if (on == null)
        {
            callback?.Invoke();
            return;
        }
        (on.GetComponent<CameraFadeWidget>() ?? on.AddComponent<CameraFadeWidget>()).FadeIn(duration, callback);
    }

    public static void FadeOut(SceneObject? on, float duration, Action? callback)
    {
        if (on == null)
        {
            callback?.Invoke();
            return;
        }
        (on.GetComponent<CameraFadeWidget>() ?? on.AddComponent<CameraFadeWidget>()).FadeOut(duration, callback);
    }

    public static void FadeInMainCam(float duration, Action? callback) => FadeIn(Camera.main?.sceneObject, duration, callback);

    public static void FadeoutMainCam(float duration, Action? callback) => FadeOut(Camera.main?.sceneObject, duration, callback);
}

/// <summary>Turns the main camera's picture grey and back; the grey effect stays on the camera, only switched.</summary>
public sealed class CameraGrayWidget : Behaviour
{
    public static void Transition(bool on)
    {
        if (Camera.main is not { } camera)
            return;
        SceneObject o = camera.sceneObject;
        (o.GetComponent<CameraGrayWidget>() ?? o.AddComponent<CameraGrayWidget>()).execute(on);
    }

    public void execute(bool on)
    {
        IE_Gray gray = GetComponent<IE_Gray>() ?? sceneObject.AddComponent<IE_Gray>();
        gray.enabled = on;
    }
}

/// <summary>
/// A wave laid over the main camera while the scene changes: the callback runs at once (the caller changes the
/// scene under the wave), and the wave and this component go after the duration of scaled time.
/// </summary>
public sealed class SceneTransitionWidget : Behaviour
{
    private Action? callback;
    private IE_Waves2? wave;

    public IE_Waves2? Wave => wave;

    public static void Transition(float duration, Action? callback)
    {
        if (Camera.main is not { } camera)
        {
            callback?.Invoke();
            return;
        }
        camera.sceneObject.AddComponent<SceneTransitionWidget>().execute(duration, callback);
    }

    public static void Transition(Action? callback) => Transition(3f, callback);

    public void execute(float duration, Action? done)
    {
        callback = done;
        wave = sceneObject.AddComponent<IE_Waves2>();
        Action? now = callback;
        callback = null;
        now?.Invoke();
        StartRoutine(WaitAndRemove(duration));
    }

    private System.Collections.IEnumerator WaitAndRemove(float duration)
    {
        yield return new WaitForSeconds(duration);
        if (wave != null)
            Destroy(wave);
        Destroy(this);
    }
}
