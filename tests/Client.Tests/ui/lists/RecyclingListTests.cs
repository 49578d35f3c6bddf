using System.Globalization;
using Engine;
using Engine.UI;
using OrvUI;

namespace Client.Tests.UI.Lists;

[Collection("Engine")]
public sealed class RecyclingListTests : IDisposable
{
    private const float Stride = 100f;
    private const int ItemCount = 6;

    private readonly ListScreen _screen = new(horizontal: false, new Vector2(200, 300), new Vector2(200, Stride));
    private readonly List<(int Item, int Row)> _calls = [];
    private readonly List<string> _made = [];

    public void Dispose() => _screen.Dispose();

    private LimitScrollControl Make(int max = 20000, int items = ItemCount)
    {
        LimitScrollControl control = LimitScrollControl.Create(_screen.Content.sceneObject);
        control.Initilize(_screen.Template.sceneObject, items, max, item => _made.Add(item.name),
            (item, row, _) => _calls.Add((item, row)));
        return control;
    }

    private static int Name(RectTransform rt) => int.Parse(rt.sceneObject.name, CultureInfo.InvariantCulture);

    /// <summary>
    /// The catch-up as the list describes it, one row per step: the reference the recycling list must agree with in
    /// items, places and rows, while it may leave out calls that a later call in the same frame overwrites.
    /// </summary>
    private sealed class StepwiseModel
    {
        public readonly List<int> Order = Enumerable.Range(0, ItemCount).ToList();
        public readonly Dictionary<int, float> Along = Enumerable.Range(0, ItemCount).ToDictionary(k => k, k => Stride * k);
        public float Front;
        public int First;

        public List<(int Item, int Row)> Step(float offset)
        {
            var calls = new List<(int, int)>();
            while (offset - Front < -2 * Stride)
            {
                Front -= Stride;
                int item = Order[0];
                Order.RemoveAt(0);
                Order.Add(item);
                Along[item] = Stride * ItemCount + Stride * First;
                calls.Add((item, First + ItemCount));
                First++;
            }
            while (MathF.Round(offset) - MathF.Round(Front) > 0)
            {
                Front += Stride;
                int item = Order[^1];
                Order.RemoveAt(Order.Count - 1);
                Order.Insert(0, item);
                First--;
                Along[item] = Stride * First;
                calls.Add((item, First));
            }
            // Only the last call of each item in a frame is ever seen.
            return calls.Where((c, i) => !calls.Skip(i + 1).Any(later => later.Item1 == c.Item1)).ToList();
        }
    }

    // Moves: "jump Y" puts the content at y = Y before one frame; "fling V F" gives the scroll view a speed of V
    // units a second and runs F frames of 1/60 s. After every frame the list agrees with the stepwise reference.
    [Theory]
    [InlineData("jump 1000000")]
    [InlineData("jump 1000000;jump 0")]
    [InlineData("jump 1000000;jump 999650;jump 1000420")]
    [InlineData("jump 250;jump 450")]
    [InlineData("jump -250")]
    [InlineData("jump 55;jump 155;jump 255;jump 355;jump 149.5;jump 150.5")]
    [InlineData("fling 6000 90")]
    [InlineData("jump 50000;fling -9000 60")]
    [InlineData("fling -3000 40")]
    public void RecyclingAgreesWithTheStepwiseCatchUp(string moves)
    {
        Make();
        var model = new StepwiseModel();
        foreach (string move in moves.Split(';'))
        {
            string[] p = move.Split(' ');
            float value = float.Parse(p[1], CultureInfo.InvariantCulture);
            int frames = 1;
            if (p[0] == "jump")
            {
                _screen.Content.anchoredPosition = new Vector2(0, value);
                _screen.Scroll.velocity = Vector2.zero;
            }
            else
            {
                _screen.Scroll.velocity = new Vector2(0, value);
                frames = int.Parse(p[2], CultureInfo.InvariantCulture);
            }
            for (int f = 0; f < frames; f++)
            {
                // The list recycles in Update, before the scroll view moves the content in LateUpdate.
                float offset = -_screen.Content.anchoredPosition.y;
                _calls.Clear();
                _screen.Frame();
                var expected = model.Step(offset).Select(c => (c.Item + 1, c.Row + 1));
                Assert.Equal(expected, _calls);
                InfiniteScroll list = _screen.Content.sceneObject.GetComponent<InfiniteScroll>()!;
                Assert.Equal(model.Order, list.Items.Select(Name));
                Assert.Equal(model.First, list.firstIndex);
                Assert.Equal(model.Front, list.frontOffset);
                foreach (RectTransform item in list.Items)
                    Assert.Equal(-model.Along[Name(item)], item.anchoredPosition.y);
            }
        }
    }

