namespace Ext.UI.LoopGrid;

/// <summary>How a cell pool grows when it runs short.</summary>
public enum CellPoolGrowth
{
    /// <summary>By one cell.</summary>
    INCREMENT = 0,

    /// <summary>By as many cells as the pool already has, resting and handed out.</summary>
    DOUBLE = 1,
}
