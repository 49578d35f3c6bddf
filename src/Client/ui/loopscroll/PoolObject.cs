using Engine;

namespace Ext.UI.LoopGrid;

/// <summary>
/// The pooled-cell mark on every loop-grid cell: the pool it belongs to and whether it rests there. A resting cell
/// still active after the frame's updates is deactivated, so a cell given back disappears at the end of the frame
/// while one taken again within the same frame never goes inactive.
/// </summary>
public class PoolObject : Behaviour
{
    /// <summary>Name of the cell pool the cell belongs to.</summary>
    public string poolName = "";

    /// <summary>Set while the cell rests in its pool, clear while it is in use.</summary>
    public bool isPooled;

    private void LateUpdate()
    {
        if (isPooled && sceneObject.activeSelf)
            sceneObject.SetActive(false);
    }
}
