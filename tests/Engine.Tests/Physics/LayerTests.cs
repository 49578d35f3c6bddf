/*
 * Checks the table of layer names, the masks built from it and the symmetric table of layer pairs
 * that ignore each other. Names are looked up in both directions, and unknown names or indices
 * must give -1 or an empty string. Pairs are set in one order and read in the other, and layers
 * outside 0 to 31 must be refused with an error.
 */
namespace Engine.Tests.Physics;

using Physics = Engine.Physics;

[Collection("Engine")]
public sealed class LayerTests : EngineTestBase
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("UI", 5)]
    [InlineData("Role", 8)]
    [InlineData("Ground", 10)]
    [InlineData("GroundMask", 11)]
    [InlineData("NoMainCamera", 24)]
    [InlineData("ground", -1)]
    [InlineData("", -1)]
    [InlineData("Nothing", -1)]
    public void Layer_names_map_to_indices_and_back(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // The way back exists only for known names; "ground" gives -1 because the lookup is
        // case-sensitive.
        if (layer >= 0)
            Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void Every_game_layer_has_an_index_and_masks_combine_them()
    {
        string[] game =
        [
            "Default", "TransparentFX", "Role", "MainRole", "UI", "Ground", "GroundMask", "BlockCameraMask", "BlockWallMask",
            "Teleporter", "Drop", "Title", "Npc", "Trap", "CGRole", "OcclusionMask", "SceneEffectMask", "AirWallMask",
            "TransparentFXNpc", "NoMainCamera",
        ];
        // An index must fit one bit of a 32-bit mask, and the next check makes sure that no two
        // names share a bit.
        Assert.All(game, n => Assert.InRange(LayerMask.NameToLayer(n), 0, 31));
        Assert.Equal(game.Length, game.Select(LayerMask.NameToLayer).Distinct().Count());
        // The unknown name must add nothing. Shifting by its -1 would set bit 31, since C# uses
        // only the low five bits of the count.
        Assert.Equal((1 << 10) | (1 << 11), LayerMask.GetMask("Ground", "GroundMask", "no such layer"));
        Assert.Equal("", LayerMask.LayerToName(3));
        Assert.Equal("", LayerMask.LayerToName(32));
        LayerMask mask = 1 << 8;
        Assert.Equal(256, mask.value);
        Assert.Equal(256, (int)mask);
    }

    [Fact]
    public void Ignored_pairs_are_symmetric_and_bad_layers_are_refused_with_an_error()
    {
        Physics.IgnoreLayerCollision(8, 10);
        Physics.IgnoreLayerCollision(12, 12);
        Assert.True(Physics.GetIgnoreLayerCollision(10, 8));
        Assert.True(Physics.GetIgnoreLayerCollision(12, 12));
        // Layer 8 is ignored with 10 but still meets itself, so setting one pair must not spill
        // into others.
        Assert.False(Physics.GetIgnoreLayerCollision(8, 8));
        Physics.IgnoreLayerCollision(10, 8, false);
        Assert.False(Physics.GetIgnoreLayerCollision(8, 10));

        Physics.IgnoreLayerCollision(-1, 8);
        Physics.IgnoreLayerCollision(8, 32);
        // Counted before the out-of-range read below, so the two errors belong to the two refused
        // calls.
        Assert.Equal(2, Errors.Count());
        Assert.False(Physics.GetIgnoreLayerCollision(-1, 8));
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.gravity);
    }
}
