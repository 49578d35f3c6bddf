using Engine;

namespace OrvUI;

/// <summary>A list made a new item object.</summary>
public delegate void ItemInitHandler(SceneObject item);
