/*
 * Checks that a subclass of Transform can take the place of an object's plain transform, and that
 * its extra value survives cloning and prefab JSON. SizedTransform counts its hierarchy hooks, so
 * the tests can tell how often they were raised.
 */
namespace Engine.Tests.Components;

/// <summary>A transform subclass standing in for a rect transform: one extra serialised value and hierarchy hooks.</summary>
public sealed class SizedTransform : Transform
{
    [SerializeField] private float _width;
    public int ParentChanges;
    public int ChildChanges;

    public float width { get => _width; set => _width = value; }

    protected override void OnTransformParentChanged() => ParentChanges++;
    protected override void OnTransformChildrenChanged() => ChildChanges++;

    /// <summary>
    /// Takes over the base state first, then the width, but only from another SizedTransform; a
    /// plain source leaves the width as it was.
    /// </summary>
    protected internal override void CopyFrom(Transform source)
    {
        base.CopyFrom(source);
        if (source is SizedTransform sized)
            _width = sized._width;
    }
}

[Collection("Engine")]
public sealed class TransformSubclassTests : EngineTestBase
{
    [Fact]
    public void AddingATransformSubclassReplacesThePlainOneKeepingPoseParentAndChildren()
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("obj", parent.transform);
        var child = new SceneObject("child", obj.transform);
        obj.transform.localPosition = new Vector3(1, 2, 3);
        Transform old = obj.transform;

        SizedTransform sized = obj.AddComponent<SizedTransform>();

        Assert.Same(sized, obj.transform);
        Assert.Same(sized, obj.GetComponent<Transform>());
        // The replaced transform is destroyed, so references taken before the swap are stale.
        Assert.True(old.IsDestroyed);
        Assert.Equal(new Vector3(1, 2, 3), sized.localPosition);
        Assert.Same(parent.transform, sized.parent);
        Assert.Same(sized, parent.transform.GetChild(0));
        Assert.Same(sized, child.transform.parent);
        // Asking for the base type gives back the subclass already there instead of replacing it.
        Assert.Same(sized, obj.AddComponent<Transform>());

        child.transform.SetParent(null);
        // The count is one after one detach, so the swap itself raised no hook on the new
        // transform.
        Assert.Equal(1, sized.ChildChanges);
        sized.SetParent(null);
        Assert.Equal(1, sized.ParentChanges);
    }

    [Fact]
    public void ATransformSubclassIsClonedAndKeptInPrefabJson()
    {
        var obj = new SceneObject("panel", typeof(SizedTransform));
        ((SizedTransform)obj.transform).width = 320;

        var clone = (SizedTransform)SceneObject.Instantiate(obj).transform;
        Assert.Equal(320, clone.width);

        string json = Prefab.FromObject(obj).ToJson();
        // The JSON names the type in full, so renaming the class or its namespace breaks this
        // check.
        Assert.Contains("\"type\": \"Engine.Tests.Components.SizedTransform\"", json);
        var loaded = (SizedTransform)Prefab.FromJson(json).root.transform;
        Assert.Equal(320, loaded.width);
    }
}
