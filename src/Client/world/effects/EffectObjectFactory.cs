using System.Globalization;
using Engine;

namespace Client.World;

/// <summary>Makes the scene object (named by the record's id) and the component of an effect's class.</summary>
public static class EffectObjectFactory
{
    /// <summary>1 simple, 2 path, 3 pick-up, 4 line, 5 orbit; any other value a simple effect.</summary>
    public static SimpleEffect Load(int id, int etype) => etype switch
    {
        2 => Load<PathEffect>(id),
        3 => Load<PickUpEffect>(id),
        4 => Load<LineEffect>(id),
        5 => Load<RevolutionEffect>(id),
        _ => Load<SimpleEffect>(id),
    };

    public static T Load<T>(int id) where T : SimpleEffect =>
        new SceneObject(id.ToString(CultureInfo.InvariantCulture)).AddComponent<T>();
}

/// <summary>An empty member of the effect family; nothing calls it.</summary>
public sealed class EffectStub
{
    public static void Apply(object? target, int value)
    {
    }
}
