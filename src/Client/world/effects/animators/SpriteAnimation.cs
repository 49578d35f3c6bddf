using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Client.World;

/// <summary>
/// Plays a list of sprites on the object's UI image (or its sprite renderer without one) at <see cref="FPS"/> frames a
/// second, stepped on the fixed step, forwards or backwards, looping. Disabling shows the first frame in the image's
/// own colour.
/// </summary>
public sealed class SpriteAnimation : Behaviour
{
    [NonSerialized]
    public Image? image;

    public int currentFrame;
    public float frameTimer;
    public float FPS = 30f;
    public bool IsPlaying = true;
    public bool Foward = true;
    public Color orgColor = new(1f, 1f, 1f, 1f);
    public List<SpriteAssetInfor>? SpriteFrames;

    /// <summary>Number of frames; -1 without a frame list.</summary>
    public int FrameCount => SpriteFrames?.Count ?? -1;

    private void Awake()
    {
        image = GetComponent<Image>();
        if (image != null)
            orgColor = image.color;
    }

    private void Start()
    {
        IsPlaying = true;
        Foward = true;
    }

    private void FixedUpdate() => Step(Time.fixedDeltaTime);

    /// <summary>One fixed step of <paramref name="seconds"/>: the next frame once more than 1 / <see cref="FPS"/> has passed.</summary>
    internal void Step(float seconds)
    {
        if (!IsPlaying || SpriteFrames is { Count: 0 })
            return;
        frameTimer += seconds;
        if (frameTimer <= 1f / FPS)
            return;
        currentFrame += Foward ? 1 : -1;
        frameTimer = 0f;
        int count = FrameCount;
        if (currentFrame < 0)
            currentFrame = count - 1;
        else if (currentFrame >= count)
            currentFrame = 0;
        ShowFrame(currentFrame);
    }

    private void OnDisable()
    {
        if (image != null)
            image.color = orgColor;
        currentFrame = 0;
        ShowFrame(0);
    }

    public void Play()
    {
        IsPlaying = true;
        Foward = true;
    }

    public void Pause() => IsPlaying = false;

    public void Resume() => IsPlaying = true;

    public void Stop()
    {
        currentFrame = 0;
        ShowFrame(0);
        IsPlaying = false;
    }

    public void Rewind()
    {
        currentFrame = 0;
        ShowFrame(0);
        IsPlaying = true;
        Foward = true;
    }

    /// <summary>
    /// Shows frame <paramref name="index"/>; a negative index, or no frames, shows nothing. An index past the end (the
    /// list got shorter) shows the last frame.
    /// </summary>
    public void ShowFrame(int index)
    {
        image ??= GetComponent<Image>();
        if (index < 0 || SpriteFrames is not { Count: > 0 } frames)
            return;
        Sprite? sprite = frames[Math.Min(index, frames.Count - 1)]?.sprite;
        if (image != null)
            image.sprite = sprite;
        else if (GetComponent<SpriteRenderer>() is { } spriteRenderer)
            spriteRenderer.sprite = sprite;
    }
}
