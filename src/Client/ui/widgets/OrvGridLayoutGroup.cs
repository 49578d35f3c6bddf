using Engine;
using Engine.UI;
using Tween;

namespace OrvUI;

/// <summary>
/// Collapses a grid layout's rows to height 0 and expands them back to the cell size the grid had when first bound.
/// Placed on grid objects when screens are authored. Each change of the cell size is a tween of duration 0, so it
/// shows at the tweening library's next update.
/// </summary>
public class OrvGridLayoutGroup : UIBehaviour
{
    private GridLayoutGroup? m_grid;

    /// <summary>Kept for authored screens; nothing reads it.</summary>
    public bool isInit;

    private Vector2 m_fullSize;
    private Vector2 m_pendingSize;

    /// <summary>Collapses the rows: the cell size becomes (full width, 0). The first binding collapses with OutBack.</summary>
    public void setMin(int ease)
    {
        if (m_grid is null)
        {
            Bind();
            ease = (int)Ease.OutBack;
        }
        CellSize(new Vector2(m_fullSize.x, 0f), ease);
    }

    /// <summary>Expands the rows back to the full cell size; before a grid is bound the full size waits as the pending size.</summary>
    public void setMax(int ease)
    {
        if (m_grid is null)
        {
            m_pendingSize = m_fullSize;
            return;
        }
        CellSize(m_fullSize, ease);
    }

    private void Awake()
    {
        if (m_grid is null && sceneObject.GetComponent<GridLayoutGroup>() is not null)
            Bind();
        if (m_grid is not null && m_pendingSize.sqrMagnitude >= 1e-10f)
        {
            CellSize(new Vector2(m_fullSize.x, m_pendingSize.y), (int)Ease.OutBack);
            m_pendingSize = Vector2.zero;
        }
    }

    private void Bind()
    {
        m_grid = sceneObject.GetComponent<GridLayoutGroup>()
            ?? throw new InvalidOperationException("no grid layout on '" + name + "'");
        m_fullSize = m_grid.cellSize;
    }

    private void CellSize(Vector2 size, int ease)
    {
        if (EngineObject.IsAlive(m_grid))
            m_grid.DOCellSize(size, 0f).SetEase((Ease)ease);
    }
}
