using System.Globalization;
using Engine;
using Engine.UI;
using Tween;

namespace OrvUI;

/// <summary>
/// A horizontal pager: a row of equal-width pages dragged left and right on the parent object and snapped to a whole
/// page when the drag ends, with a fixed number of item objects recycled from one end to the other. Every index it
/// hands out is 1-based.
/// </summary>
public class PageScrollControl : UIBehaviour
{
    private const float SearchStart = 100000000f;
    private const float SnapSeconds = 0.5f;

    private PageItemUpdateHandler? itemUpdateCallback;
    private PageChangedHandler? pageChangedCallback;
    private PageItemCreatedHandler? itemCreatedCallback;
    internal readonly List<RectTransform> pageItems = [];
    private float pageWidth;
    private float pageSpacing;
    private float itemY;
    private float contentY;
    private int itemCount;
    internal int lastPageIndex;
    private int pageCount;
    internal float frontOffset;
    internal int firstIndex;
    private RectTransform? contentRect;
    private SceneObject? dragArea;
    private float lastDragDelta = 1f;
    private float canvasScale = 1f;
    private Rect viewWorldRect;
    private TweenHandle? snap;
    private bool strideReported;

    /// <summary>The items in display order.</summary>
    public IReadOnlyList<RectTransform> Items => pageItems;

    /// <summary>The distance between the starts of two pages.</summary>
    public float Stride => pageWidth + pageSpacing;

    /// <summary>True between the end of a drag and the end of its snap.</summary>
    public bool IsSnapping => snap is not null;

    private RectTransform Content => contentRect ??= rectTransform;

    /// <summary>The object's pager, added when missing; nothing else is set up.</summary>
    public static PageScrollControl Create(SceneObject content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return content.GetComponent<PageScrollControl>() ?? content.AddComponent<PageScrollControl>();
    }

    /// <summary>Makes the page items from the template in a row and takes the drags of the parent object.</summary>
    public void Initilize(SceneObject itemTemplate, int itemCount, PageItemCreatedHandler? onCreated,
        PageItemUpdateHandler? onUpdate, PageChangedHandler? onPageChanged)
    {
        ArgumentNullException.ThrowIfNull(itemTemplate);
        RectTransform template = itemTemplate.transform as RectTransform
            ?? throw new ArgumentException("The item template has no rect transform.", nameof(itemTemplate));
        canvasScale = ListGeometry.CanvasScale(this);
        dragArea = transform.parent?.sceneObject
            ?? throw new InvalidOperationException("PageScrollControl " + sceneObject.name + " needs a parent to drag on.");
        if (dragArea.transform is RectTransform area)
            viewWorldRect = ListGeometry.WorldRect(area, canvasScale);
        itemCreatedCallback = onCreated;
        itemUpdateCallback = onUpdate;
        pageChangedCallback = onPageChanged;
        this.itemCount = itemCount;
        pageWidth = template.sizeDelta.x;
        itemY = template.anchoredPosition.y;
        contentY = Content.anchoredPosition.y;
        frontOffset = 0f;
        firstIndex = 0;
        float stride = Stride;
        for (int i = 1; i <= itemCount; i++)
        {
            SceneObject copy = Instantiate(itemTemplate, template.parent);
            copy.name = i.ToString(CultureInfo.InvariantCulture);
            var rt = (RectTransform)copy.transform;
            rt.anchoredPosition = new Vector2(stride * (i - 1), itemY);
            pageItems.Add(rt);
            itemCreatedCallback?.Invoke(copy, i);
        }
        StrideUsable();
        Attach();
    }

    /// <summary>Sets the gap between pages; the stride uses it from then on.</summary>
    public void setSpaceing(int spacing) => pageSpacing = spacing;

    /// <summary>Sets the page count and shows <paramref name="page"/> (1-based; 0 shows page 1).</summary>
    public void refresh(int pageCount, int page)
    {
        // Without pages there is nothing to drag through: the last page index stays 0, which turns dragging off.
        lastPageIndex = pageCount > 0 ? pageCount - 1 : 0;
        this.pageCount = pageCount;
        Relayout();
        int p = page == 0 ? 1 : page;
        Content.anchoredPosition = new Vector2(-Stride * (p - 1), contentY);
        Recycle();
        pageChangedCallback?.Invoke(pageCount == 0 ? 1 : pageCount, p);
    }

    private void Relayout()
    {
        if (pageItems.Count == 0 || !StrideUsable())
            return;
        int start = 0;
        float best = SearchStart;
        for (int i = 0; i < pageItems.Count; i++)
        {
            RectTransform item = pageItems[i];
            if (!ListGeometry.CornerInside(ListGeometry.WorldRect(item, canvasScale), viewWorldRect))
                continue;
            float truncated = MathF.Truncate(MathF.Abs(item.anchoredPosition.x));
            if (truncated < best)
            {
                best = truncated;
                start = i;
            }
        }
        float stride = Stride;
        float a = pageItems[start].anchoredPosition.x;
        int firstPage = (int)MathF.Truncate(a / stride) + 1;
        for (int j = 0; start + j < pageItems.Count; j++)
        {
            RectTransform item = pageItems[start + j];
            item.anchoredPosition = new Vector2(a + stride * j, itemY);
            itemUpdateCallback?.Invoke(ListGeometry.ItemIndex(item.sceneObject), firstPage + j);
        }
    }

