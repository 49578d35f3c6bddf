using Client.Resources;
using Engine.Rendering;

/// <summary>An atlas's sprites by position and by lower-case name, with the atlas's name.</summary>
public interface IAltasMap : IAtlasMap
{
    void Initlize();

    Sprite? GetSprite(int index);
}
