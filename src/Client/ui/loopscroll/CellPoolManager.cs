using Engine;

namespace Ext.UI.LoopGrid;

/// <summary>The cell pools of one loop scroll view, by template name.</summary>
public sealed class CellPoolManager
{
    private readonly Dictionary<string, CellPool> pools = new(StringComparer.Ordinal);

    /// <summary>The pool of that name, or null.</summary>
    public CellPool? this[string poolName] => pools.GetValueOrDefault(poolName);

    /// <summary>
    /// A cell from the pool of the template's name, made first (growing by one) when <paramref name="initialCount"/>
    /// is above 0. Null when there is no such pool, or no template (logged).
    /// </summary>
    public SceneObject? GetCell(SceneObject? root, SceneObject? template, CellCreatedHandler? onCreated, bool activate, int initialCount)
    {
        if (template is null || template.IsDestroyed)
        {
            EngineLog.LogError("[CellPoolManager] no cell template to take a cell from");
            return null;
        }
        if (initialCount > 0 && !pools.ContainsKey(template.name))
            CreatePool(root, template, initialCount, onCreated, CellPoolGrowth.INCREMENT);
        return pools.TryGetValue(template.name, out CellPool? pool) ? pool.Take(activate) : null;
    }

    /// <summary>Makes the pool of the template's name unless one exists.</summary>
    public void CreatePool(SceneObject? root, SceneObject template, int initialCount, CellCreatedHandler? onCreated, CellPoolGrowth growth)
    {
        if (!pools.ContainsKey(template.name))
            pools[template.name] = new CellPool(template.name, template, root, initialCount, growth, onCreated);
    }

    /// <summary>Gives a cell back to the pool named on its mark; anything else is left where it is.</summary>
    public void ReturnCell(SceneObject? cell)
    {
        PoolObject? mark = cell?.GetComponent<PoolObject>();
        if (mark is not null && pools.TryGetValue(mark.poolName, out CellPool? pool))
            pool.Return(mark);
    }

    /// <summary>Deactivates the cell, takes it off its parent and gives it back.</summary>
    public void ReturnTransform(Transform? cell)
    {
        if (cell is null)
            return;
        cell.sceneObject.SetActive(false);
        cell.SetParent(null, false);
        ReturnCell(cell.sceneObject);
    }

    /// <summary>Destroys the resting cells of every pool and forgets the pools.</summary>
    public void ClearAll()
    {
        foreach (CellPool pool in pools.Values)
            pool.Clear();
        pools.Clear();
    }
}
