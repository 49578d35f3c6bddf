namespace Tween;

/// <summary>A text that a typing tween writes into.</summary>
public interface ITweenTextTarget
{
    /// <summary>The shown text.</summary>
    string text { get; set; }
}
