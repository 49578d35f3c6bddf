namespace Engine;

/// <summary>A parameter of an animator controller: its name, kind and starting value.</summary>
public sealed class AnimatorControllerParameter
{
    /// <summary>The parameter's name.</summary>
    public string name { get; init; } = "";

    /// <summary>The hash of the name (<see cref="Animator.StringToHash"/>).</summary>
    public int nameHash => Animator.StringToHash(name);

    /// <summary>The parameter's kind.</summary>
    public AnimatorControllerParameterType type { get; init; }

    /// <summary>The starting value of a float parameter.</summary>
    public float defaultFloat { get; init; }

    /// <summary>The starting value of an int parameter.</summary>
    public int defaultInt { get; init; }

    /// <summary>The starting value of a bool parameter.</summary>
    public bool defaultBool { get; init; }
}
