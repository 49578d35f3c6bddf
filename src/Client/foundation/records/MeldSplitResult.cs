using Client.World;

namespace Client.Foundation;

/// <summary>One split step of the tile-group analysis: per entry, the set taken out and the group that remains.</summary>
public class MeldSplitResult
{
    public int count;
    public TileGroupAnalyzer[] taken = [];
    public TileGroupAnalyzer[] rests = [];
}
