using System.Collections;
using Engine;
using Engine.UI;

/// <summary>
/// A UI image that cycles through the frames of a sprite-frame asset at <see cref="FPS"/> frames per second while
/// enabled and not paused. Each <see cref="Play"/> starts one more frame routine.
/// </summary>
public class ImageAnimation : Image
{
    public bool AutoPlay;
    public float FPS;
    public UGUISpriteAsset? Assets;

    private int _index;
    private bool _paused;

    /// <summary>Whether the animation is paused.</summary>
    public bool IsPaused => _paused;

    /// <summary>The index of the next frame to show.</summary>
    public int NextIndex => _index;

    public void Play() => StartRoutine(FrameRoutine());

    public void Stop() => StopAllRoutines();

    public void Pause() => _paused = true;

    public void Resume() => _paused = false;

    public void Rewind() => _index = 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        _paused = false;
        Play();
    }

    protected override void OnDisable()
    {
        _paused = true;
        base.OnDisable();
    }

    private IEnumerator FrameRoutine()
    {
        yield return null;
        while (true)
        {
            // A rate of 0 waits for ever, as 1 / 0 seconds would.
            yield return new WaitForSeconds(FPS > 0f ? 1f / FPS : float.PositiveInfinity);
            if (_paused)
                continue;
            var frames = Assets?.listSpriteAssetInfor;
            if (frames == null || frames.Count == 0)
            {
                EngineLog.LogError("ImageAnimation on " + gameObject.name + " has no frames");
                yield break;
            }
            if (_index >= frames.Count)
                _index = 0;
            sprite = frames[_index].sprite;
            _index++;
            if (_index >= frames.Count)
                _index = 0;
        }
    }
}
