/*
 * Lines an object up with its parent by clearing its local offsets.
 */
using Engine;

namespace OrvUI;

public static class TransformReset
{
    /// <summary>Local position zero, scale one, no rotation.</summary>
    public static void Reset(SceneObject? obj)
    {
        if (obj is null)
            return;
        // Local values only, so the parent's own transform still applies.
        obj.transform.localPosition = Vector3.zero;
        obj.transform.localScale = Vector3.one;
        obj.transform.localRotation = Quaternion.identity;
    }
}
