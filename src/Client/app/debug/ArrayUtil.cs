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

    /// <summary>Replaces the array by one without the first occurrence of the value (the same contents when absent).</summary>
    public static void RemoveValue(ref int[] array, int value)
    {
        array ??= [];
        var at = Array.IndexOf(array, value);
        array = at < 0 ? (int[])array.Clone() : [.. array[..at], .. array[(at + 1)..]];
    }

    /// <summary>Grows the first array by the second's length and copies the second's elements to its end, in order.</summary>
    public static void AppendAll(ref int[] array, int[] other)
    {
        array ??= [];
        if (other == null || other.Length == 0)
            return;
        var start = array.Length;
        Array.Resize(ref array, start + other.Length);
        Array.Copy(other, 0, array, start, other.Length);
    }

    /// <summary>Writes the text as one line to standard output.</summary>
    public static void Print(string text) => Console.Out.WriteLine(text);
}
