namespace Engine.UI;

/// <summary>The enabled clippers (rect masks); the canvas update asks each to clip once per frame, after layout.</summary>
public static class ClipperRegistry
{
    private static readonly IndexedSet<IClipper> s_clippers = new();
    private static readonly List<IClipper> s_scratch = [];

    /// <summary>Adds a clipper.</summary>
    public static void Register(IClipper clipper)
    {
        if (clipper is not null)
            s_clippers.AddUnique(clipper);
    }

    /// <summary>Removes a clipper.</summary>
    public static void Unregister(IClipper clipper)
    {
        if (clipper is not null)
            s_clippers.Remove(clipper);
    }

    /// <summary>Lets every clipper clip.</summary>
    public static void Cull()
    {
        if (s_clippers.Count == 0)
            return;
        s_scratch.Clear();
        s_clippers.CopyTo(s_scratch);
        for (int i = 0; i < s_scratch.Count; i++)
        {
            try
            {
                s_scratch[i].PerformClipping();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
        s_scratch.Clear();
    }

    internal static void ResetForTests()
    {
        s_clippers.Clear();
        s_scratch.Clear();
    }
}
