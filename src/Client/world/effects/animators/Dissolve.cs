namespace Client.World;

/// <summary>Burns a model away: "_Amount" of its dissolve materials runs from <see cref="DissolveBaseEffect.amount"/> to 1.</summary>
public sealed class Dissolve : DissolveBaseEffect
{
    protected override void OnExecute() => TweenAmount(1f, () => finished = true);
}
