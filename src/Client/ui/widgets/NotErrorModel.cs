using Engine;
using Engine.UI;

namespace OrvUI;

/// <summary>A receiver for the animation event "resetEvent", so clips that fire it find one.</summary>
public class NotErrorModel : UIBehaviour
{
    /// <summary>Does nothing.</summary>
    public void resetEvent(AnimationEvent? evt)
    {
    }
}
