using Engine.Rendering;

/// <summary>A stored list of sprite frames cut from one texture, played by <see cref="ImageAnimation"/>.</summary>
public class UGUISpriteAsset
{
    /// <summary>The sheet the frames come from.</summary>
    public Texture2D? texSource;

    /// <summary>The frames in playing order.</summary>
    public List<SpriteAssetInfor> listSpriteAssetInfor = [];
}
