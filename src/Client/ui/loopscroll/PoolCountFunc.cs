namespace Ext.UI.LoopGrid;

/// <summary>The initial size of a cell pool made for the item <paramref name="index"/>.</summary>
public delegate int PoolCountFunc(int index);
