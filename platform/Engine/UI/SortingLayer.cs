namespace Engine.UI;

/// <summary>
/// The named sorting layers canvases and renderers draw in, in drawing order: "Default" (id 0) first, then the layers
/// added, each after the ones before it.
/// </summary>
public static class SortingLayer
{
    private static readonly List<string> s_names = ["Default"];

    /// <summary>The id of a layer name (its place in the order); an unknown name is added after the others.</summary>
    public static int NameToID(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return 0;
        int index = s_names.IndexOf(name);
        if (index >= 0)
            return index;
        s_names.Add(name);
        return s_names.Count - 1;
    }

    /// <summary>The name of a layer id ("Default" for an unknown id).</summary>
    public static string IDToName(int id) => (uint)id < (uint)s_names.Count ? s_names[id] : "Default";

    /// <summary>The drawing place of a layer (the same as its id).</summary>
    public static int GetLayerValueFromName(string? name) => NameToID(name);

    internal static void ResetForTests()
    {
        s_names.Clear();
        s_names.Add("Default");
    }
}