    [Fact]
    public void AFarJumpLeavesTheViewFilledWithTheRowsItShows()
    {
        Make();
        _screen.Content.anchoredPosition = new Vector2(0, Stride * 10000);
        _screen.Frame();
        InfiniteScroll list = _screen.Content.sceneObject.GetComponent<InfiniteScroll>()!;
        var rows = new Dictionary<int, int>();
        foreach (var (item, row) in _calls)
            rows[item - 1] = row - 1;
        // Every item was given its row exactly once, and stands where that row lies.
        Assert.Equal(ItemCount, _calls.Count);
        foreach (RectTransform item in list.Items)
            Assert.Equal(-Stride * rows[Name(item)], item.anchoredPosition.y);
        Assert.Equal(Enumerable.Range(9998, ItemCount), list.Items.Select(i => rows[Name(i)]));
    }

    // A fling by mouse: after every frame each row inside the view is shown by an item standing at that row that
    // was last given that row.
    [Theory]
    [InlineData(-20)]
    [InlineData(-60)]
    public void TheViewStaysFilledThroughAMouseFling(int step)
    {
        _screen.Template.sceneObject.AddComponent<Engine.UI.Image>();
        LimitScrollControl control = Make(max: 200);
        control.refresh();
        var given = new Dictionary<int, int>();
        PointerScreen mouse = _screen.Screen;
        mouse.MoveTo(400, 200);
        mouse.Press();
        // Moves of one frame each, so the scroll view measures a speed to coast with after the release.
        for (int i = 0; i < 8; i++)
        {
            mouse.Source.MoveMouse(400, 200 - step * (i + 1));
            _screen.Frame();
        }
        float released = _screen.Content.anchoredPosition.y;
        mouse.Release();
        InfiniteScroll list = control.Scroll!;
        for (int frame = 0; frame < 120; frame++)
        {
            _screen.Frame();
            foreach (var (item, row) in _calls)
                given[item - 1] = row - 1;
            _calls.Clear();
            float top = _screen.Content.anchoredPosition.y;
            int firstRow = Math.Max(0, (int)MathF.Floor(top / Stride));
            int lastRow = Math.Min(199, (int)MathF.Ceiling((top + 300) / Stride) - 1);
            for (int row = firstRow; row <= lastRow; row++)
            {
                Assert.Contains(list.Items, i => given.GetValueOrDefault(Name(i), int.MinValue) == row
                    && i.anchoredPosition.y == -Stride * row);
            }
        }
        Assert.True(_screen.Content.anchoredPosition.y > released + 300f, $"the fling carried the list on from {released} to {_screen.Content.anchoredPosition.y}");
    }

    [Fact]
    public void InitilizeMakesTheItemsAndSizesTheContentWithoutGivingRows()
    {
        LimitScrollControl control = Make(max: 40);
        Assert.Equal(["0", "1", "2", "3", "4", "5"], _made);
        Assert.Equal(4000f, _screen.Content.sizeDelta.y);
        Assert.Equal(40, control.Max);
        Assert.Empty(_calls);
        Assert.False(_screen.Template.sceneObject.activeSelf);
        InfiniteScroll list = control.Scroll!;
        Assert.Equal([0f, -100f, -200f, -300f, -400f, -500f], list.Items.Select(i => i.anchoredPosition.y));
        Assert.All(list.Items, i => Assert.True(i.sceneObject.activeSelf));

        control.refresh();
        Assert.Equal(Enumerable.Range(1, ItemCount).Select(k => (k, k)), _calls);
    }

