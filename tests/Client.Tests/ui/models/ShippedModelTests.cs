using Engine;
using OrvUI;

namespace Client.Tests.UI.Models;

/// <summary>The shipped character and its parts, loaded by a UI model through the client's own loader and pool service.</summary>
[Collection("Engine")]
public sealed class ShippedModelTests
{
    [Fact]
    public void AUIModelGetsTheShippedBodyAndHangsItsWingAndSwordOnTheMountPoints()
    {
        using var run = new Script.ShippedScriptsTests.ScriptRun("http://127.0.0.1:9/echo");
        var root = new SceneObject("ModelRoot");
        int arrived = 0;
        var model = new UIModel(root.transform, () => arrived++);
        model.load("model/ui/hero", null);
        model.setPart(ModelPartSlot.Wing, "model/ui/hero_wing");
        model.setPart(ModelPartSlot.Weapon, "model/ui/hero_sword");
        run.WaitUntil(() => model.isLoaded && root.transform.FindDeep("hest")?.childCount > 0 && root.transform.FindDeep("weapon")?.childCount > 0);

        SceneObject body = model.modelObject()!;
        Assert.Equal(1, arrived);
        Assert.Same(root.transform, body.transform.parent);
        Assert.NotEmpty(body.GetComponentsInChildren<Engine.Rendering.MeshRenderer>());
        Assert.NotEmpty(body.transform.FindDeep("hest")!.GetComponentsInChildren<Engine.Rendering.MeshRenderer>());
        Assert.NotEmpty(body.transform.FindDeep("weapon")!.GetComponentsInChildren<Engine.Rendering.MeshRenderer>());

        // A model id with no bundle answers as not loaded, with a logged error, and leaves the body shown.
        model.setPart(ModelPartSlot.Wing, "model/ui/no_such_wing");
        run.Frames(20, 0.05);
        Assert.True(model.isLoaded);
        model.release();
        Assert.DoesNotContain(root.transform.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(), r => r.sceneObject.activeInHierarchy);
    }
}
