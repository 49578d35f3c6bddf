/*
 * Checks how a JSON description is cut into sprites over a texture, and how sprite rectangles
 * become texture coordinates. The atlas tests pass the shared Sheet to SpriteAtlas.Load, so
 * expected coordinates are pixels divided by 128 and 64. Rejected input is judged by the result
 * together with the error list kept by the base class. The common xUnit collection keeps these
 * tests from running in parallel with other classes in it.
 */
using Engine.Rendering;

namespace Engine.Tests.UI;

[Collection("Engine")]
public class SpriteAtlasTests : EngineTestBase
{
    private static readonly Texture2D Sheet = new(128, 64);

    [Fact]
    public void AtlasCutsItsSpritesInOrderWithPivotsBordersAndPixelsPerUnit()
    {
        const string json = """
            {"texture": "cards.png", "pixelsPerUnit": 50, "sprites": [
              {"name": "ace", "x": 0, "y": 0, "width": 32, "height": 64},
              {"name": "frame", "x": 32, "y": 0, "width": 64, "height": 32, "pivotX": 0, "pivotY": 1, "border": [4, 5, 6, 7], "pixelsPerUnit": 100}
            ]}
            """;
        SpriteAtlas atlas = SpriteAtlas.Load("cards", json, Sheet)!;

        Assert.Equal("cards.png", atlas.textureFile);
        Assert.Equal(new[] { "ace", "frame" }, atlas.GetSprites().Select(s => s.name));
        // This entry gives no pivot or scale of its own, so it takes the centre of its 32 by 64
        // pixels and the atlas-wide 50 pixels per unit.
        Sprite ace = atlas.GetSprite("ace")!;
        Assert.Equal(new Vector2(16f, 32f), ace.pivot);
        Assert.Equal(50f, ace.pixelsPerUnit);
        Assert.Equal(new Vector4(0f, 0f, 0.25f, 1f), ace.outerUV);
        Sprite frame = atlas.GetSprite("frame")!;
        Assert.Equal(new Vector2(0f, 32f), frame.pivot);
        Assert.Equal(new Vector4(4f, 5f, 6f, 7f), frame.border);
        Assert.Equal(100f, frame.pixelsPerUnit);
        // The border counts inwards as left, bottom, right, top: x runs from 32 + 4 = 36 to 96 - 6
        // = 90, and y from 0 + 5 = 5 to 32 - 7 = 25.
        Assert.Equal(new Vector4(36f / 128f, 5f / 64f, 90f / 128f, 25f / 64f), frame.innerUV);
        Assert.Null(atlas.GetSprite("missing"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("{\"texture\": \"a.png\"}")]
    [InlineData("[1, 2]")]
    public void UnreadableDescriptionsGiveNullAndAnError(string json)
    {
        // Empty text, broken JSON, a missing sprite list and an array at the root must all end in
        // null plus a logged error, not an exception.
        Assert.Null(SpriteAtlas.Load("bad", json, Sheet));
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public void SpritesOutsideTheTextureOrWithoutANameAreSkipped()
    {
        const string json = """
            {"sprites": [
              {"name": "ok", "x": 0, "y": 0, "width": 16, "height": 16},
              {"name": "wide", "x": 100, "y": 0, "width": 64, "height": 16},
              {"x": 0, "y": 0, "width": 8, "height": 8},
              {"name": "ok", "x": 16, "y": 0, "width": 16, "height": 16}
            ]}
            """;
        // The sprite "wide" would end at 100 + 64 = 164, past the 128 pixel sheet, and the second
        // "ok" must not replace the first.
        SpriteAtlas atlas = SpriteAtlas.Load("some", json, Sheet)!;
        Assert.Equal(1, atlas.spriteCount);
        Assert.Equal(new Rect(0f, 0f, 16f, 16f), atlas.GetSprite("ok")!.rect);
        Assert.Equal(2, Errors.Count(e => e.Contains("wide") || e.Contains("no name") || e.Contains("outside")));
    }

    [Fact]
    public void SpriteFromDecodedImageBytesCoversTheWholePicture()
    {
        Texture2D picture = Texture2D.FromImageBytes(new Texture2D(20, 10).EncodeToPNG())!;
        Sprite sprite = Sprite.Create(picture, new Rect(0, 0, picture.width, picture.height), new Vector2(0.5f, 0.5f))!;
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), sprite.outerUV);
        Assert.Equal(new Vector4(0f, 0f, 1f, 1f), sprite.innerUV);
        Assert.Equal(100f, sprite.pixelsPerUnit);
    }
}
