/*
 * Destroys a scene object with its child, a single component, or a transform that another one
 * replaces, and notes at each AnyDestroyed call whether all the objects concerned already answer
 * IsDestroyed. A listener acting on the final call must find them all gone.
 */
using Engine.Rendering;
using Engine.Tests.Components;

namespace Engine.Tests.Scene;

[Collection("Engine")]
public sealed class DestroyAnnouncementTests : EngineTestBase
{
    public static TheoryData<string> Kinds() => ["scene object", "component", "replaced transform"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryDestroyIsAnnouncedOnceItsObjectsAnswerDestroyed(string kind)
    {
        var obj = new SceneObject("obj");
        var child = new SceneObject("child", obj.transform);
        EngineObject[] gone = kind switch
        {
            "scene object" => [obj, child, obj.transform, child.transform],
            "component" => [obj.AddComponent<SpriteRenderer>()],
            _ => [obj.transform],
        };
        var seen = new List<bool>();
        void Seen() => seen.Add(gone.All(o => o.IsDestroyed));
        EngineObject.AnyDestroyed += Seen;
        try
        {
            if (kind == "scene object")
                EngineObject.DestroyImmediate(obj);
            else if (kind == "component")
                EngineObject.DestroyImmediate(gone[0]);
            else
                obj.AddComponent<SizedTransform>();
        }
        finally
        {
            // The event is static, so a handler left on it would go on running in later tests.
            EngineObject.AnyDestroyed -= Seen;
        }
        Assert.NotEmpty(seen);
        // Only the last call is held to this; the test lets an earlier one come midway.
        Assert.True(seen[^1]);
        Assert.All(gone, o => Assert.True(o.IsDestroyed));
    }
}
