using Engine.Rendering;

namespace Client.Resources;

/// <summary>What a bundle record asks of an atlas map found on a UI bundle's main asset.</summary>
public interface IAtlasMap
{
    Sprite? GetSprite(string name);

    string GetAltasName();
}
