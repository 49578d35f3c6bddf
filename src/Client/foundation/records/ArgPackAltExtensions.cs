using Client.App;

namespace Client.Foundation;

/// <summary>The typed getters of the argument pack that state changes carry.</summary>
public static class ArgPackAltExtensions
{
    /// <summary>The last value of the pack that is a T; the default of T when none is.</summary>
    public static T? Get<T>(this ArgPackAlt pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        var found = default(T);
        for (var i = 0; i < pack.Count; i++)
        {
            if (pack.Get(i) is T value)
            {
                found = value;
            }
        }

        return found;
    }

    /// <summary>
    /// The value at the index as a T; the default of T past the end, before the start, or for an empty slot.
    /// </summary>
    /// <exception cref="InvalidCastException">The value at the index is of another type.</exception>
    public static T? Get<T>(this ArgPackAlt pack, int index)
    {
        ArgumentNullException.ThrowIfNull(pack);
        if (index < 0 || index >= pack.Count)
        {
            return default;
        }

        var value = pack.Get(index);
        return value == null ? default : (T)value;
    }
}
