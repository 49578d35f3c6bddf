using Engine.UI;

namespace Engine.Tests.UI;

public sealed class IndexedSetTests
{
    // Items that come and go all the time, as the graphics of pooled list cells do: a few stay (the background),
    // rows of three join at one end and leave at the other.
    [Fact]
    public void ItemsThatComeAndGoKeepOrderAndMembershipWithoutGrowingTheSet()
    {
        var set = new IndexedSet<string>();
        var expected = new List<string> { "background", "frame" };
        set.AddUnique("background");
        set.AddUnique("frame");
        // The set compares by reference, as it holds components: the live items are kept to be removed.
        var live = new Queue<string>();
        for (int row = 0; row < 5000; row++)
        {
            for (int i = 0; i < 3; i++)
            {
                string item = row + "." + i;
                Assert.True(set.AddUnique(item));
                expected.Add(item);
                live.Enqueue(item);
            }
            while (live.Count > 30)
            {
                string item = live.Dequeue();
                Assert.True(set.Remove(item));
                expected.Remove(item);
            }
        }
        Assert.False(set.Remove("gone"));
        Assert.False(set.AddUnique("frame"));

        var items = new List<string>();
        set.CopyTo(items);
        Assert.Equal(expected, items);
        Assert.Equal(expected.Count, set.Count);
        Assert.All(expected, e => Assert.True(set.Contains(e)));
        Assert.InRange(set.Slots, expected.Count, 2 * expected.Count + 64);

        Assert.True(set.Remove("background"));
        Assert.True(set.AddUnique("background"));
        items.Clear();
        set.CopyTo(items);
        Assert.Equal("background", items[^1]);
    }
}
