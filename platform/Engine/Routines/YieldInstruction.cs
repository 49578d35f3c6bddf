namespace Engine;

/// <summary>Base of the wait objects a routine can yield (seconds, end of frame, an async operation).</summary>
public abstract class YieldInstruction
{
}
