namespace OrvUI;

/// <summary>A loop scroll view gave the cell <paramref name="cellId"/> the 0-based item <paramref name="index"/>.</summary>
public delegate void LoopCellRenderHandler(int cellId, int index);
