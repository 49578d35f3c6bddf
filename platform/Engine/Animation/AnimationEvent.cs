namespace Engine;

/// <summary>An event an animation clip raises at a point of its time: the receiver method's name and its parameters.</summary>
public sealed class AnimationEvent
{
    /// <summary>The name of the method the event calls on the animated object's components.</summary>
    public string functionName = "";

    /// <summary>The time in the clip, in seconds, at which the event is raised.</summary>
    public float time;

    /// <summary>The text parameter handed to the receiver.</summary>
    public string stringParameter = "";

    /// <summary>The number parameter handed to the receiver.</summary>
    public float floatParameter;

    /// <summary>The whole-number parameter handed to the receiver.</summary>
    public int intParameter;
}
