/*
 * Checks the conventions of Matrix4x4: how it stores its elements, in which order it applies
 * scale, rotation and translation, and how it inverts and projects. Matrices are built through the
 * factory methods and then judged mainly by where they send known points, so a swapped row and
 * column or a reversed product shows up as a wrong position. The tests are independent of each
 * other.
 */
namespace Engine.Tests.Math;

public class Matrix4x4Tests
{
    /// <summary>
    /// Position, Euler angles in degrees and scale. No scale has a zero component, since such a
    /// matrix would have no inverse.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> TrsCases => new()
    {
        { Vector3.zero, Vector3.zero, Vector3.one },
        { new Vector3(1, 2, 3), new Vector3(0, 90, 0), Vector3.one },
        { new Vector3(-5, 0.5f, 10), new Vector3(30, 45, 60), new Vector3(2, 3, 4) },
        { new Vector3(100, -100, 7), new Vector3(-80, 170, 5), new Vector3(0.5f, 0.25f, 8) },
    };

    [Theory]
    [MemberData(nameof(TrsCases))]
    public void TrsInverseUndoesTheTransform(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.TRS(pos, Quaternion.Euler(euler), scale);
        // Both orders are tried, because a true inverse must cancel from the left as well as from
        // the right.
        Approx.Equal(Matrix4x4.identity, m * m.inverse, 1e-4f);
        Approx.Equal(Matrix4x4.identity, m.inverse * m, 1e-4f);
        var p = new Vector3(3, -2, 1);
        Approx.Equal(p, m.inverse.MultiplyPoint3x4(m.MultiplyPoint3x4(p)), 1e-3f);
        // A rotation has determinant 1 and a translation adds nothing, so the product of the
        // scales remains: 2 * 3 * 4 = 24 in the third case.
        Approx.Equal(scale.x * scale.y * scale.z, m.determinant, 1e-2f);
    }

    [Fact]
    public void TrsScalesThenRotatesThenTranslates()
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(10, 0, 0), Quaternion.Euler(0, 90, 0), new Vector3(2, 2, 2));
        // forward * 2 = (0,0,2), yawed 90 = (2,0,0), moved = (12,0,0)
        Approx.Equal(new Vector3(12, 0, 0), m.MultiplyPoint(Vector3.forward));
        // The bottom row of a TRS matrix is (0, 0, 0, 1), so skipping the division by w changes
        // nothing.
        Approx.Equal(new Vector3(12, 0, 0), m.MultiplyPoint3x4(Vector3.forward));
        // A vector is a direction, so the translation of 10 must not reach it.
        Approx.Equal(new Vector3(2, 0, 0), m.MultiplyVector(Vector3.forward));
        // The rightmost factor acts first, which is why Scale stands last in the product.
        Matrix4x4 composed = Matrix4x4.Translate(new Vector3(10, 0, 0)) * Matrix4x4.Rotate(Quaternion.Euler(0, 90, 0))
            * Matrix4x4.Scale(new Vector3(2, 2, 2));
        Approx.Equal(m, composed);
    }

    [Fact]
    public void FieldsAreRowColumnAndColumnsHoldTheAxes()
    {
        Matrix4x4 m = Matrix4x4.Translate(new Vector3(1, 2, 3));
        Assert.Equal(1f, m.m03);
        Assert.Equal(2f, m[1, 3]);
        // The single index runs down the columns: 14 = 3 * 4 + 2, which is row 2 of column 3.
        Assert.Equal(3f, m[14]);
        Assert.Equal(new Vector4(1, 2, 3, 1), m.GetColumn(3));
        Assert.Equal(new Vector4(0, 0, 1, 3), m.GetRow(2));
        m.SetColumn(0, new Vector4(5, 6, 7, 8));
        Assert.Equal(6f, m.m10);
        Assert.Equal(8f, m[3, 0]);
        Approx.Equal(m.transpose.GetRow(0).x, m.GetColumn(0).x);
        Assert.Equal(m.GetColumn(0), m.transpose.GetRow(0));
    }

    [Fact]
    public void SingularMatrixInvertsToZero()
    {
        Matrix4x4 m = Matrix4x4.Scale(new Vector3(1, 0, 1));
        Assert.Equal(0f, m.determinant);
        // With a determinant of 0 there is nothing to divide by, and the zero matrix is the agreed
        // answer rather than infinities or an exception.
        Assert.Equal(Matrix4x4.zero, m.inverse);
    }

    [Fact]
    public void MultiplyPointDividesByW()
    {
        Matrix4x4 p = Matrix4x4.Perspective(90f, 1f, 1f, 100f);
        // The camera looks along -z. At 90 degrees the near plane at distance 1 reaches 1 up and
        // sideways, so this point is its corner and gets depth -1.
        Vector3 near = p.MultiplyPoint(new Vector3(1, 1, -1));
        Approx.Equal(new Vector3(1, 1, -1), near);
        Vector3 far = p.MultiplyPoint(new Vector3(0, 0, -100));
        // The far plane lands at depth 1 after division by w, which is 100 here.
        Approx.Equal(1f, far.z, 1e-3f);
    }

    [Fact]
    public void OrthoMapsTheBoxOntoTheUnitCube()
    {
        Matrix4x4 o = Matrix4x4.Ortho(0, 1280, 0, 720, -1, 1);
        // The z range -1 to 1 is centred on 0, so depth 0 stays 0 while x and y go to the edges.
        Approx.Equal(new Vector3(-1, -1, 0), o.MultiplyPoint(new Vector3(0, 0, 0)));
        Approx.Equal(new Vector3(1, 1, 0), o.MultiplyPoint(new Vector3(1280, 720, 0)));
    }

    [Fact]
    public void LookAtPlacesTheObjectAndTurnsItsForwardToTheTarget()
    {
        // This matrix places an object and is not a view matrix: the local origin goes to the eye
        // point, and forward goes to target minus eye, (10, 0, 0), normalised.
        Matrix4x4 m = Matrix4x4.LookAt(new Vector3(0, 0, -10), new Vector3(10, 0, -10), Vector3.up);
        Approx.Equal(new Vector3(0, 0, -10), m.MultiplyPoint3x4(Vector3.zero));
        Approx.Equal(Vector3.right, m.MultiplyVector(Vector3.forward));
    }
}
