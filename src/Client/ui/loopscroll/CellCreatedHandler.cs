using Engine;

namespace Ext.UI.LoopGrid;

/// <summary>Called once for every cell a pool instantiates.</summary>
public delegate void CellCreatedHandler(SceneObject cell);