    [Fact]
    public void RefreshStartsFromTheFirstVisibleItem()
    {
        LimitScrollControl control = Make();
        _screen.Content.anchoredPosition = new Vector2(0, 450);
        _screen.Frame();
        _calls.Clear();
        control.refresh();
        // Items "0" to "2" moved on to rows 6 to 8 and row 3 lies above the view: the first visible item is "4" at
        // row 4, and it and the items after it in the list are given their rows again.
        Assert.Equal([(5, 5), (6, 6), (1, 7), (2, 8), (3, 9)], _calls);
    }

    [Theory]
    [InlineData(-3, 0f)]
    [InlineData(0, 0f)]
    [InlineData(7, 700f)]
    [InlineData(39, 3700f)]
    public void MoveByStepShowsTheRowWithinTheContent(int row, float y)
    {
        LimitScrollControl control = Make(max: 40);
        control.MoveByStep(row);
        Assert.Equal(y, _screen.Content.anchoredPosition.y);
    }

    // A template without height, or a spacing that cancels it, gives no stride: the list logs it and does not
    // recycle, where the catch-up would otherwise never end.
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(100f, -100)]
    [InlineData(100f, -150)]
    public void ANonPositiveStrideLogsAndDoesNotRecycle(float height, int spacing)
    {
        _screen.Template.sizeDelta = new Vector2(200, height);
        LimitScrollControl control = LimitScrollControl.Create(_screen.Content.sceneObject);
        control.setSpaceing(spacing);
        control.Initilize(_screen.Template.sceneObject, ItemCount, 100, null, (item, row, _) => _calls.Add((item, row)));
        _screen.Content.anchoredPosition = new Vector2(0, 5000);
        _screen.Frame();
        _screen.Content.anchoredPosition = new Vector2(0, -5000);
        _screen.Frame();
        Assert.Empty(_calls);
        Assert.Single(_screen.Errors, e => e.Contains("stride", StringComparison.Ordinal));
        control.refresh();
        Assert.Equal(ItemCount, _calls.Count);
    }

    [Fact]
    public void ASecondInitilizeReplacesTheItemsAndTheSubscription()
    {
        LimitScrollControl control = Make();
        _screen.Content.anchoredPosition = new Vector2(0, 1000);
        _screen.Frame();
        _screen.Content.anchoredPosition = Vector2.zero;
        Make();
        Assert.Equal(0, control.Scroll!.firstIndex);
        _screen.Frame();
        Assert.Equal(ItemCount + 1, _screen.Content.transform.childCount);
        _calls.Clear();
        control.refresh();
        Assert.Equal(ItemCount, _calls.Count);
        Assert.Equal(ItemCount, _calls.Distinct().Count());
    }

    [Fact]
    public void EachOwnSubscriptionReachesTheScriptOnceMore()
    {
        LimitScrollControl control = Make();
        control.OnPostSetupItems();
        control.refresh();
        Assert.Equal(2 * ItemCount, _calls.Count);
    }

    [Fact]
    public void DestoryRemovesTheControllerAndTheListAndKeepsTheItems()
    {
        Make();
        LimitScrollControl.Destory(_screen.Content.sceneObject);
        _screen.Frame();
        Assert.Null(_screen.Content.sceneObject.GetComponent<LimitScrollControl>());
        Assert.Null(_screen.Content.sceneObject.GetComponent<InfiniteScroll>());
        Assert.Equal(ItemCount + 1, _screen.Content.transform.childCount);
        Assert.Throws<ArgumentNullException>(() => LimitScrollControl.Destory(null!));
    }

    [Fact]
    public void AHorizontalListRecyclesAlongX()
    {
        using var screen = new ListScreen(horizontal: true, new Vector2(300, 100), new Vector2(50, 100));
        var calls = new List<(int, int)>();
        LimitScrollControl control = LimitScrollControl.Create(screen.Content.sceneObject);
        control.Initilize(screen.Template.sceneObject, 8, 100, null, (item, row, _) => calls.Add((item, row)));
        Assert.Equal(5000f, screen.Content.sizeDelta.x);
        screen.Content.anchoredPosition = new Vector2(-175, 0);
        screen.Frame();
        // Offset −175 lies more than two strides past the first item twice: items "0" and "1" move to rows 8 and 9.
        Assert.Equal([(1, 9), (2, 10)], calls);
        Assert.Equal(450f, control.Scroll!.Items[^1].anchoredPosition.x);
    }
}
