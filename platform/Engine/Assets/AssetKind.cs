namespace Engine.Assets;

/// <summary>What an asset in a bundle is, and so how its bytes are turned into an object.</summary>
/// <remarks>The numbers are stored in bundle files: never renumber a kind, only add new ones.</remarks>
public enum AssetKind : byte
{
    /// <summary>A scene-object template in prefab JSON; loads as a <see cref="Engine.Prefab"/>.</summary>
    Prefab = 1,

    /// <summary>A PNG or JPEG picture; loads as a <see cref="Engine.Rendering.Texture2D"/> (or a whole-texture sprite).</summary>
    Texture = 2,

    /// <summary>A sprite cut from a texture of the bundle, as JSON; loads as a <see cref="Engine.Rendering.Sprite"/>.</summary>
    Sprite = 3,

    /// <summary>A sprite atlas description (JSON) over a texture of the bundle; loads as a <see cref="Engine.Rendering.SpriteAtlas"/>.</summary>
    SpriteAtlas = 4,

    /// <summary>A material: shader name and properties, as JSON; loads as a <see cref="Engine.Rendering.Material"/>.</summary>
    Material = 5,

    /// <summary>A TrueType font file; loads as a <see cref="Engine.UI.Font"/>.</summary>
    Font = 6,

    /// <summary>A text file; loads as a <see cref="Engine.TextAsset"/>.</summary>
    Text = 7,

    /// <summary>Raw bytes; loads as a <see cref="Engine.TextAsset"/>.</summary>
    Bytes = 8,

    /// <summary>A scene description (JSON of prefab instances); opened through the scene manager, not loaded as an asset.</summary>
    Scene = 9,

    /// <summary>The bundle manifest (JSON); loads as an <see cref="AssetBundleManifest"/>.</summary>
    Manifest = 10,

    /// <summary>An audio file (WAV or OGG); loads through the decoder registered for the kind.</summary>
    AudioClip = 11,

    /// <summary>Animator data (states, clips, events); loads through the decoder registered for the kind.</summary>
    AnimatorData = 12,

    /// <summary>A glTF 2.0 binary model (.glb, pictures embedded); loads as a <see cref="Engine.Prefab"/> of its nodes.</summary>
    Model = 13,
}
