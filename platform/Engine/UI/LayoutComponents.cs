using System.Reflection;

namespace Engine.UI;

/// <summary>
/// The layout components of one object sorted by role (elements, controllers, groups, ignorers), as its component
/// list stood at the last structure change. Layout passes read these lists instead of testing the type of every
/// component on every object again; whether a component is live (enabled, active, not destroyed) is still asked at
/// each use, since only the list's make-up is kept.
/// </summary>
internal sealed class LayoutComponents
{
    /// <summary>A component with the role it is listed for.</summary>
    internal readonly struct Entry<T>(Component component, T role)
    {
        public readonly Component Component = component;
        public readonly T Role = role;
        // The component as a behaviour (null for another component), so liveness is read without a type test.
        private readonly Behaviour? _behaviour = component as Behaviour;

        /// <summary>As <see cref="LayoutUtility.IsLive"/>.</summary>
        public bool IsLive => !Component.IsDestroyed && (_behaviour is null || _behaviour.isActiveAndEnabled);
    }

    private static readonly Dictionary<Type, bool> s_calculatesInput = [];

    private int _version;

    /// <summary>
    /// True when the object has a layout group, or a layout element whose input calculation does something: the
    /// engine's images, texts and layout elements compute nothing there (their sizes are read when asked), so a
    /// layout pass need not visit an object that has only those.
    /// </summary>
    public bool Calculates { get; private set; }

    /// <summary>The layout elements, in component order.</summary>
    public Entry<ILayoutElement>[] Elements = [];

    /// <summary>The layout controllers in the order they run: self controllers first, each kind in component order.</summary>
    public Entry<ILayoutController>[] Controllers = [];

    /// <summary>The layout groups, in component order.</summary>
    public Entry<ILayoutGroup>[] Groups = [];

    /// <summary>The components that can take the object out of its parent's layout.</summary>
    public Entry<ILayoutIgnorer>[] Ignorers = [];

    /// <summary>The object's lists, brought up to date when the scene's make-up changed since they were made.</summary>
    public static LayoutComponents Of(RectTransform rect)
    {
        LayoutComponents? parts = rect.layoutComponents;
        if (parts is not null && parts._version == CanvasChanges.structureVersion)
            return parts;
        parts ??= rect.layoutComponents = new LayoutComponents();
        parts.Refresh(rect.sceneObject._components);
        return parts;
    }

    /// <summary>True when a live layout element or group is on the object.</summary>
    public bool HasLiveElementOrGroup(out bool hasGroup)
    {
        hasGroup = AnyLive(Groups);
        // Every group is an element too in practice, but a group need not be.
        return hasGroup || AnyLive(Elements);
    }

    /// <summary>True when a live layout group is on the object.</summary>
    public bool HasLiveGroup => AnyLive(Groups);

    /// <summary>True when a live layout controller is on the object.</summary>
    public bool HasLiveController => AnyLive(Controllers);

    /// <summary>True when a live ignorer takes the object out of its parent's layout.</summary>
    public bool IsIgnored
    {
        get
        {
            Entry<ILayoutIgnorer>[] ignorers = Ignorers;
            for (int i = 0; i < ignorers.Length; i++)
            {
                if (ignorers[i].Role.ignoreLayout && ignorers[i].IsLive)
                    return true;
            }
            return false;
        }
    }

    private static bool AnyLive<T>(Entry<T>[] entries)
    {
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].IsLive)
                return true;
        }
        return false;
    }

    // Lists that changed are made anew rather than written over, so a pass still going through the old ones (a
    // layout callback may change the scene) reads them as they were.
    private void Refresh(List<Component> components)
    {
        _version = CanvasChanges.structureVersion;
        Elements = Gather(Elements, components, static c => c as ILayoutElement);
        Controllers = Gather(Controllers, components, static c => c as ILayoutSelfController,
            static c => c is ILayoutSelfController ? null : c as ILayoutController);
        Groups = Gather(Groups, components, static c => c as ILayoutGroup);
        Ignorers = Gather(Ignorers, components, static c => c as ILayoutIgnorer);
        bool calculates = Groups.Length > 0;
        for (int i = 0; i < Elements.Length && !calculates; i++)
            calculates = CalculatesInput(Elements[i].Component.GetType());
        Calculates = calculates;
    }

    // Whether the type's input calculation is its own (or a subclass's) rather than one of the engine's empty ones.
    private static bool CalculatesInput(Type type)
    {
        if (s_calculatesInput.TryGetValue(type, out bool calculates))
            return calculates;
        InterfaceMapping map = type.GetInterfaceMap(typeof(ILayoutElement));
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            string name = map.InterfaceMethods[i].Name;
            if (name is not (nameof(ILayoutElement.CalculateLayoutInputHorizontal) or nameof(ILayoutElement.CalculateLayoutInputVertical)))
                continue;
            Type? declaring = map.TargetMethods[i].DeclaringType;
            if (declaring != typeof(Image) && declaring != typeof(Text) && declaring != typeof(LayoutElement))
                calculates = true;
        }
        s_calculatesInput[type] = calculates;
        return calculates;
    }

    // The components the picks choose (all the first pick's, then all the second's), or the old list when it holds
    // just those.
    private static Entry<T>[] Gather<T>(Entry<T>[] old, List<Component> components, Func<Component, T?> first,
        Func<Component, T?>? then = null) where T : class
    {
        int count = 0;
        bool same = true;
        for (int pass = 0; pass < 2; pass++)
        {
            Func<Component, T?>? pick = pass == 0 ? first : then;
            for (int i = 0; pick is not null && i < components.Count; i++)
            {
                if (pick(components[i]) is null)
                    continue;
                same &= count < old.Length && ReferenceEquals(old[count].Component, components[i]);
                count++;
            }
        }
        if (same && count == old.Length)
            return old;
        if (count == 0)
            return [];
        var entries = new Entry<T>[count];
        count = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            Func<Component, T?>? pick = pass == 0 ? first : then;
            for (int i = 0; pick is not null && i < components.Count; i++)
            {
                if (pick(components[i]) is { } role)
                    entries[count++] = new(components[i], role);
            }
        }
        return entries;
    }
}
