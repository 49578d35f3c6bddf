using Engine;

namespace Ext.UI.LoopGrid;

/// <summary>
/// The resting cells made from one cell template. New cells are copies of the resting cell on top of the stack, so
/// the pool never hands out its last resting cell: it grows first.
/// </summary>
public sealed class CellPool
{
    private readonly Stack<PoolObject> available = new();
    private readonly SceneObject? root;
    private readonly CellPoolGrowth growth;
    private readonly string poolName = "";
    private int inUse;
    private readonly CellCreatedHandler? onCreated;

    /// <summary>
    /// Builds the pool from <paramref name="template"/>: one copy of it, then <paramref name="initialCount"/> more
    /// (at least one). Without a template the pool stays empty and nameless.
    /// </summary>
    public CellPool(string poolName, SceneObject? template, SceneObject? root, int initialCount, CellPoolGrowth growth, CellCreatedHandler? onCreated)
    {
        if (template is null)
            return;
        this.poolName = poolName;
        this.growth = growth;
        this.root = root;
        this.onCreated = onCreated;
        SceneObject first = EngineObject.Instantiate(template);
        PoolObject mark = first.GetComponent<PoolObject>() ?? first.AddComponent<PoolObject>();
        mark.poolName = poolName;
        onCreated?.Invoke(first);
        AddToPool(mark);
        Grow(initialCount < 2 ? 1 : initialCount);
    }

    /// <summary>The pool's name (the template's object name).</summary>
    public string PoolName => poolName;

    /// <summary>The number of resting cells.</summary>
    public int Available => available.Count;

    /// <summary>Cells handed out and not given back.</summary>
    public int InUse => inUse;

    /// <summary>Hands out a cell, growing first when fewer than two rest; null when the pool has nothing to copy.</summary>
    public SceneObject? Take(bool activate)
    {
        if (available.Count < 2)
        {
            int k = growth == CellPoolGrowth.INCREMENT ? 1 : available.Count + Math.Max(inUse, 0);
            if (k > 0)
                Grow(k);
        }
        if (available.Count == 0)
            return null;
        PoolObject cell = available.Pop();
        inUse++;
        cell.isPooled = false;
        if (activate)
            cell.sceneObject.SetActive(true);
        return cell.sceneObject;
    }

    /// <summary>Takes a cell back; a cell of another pool is refused with a logged error.</summary>
    public void Return(PoolObject cell)
    {
        if (cell.poolName != poolName)
        {
            EngineLog.LogError(string.Format("Trying to add object to incorrect pool {0} {1}", cell.poolName, poolName));
            return;
        }
        inUse--;
        if (!cell.isPooled)
            AddToPool(cell);
    }

    /// <summary>Destroys every resting cell; cells in use are left alone and still counted.</summary>
    public void Clear()
    {
        while (available.Count > 0)
        {
            PoolObject cell = available.Pop();
            if (!cell.IsDestroyed)
                EngineObject.Destroy(cell.sceneObject);
        }
    }

    private void AddToPool(PoolObject cell)
    {
        SceneObject obj = cell.sceneObject;
        obj.name = poolName;
        available.Push(cell);
        cell.isPooled = true;
        obj.transform.SetParent(root?.transform, false);
    }

    // Copies of the top resting cell, which carry whatever that cell looked like when it was given back. With no
    // resting cell (a pool without a template, or one cleared) there is nothing to copy and the pool stays empty.
    private void Grow(int count)
    {
        for (int i = 0; i < count && available.Count > 0; i++)
        {
            SceneObject copy = EngineObject.Instantiate(available.Peek().sceneObject);
            PoolObject mark = copy.GetComponent<PoolObject>() ?? copy.AddComponent<PoolObject>();
            onCreated?.Invoke(copy);
            AddToPool(mark);
        }
    }
}
