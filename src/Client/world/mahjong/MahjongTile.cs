namespace Client.World;

/// <summary>A mahjong tile as suit (from 1) and rank (1 to 9).</summary>
public class MahjongTile
{
    public uint suit;
    public uint rank;

    public MahjongTile()
    {
    }

    /// <summary>A tile from an array of at least two numbers: the suit, then the rank.</summary>
    public MahjongTile(Array values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length < 2)
            throw new ArgumentException("a tile needs a suit and a rank", nameof(values));
        suit = Convert.ToUInt32(values.GetValue(0), System.Globalization.CultureInfo.InvariantCulture);
        rank = Convert.ToUInt32(values.GetValue(1), System.Globalization.CultureInfo.InvariantCulture);
    }

    public static MahjongTile Create(uint suit, uint rank) => new() { suit = suit, rank = rank };

    public static MahjongTile FromCode(int code) => MahjongTileUtil.CodeToTile(code);
}
