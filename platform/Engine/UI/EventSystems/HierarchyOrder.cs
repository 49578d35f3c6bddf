namespace Engine.UI;

/// <summary>
/// Orders scene objects as a depth-first walk of the hierarchy meets them, which is the order the UI draws them:
/// a parent before its children, earlier siblings before later ones.
/// </summary>
internal static class HierarchyOrder
{
    [ThreadStatic] static Transform[]? s_pathA;
    [ThreadStatic] static Transform[]? s_pathB;

    /// <summary>Graphics drawn later (on top) first.</summary>
    public static readonly Comparison<Graphic> FrontFirst = (a, b) => Compare(b.transform, a.transform);

    /// <summary>Negative when <paramref name="a"/> comes before <paramref name="b"/> in a depth-first walk.</summary>
    public static int Compare(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        Transform[] pa = s_pathA ??= new Transform[32];
        Transform[] pb = s_pathB ??= new Transform[32];
        int na = Path(a, ref pa);
        int nb = Path(b, ref pb);
        s_pathA = pa;
        s_pathB = pb;
        // Paths run from the root; walk down while they agree.
        int i = 0;
        while (i < na && i < nb && ReferenceEquals(pa[na - 1 - i], pb[nb - 1 - i]))
            i++;
        if (i == na)
            return -1;
        if (i == nb)
            return 1;
        Transform ca = pa[na - 1 - i], cb = pb[nb - 1 - i];
        if (i == 0)
            return RootOrder(ca, cb);
        List<Transform> siblings = pa[na - i]._children;
        return siblings.IndexOf(ca).CompareTo(siblings.IndexOf(cb));
    }

    // Fills the path from t up to its root (t first); returns its length.
    static int Path(Transform t, ref Transform[] path)
    {
        int n = 0;
        for (Transform? p = t; p is not null; p = p._parent)
        {
            if (n == path.Length)
                Array.Resize(ref path, n * 2);
            path[n++] = p;
        }
        return n;
    }

    // Two roots: by their scene's root order, then by scene.
    static int RootOrder(Transform a, Transform b)
    {
        Scene? sa = a.sceneObject.scene, sb = b.sceneObject.scene;
        if (sa is not null && ReferenceEquals(sa, sb))
        {
            List<SceneObject> roots = sa._roots;
            int ia = IndexOf(roots, a.sceneObject), ib = IndexOf(roots, b.sceneObject);
            return ia.CompareTo(ib);
        }
        return a.sceneObject.GetInstanceID().CompareTo(b.sceneObject.GetInstanceID());
    }

    static int IndexOf(List<SceneObject> list, SceneObject item)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item))
                return i;
        return -1;
    }
}
