using Engine;

namespace OrvUI;

/// <summary>A loop scroll view made a new cell object; <paramref name="cellId"/> is its instance id.</summary>
public delegate void LoopCellCreatedHandler(SceneObject cell, int cellId);
