/*
 * Supplies the small skeleton that the tests measure against, as JSON text and as loaded data with
 * a matching atlas. Expected angles, positions, durations and event orders in the tests are worked
 * out from these numbers, so a change here has to be carried into them.
 */
using Engine;
using Engine.Rendering;

namespace Skeleton.Tests;

/// <summary>
/// A three-bone arm (root, "arm" at (10, 0) turned 90 degrees, "hand" 20 along the arm) with two drawn slots, and
/// animations to drive it: a looping "spin" with an event half way, a short "wave", and two one-key poses.
/// </summary>
internal static class SkeletonFixture
{
    /// <summary>
    /// Some fields are left out on purpose of coverage: the hand's "dot" names no region and no
    /// size, and the "ping" key in "spin" gives an int but no string. Rotation keys add to the
    /// setup angle, so "spin" at 0.5 s puts the arm at 90 + 45 = 135 degrees.
    /// </summary>
    public const string Json = """
        {
          "bones": [
            {"name": "root"},
            {"name": "arm", "parent": "root", "x": 10, "rotation": 90},
            {"name": "hand", "parent": "arm", "x": 20}
          ],
          "slots": [
            {"name": "body", "bone": "root", "attachment": "box"},
            {"name": "hand", "bone": "hand", "attachment": "dot", "color": "ff000080"}
          ],
          "attachments": {
            "body": {"box": {"region": "box", "width": 20, "height": 10}, "alt": {"region": "dot"}},
            "hand": {"dot": {"x": 2}}
          },
          "events": {"ping": {"int": 7, "string": "hi"}},
          "animations": {
            "spin": {
              "bones": {"arm": {"rotate": [{"time": 0, "angle": 0}, {"time": 1, "angle": 90}]}},
              "events": [{"time": 0.5, "name": "ping", "int": 8}]
            },
            "wave": {
              "bones": {"arm": {"translate": [{"time": 0, "x": 0, "y": 0}, {"time": 0.5, "x": 10, "y": -4}]}},
              "slots": {"body": {"attachment": [{"time": 0, "name": "alt"}, {"time": 0.25, "name": null}],
                                 "color": [{"time": 0, "color": "ffffff"}, {"time": 0.5, "color": "00000000"}]}}
            },
            "still": {"bones": {"arm": {"rotate": [{"time": 0, "angle": 0}]}}},
            "hold": {"bones": {"arm": {"rotate": [{"time": 0, "angle": 90}], "scale": [{"time": 0, "x": 2, "y": 3}]}}}
          }
        }
        """;

    public static SpriteAtlas Atlas()
    {
        // At 32 by 16, "box" spans u from 0 to 16 / 32 = 0.5 and "dot" starts there.
        var texture = new Texture2D(32, 16) { name = "arm" };
        return SpriteAtlas.Load("arm", """
            {"texture": "arm.png", "sprites": [
              {"name": "box", "x": 0, "y": 0, "width": 16, "height": 16},
              {"name": "dot", "x": 16, "y": 8, "width": 8, "height": 8}]}
            """, texture)!;
    }

    /// <summary>
    /// Load gives null for a text it refuses, and the "!" only quiets the compiler, so an altered
    /// text passed here must still be loadable.
    /// </summary>
    public static SkeletonData Data(string json = Json) => SkeletonData.Load("arm", json, Atlas())!;
}
