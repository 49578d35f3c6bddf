/*
 * Checks the transform hierarchy: how local position, rotation and scale compose into world
 * values, and how reparenting, rotating, aiming and detaching change them. The chain tests build
 * grandparent, parent and child from rows of numbers and compare the results with matrices and
 * quaternions multiplied out separately. Comparisons allow a small tolerance where values are
 * computed, and are exact where they must be left untouched.
 */
using Engine.Tests.Math;

namespace Engine.Tests.Components;

[Collection("Engine")]
public sealed class TransformTests : EngineTestBase
{
    // (local position, local Euler angles, local scale) for a grandparent, a parent and a child.
    public static TheoryData<float[], float[], float[]> Chains => new()
    {
        { [1, 2, 3, 0, 0, 0, 1, 1, 1], [0, 1, 0, 0, 90, 0, 2, 2, 2], [1, 0, 0, 0, 0, 0, 1, 1, 1] },
        { [5, -1, 0, 30, 45, 10, 1, 1, 1], [0, 0, 2, 0, 0, 90, 1, 1, 1], [-3, 4, 1, 10, 20, 30, 1, 1, 1] },
        { [0, 0, 0, 0, 180, 0, 3, 3, 3], [2, 0, 0, 90, 0, 0, 0.5f, 0.5f, 0.5f], [0, 1, 1, 0, 0, 45, 2, 2, 2] },
        { [10, 20, 30, 15, -30, 60, 2, 2, 2], [-1, 2, -3, 80, 10, -20, 1, 1, 1], [0.5f, 0.5f, 0.5f, -45, 135, 5, 4, 4, 4] },
    };

    /// <summary>
    /// Each array holds nine numbers: position at 0 to 2, Euler angles at 3 to 5, scale at 6 to 8.
    /// The objects are parented first, so the values set afterwards are local to their parents.
    /// </summary>
    private static (Transform Grand, Transform Parent, Transform Child) Build(float[] g, float[] p, float[] c)
    {
        Transform grand = new SceneObject("g").transform;
        Transform parent = new SceneObject("p", grand).transform;
        Transform child = new SceneObject("c", parent).transform;
        foreach ((Transform t, float[] v) in new[] { (grand, g), (parent, p), (child, c) })
        {
            t.localPosition = new Vector3(v[0], v[1], v[2]);
            t.localEulerAngles = new Vector3(v[3], v[4], v[5]);
            t.localScale = new Vector3(v[6], v[7], v[8]);
        }
        return (grand, parent, child);
    }

    private static Matrix4x4 Local(Transform t) => Matrix4x4.TRS(t.localPosition, t.localRotation, t.localScale);

    [Theory]
    [MemberData(nameof(Chains))]
    public void WorldValuesComposeThroughNestedParentsAndMapBack(float[] g, float[] p, float[] c)
    {
        (Transform grand, Transform parent, Transform child) = Build(g, p, c);

        // The outermost matrix stands on the left, so a point goes through the child first. In the
        // first row the child's (1, 0, 0) is doubled and turned by the parent to (0, 0, -2), then
        // moved by (0, 1, 0) and (1, 2, 3), which gives the world position (1, 3, 1).
        Matrix4x4 chain = Local(grand) * Local(parent) * Local(child);
        Approx.Equal(chain.MultiplyPoint3x4(Vector3.zero), child.position, 1e-3f);
        Approx.Equal(chain, child.localToWorldMatrix, 1e-3f);
        Approx.Equal(parent.TransformPoint(child.localPosition), child.position, 1e-3f);
        Approx.SameRotation(grand.localRotation * parent.localRotation * child.localRotation, child.rotation);
        // A plain product is right only because each scale in the rows is uniform; uneven scales
        // under rotated parents would not multiply out like this.
        Approx.Equal(Vector3.Scale(Vector3.Scale(grand.localScale, parent.localScale), child.localScale), child.lossyScale, 1e-3f);

        var point = new Vector3(0.3f, -2f, 7f);
        // Each pair must undo itself. Points use position, rotation and scale, vectors leave out
        // position, and directions use rotation alone, as the comparison with child.rotation
        // shows.
        Approx.Equal(point, child.InverseTransformPoint(child.TransformPoint(point)), 1e-3f);
        Approx.Equal(point, child.TransformDirection(child.InverseTransformDirection(point)), 1e-3f);
        Approx.Equal(point, child.InverseTransformVector(child.TransformVector(point)), 1e-3f);
        Approx.Equal(child.rotation * point, child.TransformDirection(point), 1e-3f);
        Approx.Equal(child.forward, child.TransformDirection(Vector3.forward), 1e-4f);
        Approx.Equal(Matrix4x4.identity, child.localToWorldMatrix * child.worldToLocalMatrix, 1e-3f);

        // Setting world values gives back the same world values, with local values in the parent's frame.
        var worldPosition = new Vector3(4, -5, 6);
        Quaternion worldRotation = Quaternion.Euler(20, 200, -35);
        child.SetPositionAndRotation(worldPosition, worldRotation);
        Approx.Equal(worldPosition, child.position, 1e-3f);
        Approx.SameRotation(worldRotation, child.rotation, 0.05f);
        Approx.Equal(parent.InverseTransformPoint(worldPosition), child.localPosition, 1e-3f);

        // Moving an ancestor moves the cached world values of the descendants.
        Vector3 before = child.position;
        // Reading and writing the world position shifts the grandparent without turning or scaling
        // it, so the child moves by the same amount.
        grand.position += new Vector3(1, 1, 1);
        Approx.Equal(before + new Vector3(1, 1, 1), child.position, 1e-3f);
    }

