using Engine;

namespace Client.World;

/// <summary>
/// Brings a model in: "_Amount" of its dissolve materials runs from 1 to 0, then the component removes itself (and
/// the renderers get their own materials back).
/// </summary>
public sealed class Appear : DissolveBaseEffect
{
    /// <summary>Appears over <paramref name="duration"/> seconds with the untinted dissolve.</summary>
    public void Execute(float duration) => Execute(duration, 1, new Color(1f, 1f, 1f, 1f));

    protected override void OnExecute()
    {
        WriteAmount(1f);
        TweenAmount(0f, () =>
        {
            finished = true;
            Destroy(this);
        });
    }
}
