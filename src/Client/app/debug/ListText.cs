using System.Text;

namespace Client.App;

/// <summary>Small list helpers.</summary>
public static class ListText
{
    /// <summary>Each element's text followed by ",".</summary>
    public static string Join<T>(List<T> list)
    {
        var sb = new StringBuilder();
        if (list != null)
        {
            foreach (T item in list)
                sb.Append(item).Append(',');
        }
        return sb.ToString();
    }

    public static List<T> Copy<T>(List<T> list) => list == null ? [] : [.. list];
}