    [Theory]
    [MemberData(nameof(Chains))]
    public void SetParentKeepsTheWorldPoseOrTheLocalValues(float[] g, float[] p, float[] c)
    {
        (Transform grand, Transform parent, Transform child) = Build(g, p, c);
        // The new parent has its own offset, turn and scale, so the child's local values have to
        // change for its world pose to stay.
        Transform other = new SceneObject("other").transform;
        other.localPosition = new Vector3(-7, 3, 2);
        other.localEulerAngles = new Vector3(0, 0, 30);
        other.localScale = new Vector3(2, 2, 2);

        Vector3 position = child.position;
        Quaternion rotation = child.rotation;
        Vector3 scale = child.lossyScale;
        child.SetParent(other, worldPositionStays: true);
        Approx.Equal(position, child.position, 1e-3f);
        Approx.SameRotation(rotation, child.rotation, 0.05f);
        Approx.Equal(scale, child.lossyScale, 1e-3f);

        Vector3 local = child.localPosition;
        Quaternion localRotation = child.localRotation;
        child.SetParent(parent, worldPositionStays: false);
        // Compared exactly, because with worldPositionStays false the local values must be kept,
        // not computed again.
        Assert.Equal(local, child.localPosition);
        Assert.Equal(localRotation, child.localRotation);
        Assert.Same(parent, child.parent);

        // To the top level, keeping world values: the local values become the world values.
        position = child.position;
        // Called without the flag, this keeps the world pose, and the object becomes a root of the
        // active scene.
        child.SetParent(null);
        Assert.Null(child.parent);
        Approx.Equal(position, child.localPosition, 1e-3f);
        Assert.Contains(child.sceneObject, SceneManager.GetActiveScene().GetRootObjects());
        Assert.Equal(0, parent.childCount);
    }

    /// <summary>
    /// The test compares the angles as numbers, and one rotation can be written with several sets
    /// of angles. These rows therefore use the form the getter gives back: 300 rather than -60, and
    /// X within 90 degrees of level. X at 89 comes close to the pole, where Y and Z turn about the
    /// same axis.
    /// </summary>
    public static TheoryData<float, float, float> EulerAngles => new()
    {
        { 0, 0, 0 },
        { 10, 20, 30 },
        { 45, 0, 0 },
        { 0, 270, 0 },
        { 0, 0, 359 },
        { 80, 100, 200 },
        { 300, 45, 15 },
        { 89, 10, 20 },
    };

