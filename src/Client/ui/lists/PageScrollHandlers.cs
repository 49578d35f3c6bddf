using Engine;

namespace OrvUI;

/// <summary>A pager made an item object (1-based item index).</summary>
public delegate void PageItemCreatedHandler(SceneObject item, int itemIndex);

/// <summary>A pager item was given a page (1-based item index and page; the page may lie outside the count).</summary>
public delegate void PageItemUpdateHandler(int itemIndex, int pageIndex);

/// <summary>The pager shows a page: the page count and the 1-based current page.</summary>
public delegate void PageChangedHandler(int pageCount, int currentPage);
