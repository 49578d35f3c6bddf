using Engine;

namespace OrvUI;

/// <summary>An item of a list was given a data row: its item index (from its name), the row and the item object.</summary>
public delegate void ItemUpdateHandler(int itemIndex, int dataIndex, SceneObject item);
