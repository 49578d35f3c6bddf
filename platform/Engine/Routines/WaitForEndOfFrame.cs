namespace Engine;

/// <summary>Yielded by a routine: resumes at the end of the frame, after rendering.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