    [Theory]
    [MemberData(nameof(EulerAngles))]
    public void EulerAnglesRoundTripThroughQuaternions(float x, float y, float z)
    {
        Transform t = new SceneObject("t").transform;
        var euler = new Vector3(x, y, z);
        t.localEulerAngles = euler;
        Approx.Equal(euler, t.localEulerAngles, 0.02f);
        Approx.SameRotation(Quaternion.Euler(euler), t.localRotation);

        // Z, then X, then Y: the same as turning about the fixed axes in that order.
        Quaternion composed = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right) * Quaternion.AngleAxis(z, Vector3.forward);
        Approx.SameRotation(composed, t.localRotation);
    }

    [Fact]
    public void RotateInSelfAndWorldSpaceAndAroundAPoint()
    {
        Transform parent = new SceneObject("p").transform;
        // The turned parent makes local and world axes differ, so mixing up the two spaces would
        // show.
        parent.localEulerAngles = new Vector3(0, 90, 0);
        Transform t = new SceneObject("t", parent).transform;
        t.localEulerAngles = new Vector3(0, 0, 0);

        t.Rotate(new Vector3(90, 0, 0), Space.Self);
        // A turn about the object's own axis goes into its local angles untouched by the parent's
        // 90 degrees.
        Approx.Equal(new Vector3(90, 0, 0), t.localEulerAngles, 0.02f);

        t.localRotation = Quaternion.identity;
        t.Rotate(Vector3.up, 90, Space.World);
        // The parent's 90 degrees about Y plus 90 more about the world's Y make 180.
        Approx.SameRotation(Quaternion.Euler(0, 180, 0), t.rotation);

        t.localRotation = Quaternion.identity;
        t.Rotate(Vector3.right, 90, Space.Self);
        // The local turn about X tips up onto local forward, which the parent's turn points along
        // world X.
        Approx.Equal(new Vector3(1, 0, 0), t.up, 1e-4f);

        Transform orbit = new SceneObject("orbit").transform;
        orbit.position = new Vector3(2, 0, 0);
        orbit.RotateAround(Vector3.zero, Vector3.up, 90);
        // A quarter turn about Y carries (2, 0, 0) to (0, 0, -2), and the object itself turns by
        // the same 90 degrees.
        Approx.Equal(new Vector3(0, 0, -2), orbit.position, 1e-4f);
        Approx.SameRotation(Quaternion.Euler(0, 90, 0), orbit.rotation);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        Transform t = new SceneObject("t").transform;
        t.position = new Vector3(1, 1, 1);
        Transform target = new SceneObject("target").transform;
        target.position = new Vector3(4, 5, 1);
        t.LookAt(target);
        // From (1, 1, 1) to (4, 5, 1) is (3, 4, 0), of length 5, so forward is (0.6, 0.8, 0).
        Approx.Equal(new Vector3(3, 4, 0).normalized, t.forward, 1e-4f);

        // Setting an axis turns the whole transform until that axis points the given way.
        t.forward = Vector3.right;
        Approx.Equal(Vector3.right, t.forward, 1e-4f);
        t.up = Vector3.forward;
        Approx.Equal(Vector3.forward, t.up, 1e-4f);
    }

    [Fact]
    public void DetachChildrenKeepsTheirWorldPositions()
    {
        Transform parent = new SceneObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.localScale = new Vector3(2, 2, 2);
        Transform child = new SceneObject("c", parent).transform;
        child.localPosition = new Vector3(1, 0, 0);
        parent.DetachChildren();
        Assert.Equal(0, parent.childCount);
        // The local offset 1 is doubled by the parent's scale and added to 10. After detaching,
        // the child's own scale takes over the parent's factor of 2.
        Approx.Equal(new Vector3(12, 0, 0), child.position, 1e-4f);
        Approx.Equal(new Vector3(2, 2, 2), child.localScale, 1e-4f);
        // A transform counts as a child of itself, so callers that want only real descendants must
        // rule that out.
        Assert.True(child.IsChildOf(child));
        Assert.False(child.IsChildOf(parent));
    }

    [Fact]
    public void HasChangedIsSetByChangesAndClearedByTheUser()
    {
        Transform t = new SceneObject("t").transform;
        t.hasChanged = false;
        // Reads the world position only to show that a read doesn't set the flag.
        _ = t.position;
        Assert.False(t.hasChanged);
        t.localScale = new Vector3(2, 2, 2);
        Assert.True(t.hasChanged);
    }
}
