using Engine;

namespace Client.World;

/// <summary>Conversions between external tile codes (suit × 10 − 10 + rank), internal codes (+10) and tiles.</summary>
public static class MahjongTileUtil
{
    /// <summary>Where a tile object is parked out of sight.</summary>
    public static Vector3 parkPosition = new(1000f, 0f, 0f);

    public static int ToInternal(int code) => code + 10;

    public static int ToExternal(int code) => code - 10;

    public static MahjongTile CodeToTile(int code) => MahjongTile.Create(unchecked((uint)(code / 10 + 1)), unchecked((uint)(code % 10)));

    public static int TileToInternal(MahjongTile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        return unchecked((int)(tile.rank + tile.suit * 10));
    }

    public static int TileToCode(MahjongTile tile) => TileToInternal(tile) - 10;

    public static List<int> TilesToCodes(List<MahjongTile> tiles) => tiles == null ? [] : tiles.Select(TileToCode).ToList();

    /// <summary>A new array of the element type holding each value converted to it.</summary>
    public static Array ConvertArray(Array values, Type elementType)
    {
        ArgumentNullException.ThrowIfNull(values);
        ArgumentNullException.ThrowIfNull(elementType);
        var result = Array.CreateInstance(elementType, values.Length);
        for (var i = 0; i < values.Length; i++)
            result.SetValue(Convert.ChangeType(values.GetValue(i), elementType, System.Globalization.CultureInfo.InvariantCulture), i);
        return result;
    }

    public static Vector3 CopyVector(Vector3 vector) => vector;

    public static void ParkObject(SceneObject obj)
    {
        if (obj == null || obj.IsDestroyed)
            return;
        obj.transform.localPosition = parkPosition;
    }
}
