using System.Text;

namespace Client.App;

/// <summary>Small array helpers (integers are the common case).</summary>
public static class ArrayUtil
{
    /// <summary>Grows the array by one and stores the value last.</summary>
    public static void Append<T>(ref T[] array, T value)
    {
        array ??= [];
        Array.Resize(ref array, array.Length + 1);
        array[^1] = value;
    }

    public static bool Contains<T>(T[] array, T value) => array != null && Array.IndexOf(array, value) >= 0;

    public static T[] FindAll<T>(T[] array, Predicate<T> match) => array == null ? [] : Array.FindAll(array, match);

    public static T[] Copy<T>(T[] array) => array == null ? [] : (T[])array.Clone();

    /// <summary>Each element's text followed by "," (so the result ends with a comma; empty for no elements).</summary>
    public static string Join<T>(T[] array)
    {
        var sb = new StringBuilder();
        if (array != null)
        {
            foreach (T item in array)
                sb.Append(item).Append(',');
        }
        return sb.ToString();
    }
}
