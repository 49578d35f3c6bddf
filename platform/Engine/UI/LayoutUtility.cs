namespace Engine.UI;

/// <summary>
/// Reads the layout sizes of an object from its layout elements: for each value the elements of the highest priority
/// that set it (a value of 0 or more) are heard, and the largest of those wins; unset gives the default (0 for sizes,
/// 0 for flexible). An element can take its object out of layout through <see cref="ILayoutIgnorer"/>.
/// </summary>
public static class LayoutUtility
{
    [ThreadStatic]
    private static List<Component>? s_components;

    /// <summary>The minimum size along an axis (0 horizontal, 1 vertical).</summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    /// <summary>The preferred size along an axis (never below the minimum).</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    /// <summary>The flexible size along an axis.</summary>
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>The minimum width.</summary>
    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, Property.MinWidth, 0f);

    /// <summary>The preferred width: the larger of the minimum and the preferred value.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, Property.MinWidth, 0f), GetLayoutProperty(rect, Property.PreferredWidth, 0f));

    /// <summary>The flexible width.</summary>
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleWidth, 0f);

    /// <summary>The minimum height.</summary>
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, Property.MinHeight, 0f);

    /// <summary>The preferred height: the larger of the minimum and the preferred value.</summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, Property.MinHeight, 0f), GetLayoutProperty(rect, Property.PreferredHeight, 0f));

    /// <summary>The flexible height.</summary>
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleHeight, 0f);

    /// <summary>A layout value of an object chosen by priority, as described on the class.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(property);
        return Choose(rect, property, defaultValue);
    }

    internal enum Property
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    internal static float GetLayoutProperty(RectTransform rect, Property property, float defaultValue)
    {
        if (rect is null)
            return 0f;
        float best = defaultValue;
        int bestPriority = int.MinValue;
        LayoutComponents.Entry<ILayoutElement>[] elements = LayoutComponents.Of(rect).Elements;
        for (int i = 0; i < elements.Length; i++)
        {
            if (!elements[i].IsLive)
                continue;
            ILayoutElement element = elements[i].Role;
            float value = property switch
            {
                Property.MinWidth => element.minWidth,
                Property.PreferredWidth => element.preferredWidth,
                Property.FlexibleWidth => element.flexibleWidth,
                Property.MinHeight => element.minHeight,
                Property.PreferredHeight => element.preferredHeight,
                _ => element.flexibleHeight,
            };
            if (value < 0f)
                continue;
            int priority = element.layoutPriority;
            if (priority > bestPriority)
            {
                best = value;
                bestPriority = priority;
            }
            else if (priority == bestPriority && value > best)
            {
                best = value;
            }
        }
        return best;
    }

    private static float Choose(RectTransform rect, Func<ILayoutElement, float> read, float defaultValue)
    {
        List<Component> components = s_components ??= [];
        components.Clear();
        components.AddRange(rect.sceneObject._components);
        float best = defaultValue;
        int bestPriority = int.MinValue;
        foreach (Component c in components)
        {
            if (c is not ILayoutElement element || !IsLive(c))
                continue;
            float value = read(element);
            if (value < 0f)
                continue;
            int priority = element.layoutPriority;
            if (priority > bestPriority || (priority == bestPriority && value > best))
            {
                best = value;
                bestPriority = priority;
            }
        }
        components.Clear();
        return best;
    }

    /// <summary>
    /// The minimum, preferred (never below the minimum) and flexible sizes along an axis in one pass over the
    /// object's elements, each value chosen by priority as described on the class.
    /// </summary>
    public static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        float bestMin = 0f, bestPref = 0f, bestFlex = 0f;
        int minPriority = int.MinValue, prefPriority = int.MinValue, flexPriority = int.MinValue;
        LayoutComponents.Entry<ILayoutElement>[] elements = LayoutComponents.Of(rect).Elements;
        for (int i = 0; i < elements.Length; i++)
        {
            if (!elements[i].IsLive)
                continue;
            ILayoutElement element = elements[i].Role;
            int priority = element.layoutPriority;
            float m = axis == 0 ? element.minWidth : element.minHeight;
            float p = axis == 0 ? element.preferredWidth : element.preferredHeight;
            float f = axis == 0 ? element.flexibleWidth : element.flexibleHeight;
            Choose(m, priority, ref bestMin, ref minPriority);
            Choose(p, priority, ref bestPref, ref prefPriority);
            Choose(f, priority, ref bestFlex, ref flexPriority);
        }
        min = bestMin;
        preferred = MathF.Max(bestMin, bestPref);
        flexible = bestFlex;
    }

    private static void Choose(float value, int priority, ref float best, ref int bestPriority)
    {
        if (value < 0f)
            return;
        if (priority > bestPriority)
        {
            best = value;
            bestPriority = priority;
        }
        else if (priority == bestPriority && value > best)
        {
            best = value;
        }
    }

    /// <summary>True when the object's layout elements take it out of its parent's layout.</summary>
    internal static bool IsIgnored(RectTransform rect) => LayoutComponents.Of(rect).IsIgnored;

    /// <summary>An enabled behaviour (or any other component) that is not destroyed.</summary>
    internal static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
