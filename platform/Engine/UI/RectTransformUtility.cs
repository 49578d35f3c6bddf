using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Maps screen points (pixels from the bottom-left corner) onto UI rects: through a camera for a screen-space camera
/// or world-space canvas, or straight for an overlay canvas (camera null), whose world units are screen pixels.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The ray a screen point casts: from the camera, or straight into the screen for an overlay.</summary>
    public static Ray ScreenPointToRay(Camera? cam, Vector2 screenPos)
    {
        if (cam is not null && EngineObject.IsAlive(cam))
            return cam.ScreenPointToRay(new Vector3(screenPos.x, screenPos.y, 0f));
        return new Ray(new Vector3(screenPos.x, screenPos.y, -100000f), Vector3.forward);
    }

    /// <summary>
    /// The world point where a screen point's ray meets the rect's plane; false when the ray runs along the plane or
    /// away from it.
    /// </summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = Vector3.zero;
        Ray ray = ScreenPointToRay(cam, screenPoint);
        Vector3 normal = rect.rotation * Vector3.back;
        Vector3 origin = rect.position;
        float denominator = Vector3.Dot(normal, ray.direction);
        if (MathF.Abs(denominator) < 1e-8f)
            return false;
        float distance = Vector3.Dot(normal, origin - ray.origin) / denominator;
        if (distance < 0f)
            return false;
        worldPoint = ray.origin + ray.direction * distance;
        return true;
    }

    /// <summary>The point in the rect's own space (origin at its pivot) under a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out Vector3 world))
            return false;
        Vector3 local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.x, local.y);
        return true;
    }

    /// <summary>Whether a screen point lies inside the rect (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out Vector2 local))
            return false;
        Rect r = rect.rect;
        return local.x >= r.xMin && local.x <= r.xMax && local.y >= r.yMin && local.y <= r.yMax;
    }

    /// <summary>A world point on the screen: through the camera, or its x and y for an overlay.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null || !EngineObject.IsAlive(cam))
            return new Vector2(worldPoint.x, worldPoint.y);
        Vector3 s = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(s.x, s.y);
    }

    /// <summary>The bounds of a transform's rects (its own and its descendants') in the space of another transform.</summary>
    public static Bounds CalculateRelativeRectTransformBounds(Transform root, Transform child)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(child);
        var corners = new Vector3[4];
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        Matrix4x4 toLocal = root.worldToLocalMatrix;
        bool any = false;
        foreach (RectTransform rt in child.sceneObject.GetComponentsInChildren<RectTransform>())
        {
            rt.GetWorldCorners(corners);
            for (int i = 0; i < 4; i++)
            {
                Vector3 p = toLocal.MultiplyPoint3x4(corners[i]);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            any = true;
        }
        if (!any)
            return new Bounds(Vector3.zero, Vector3.zero);
        var bounds = new Bounds(min, Vector3.zero);
        bounds.Encapsulate(max);
        return bounds;
    }
}