    /// <summary>False, with one logged error, while the stride is not positive (recycling would never end).</summary>
    private bool StrideUsable()
    {
        float stride = Stride;
        if (stride > 0f)
        {
            strideReported = false;
            return true;
        }
        if (!strideReported)
        {
            strideReported = true;
            EngineLog.LogError("PageScrollControl " + sceneObject.name + ": page stride "
                + stride.ToString(CultureInfo.InvariantCulture) + " is not positive (page width plus spacing); pages do not recycle.");
        }
        return false;
    }

    /// <summary>
    /// Catches the items up with the content's x like the recycling list does; a jump past more pages than there are
    /// items takes only each item's last step, which gives the same items, places and pages.
    /// </summary>
    private void Recycle()
    {
        int n = pageItems.Count;
        if (n == 0 || !StrideUsable())
            return;
        float stride = Stride;
        float x = Content.anchoredPosition.x;
        int forward = ListGeometry.ForwardSteps(x, frontOffset, stride);
        if (forward > 0)
        {
            int skipped = Math.Max(0, forward - n);
            ListGeometry.RotateForward(pageItems, skipped);
            firstIndex += skipped;
            for (int i = skipped; i < forward; i++)
            {
                RectTransform item = pageItems[0];
                pageItems.RemoveAt(0);
                pageItems.Add(item);
                item.anchoredPosition = new Vector2(stride * n + stride * firstIndex, itemY);
                itemUpdateCallback?.Invoke(ListGeometry.ItemIndex(item.sceneObject), firstIndex + n + 1);
                firstIndex++;
            }
            frontOffset = (float)(frontOffset - (double)forward * stride);
        }
        int backward = ListGeometry.BackwardSteps(x, frontOffset, stride, rounded: false);
        if (backward > 0)
        {
            int skipped = Math.Max(0, backward - n);
            ListGeometry.RotateBackward(pageItems, skipped);
            firstIndex -= skipped;
            for (int i = skipped; i < backward; i++)
            {
                RectTransform item = pageItems[n - 1];
                pageItems.RemoveAt(n - 1);
                pageItems.Insert(0, item);
                firstIndex--;
                item.anchoredPosition = new Vector2(stride * firstIndex, itemY);
                itemUpdateCallback?.Invoke(ListGeometry.ItemIndex(item.sceneObject), firstIndex + 1);
            }
            frontOffset = (float)(frontOffset + (double)backward * stride);
        }
    }

    private void Attach()
    {
        if (dragArea is null || dragArea.IsDestroyed)
            return;
        DragEventListener listener = DragEventListener.Get(dragArea);
        listener.onBeginDrag = OnBeginDrag;
        listener.onDrag = OnDrag;
        listener.onEndDrag = OnEndDrag;
    }

    private void Detach()
    {
        if (dragArea is null || dragArea.IsDestroyed)
            return;
        DragEventListener listener = DragEventListener.Get(dragArea);
        listener.onBeginDrag = null;
        listener.onDrag = null;
        listener.onEndDrag = null;
    }

    private bool CanDrag => lastPageIndex > 0 && Stride > 0f;

    private void OnBeginDrag(PointerEventData eventData)
    {
    }

    private void OnDrag(PointerEventData eventData)
    {
        if (!CanDrag)
            return;
        float stride = Stride;
        float delta = eventData.delta.x;
        float x = Content.anchoredPosition.x + delta;
        if (x > 0.3f * stride || x < -(lastPageIndex + 0.3f) * stride)
            return;
        lastDragDelta = delta;
        Content.anchoredPosition = new Vector2(x, contentY);
        Recycle();
    }

    private void OnEndDrag(PointerEventData eventData)
    {
        if (!CanDrag)
            return;
        Detach();
        float stride = Stride;
        int q = (int)MathF.Floor(MathF.Abs(Content.anchoredPosition.x / stride));
        int t = lastDragDelta > 0f ? q : Math.Min(q + 1, lastPageIndex);
        StartSnap(t);
    }

    /// <summary>
    /// Tweens the content to page <paramref name="t"/> (0-based) linearly over half a second. The drag handlers come
    /// back when the tween completes, and also when it is killed early or could not start, so the pager never stays
    /// undraggable.
    /// </summary>
    private void StartSnap(int t)
    {
        snap?.Kill();
        TweenHandle? tween = null;
        try
        {
            tween = Content.DOAnchorPos(new Vector2(-Stride * t, contentY), SnapSeconds)
                .SetEase(Ease.Linear)
                .OnComplete(() => SnapComplete(t))
                .OnKill(SnapEnded);
        }
        catch (Exception e)
        {
            EngineLog.LogError("PageScrollControl " + sceneObject.name + ": the snap did not start: " + e.Message);
        }
        if (tween is null || !tween.IsActive)
        {
            snap = null;
            Attach();
            return;
        }
        snap = tween;
    }

    private void SnapComplete(int t)
    {
        snap = null;
        pageChangedCallback?.Invoke(pageCount != 0 ? lastPageIndex + 1 : lastPageIndex, t + 1);
        Attach();
    }

    private void SnapEnded()
    {
        if (snap is null)
            return;
        snap = null;
        Attach();
    }

    /// <summary>Removes the object's pager and lets go of the drags for good; the item objects stay.</summary>
    public static void Destory(SceneObject content)
    {
        ArgumentNullException.ThrowIfNull(content);
        PageScrollControl? control = content.GetComponent<PageScrollControl>();
        if (control is null)
            return;
        Destroy(control);
        control.Detach();
        control.dragArea = null;
        control.pageItems.Clear();
        control.snap?.Kill();
    }

    private void OnDestroy()
    {
        dragArea = null;
        snap?.Kill();
        snap = null;
    }
}
