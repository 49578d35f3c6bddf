using Engine;
using Engine.Rendering;

/// <summary>One frame of a sprite-frame asset: its id, name, pivot, rect within the texture and sprite.</summary>
public class SpriteAssetInfor
{
    public int ID;
    public string name = "";
    public Vector2 pivot;
    public Rect rect;
    public Sprite? sprite;
}
