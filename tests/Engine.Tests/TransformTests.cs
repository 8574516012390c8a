/*
 * Checks the transform hierarchy: parenting, world and local values, Euler angles, cycles, moves
 * between scenes and world values read again after a change higher up. Each test builds small
 * chains of objects and compares them with hand-worked positions or with results multiplied out
 * afresh by ChainMatrix and ChainRotation. Near and AngleBetween allow for rounding, while plain
 * Assert.Equal on a vector, matrix or quaternion demands exactly the same numbers.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// xUnit makes a new instance for each test and data row, so each has its own engine and folder,
/// and objects named "A" or "P" do not meet those of another test.
/// </summary>
public sealed class TransformTests : IDisposable
{
    private const float Eps = 1e-4f;
    private readonly TestEngine _engine = new();

    /// <summary>
    /// TestEngine makes its runtime only when the property is read. Tests here call the static
    /// GameObject.Create without naming an engine, so this read is what brings the runtime into
    /// being for them.
    /// </summary>
    public TransformTests() => _ = _engine.Runtime;

    public void Dispose() => _engine.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float eps = Eps) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>Angle in degrees between two rotations (q and -q are the same rotation).</summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and -q alike, and the cap at 1 keeps rounding from handing
        // Acos a value it answers with NaN.
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        // The dot is the cosine of half the angle: 0.7071 gives 45, doubled to 90 degrees. Near 1
        // the result is coarse, as one float step below 1 already reads as about 0.04 degrees.
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    /// <summary>
    /// The axis must have length 1, or the result is not a pure rotation.
    /// </summary>
    private static Quaternion AxisAngle(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);

    [Fact]
    public void SetParent_KeepsLocalValuesByDefault()
    {
        var parent = GameObject.Create("P");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = GameObject.Create("C");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);

        child.Transform.SetParent(parent.Transform);

        Assert.Equal(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        // The parent's quarter turn about z takes (1, 2, 3) to (-2, 1, 3), and its position adds
        // 10 to x.
        Near(new Vector3(8, 1, 3), child.Transform.Position);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.DoesNotContain(child, child.Scene.Roots);
    }

    [Fact]
    public void SetParent_KeepWorld_KeepsWorldPositionAndRotation()
    {
        var parent = GameObject.Create("P");
        parent.Transform.LocalPosition = new Vector3(10, -4, 2);
        parent.Transform.LocalEulerAngles = new Vector3(30, 60, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = GameObject.Create("C");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        // Read while the child is still a root, as the value to hold on to through the
        // reparenting.
        var worldRotation = child.Transform.Rotation;

        child.Transform.SetParent(parent.Transform, keepWorld: true);

        Near(new Vector3(1, 2, 3), child.Transform.Position);
        Assert.True(AngleBetween(worldRotation, child.Transform.Rotation) < 0.01f);
        // Shows that the local value was really recomputed; a parent with no effect would let the
        // checks above pass for nothing.
        Assert.NotEqual(new Vector3(1, 2, 3), child.Transform.LocalPosition);

        // Without a parent, local and world are the same, so the kept world position must now
        // appear as the local one.
        child.Transform.SetParent(null, keepWorld: true);
        Near(new Vector3(1, 2, 3), child.Transform.LocalPosition);
        Assert.Contains(child, child.Scene.Roots);
    }

    [Fact]
    public void WorldMatrix_AppliesScaleThenRotationThenTranslation_UpTheChain()
    {
        var a = GameObject.Create("A");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // x axis turns to y
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        var b = GameObject.Create("B", a.Transform);
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        b.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // z axis turns to x
        b.Transform.LocalScale = new Vector3(1, 1, 3);
        var c = GameObject.Create("C", b.Transform);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);

        // C: (0,0,1) scaled by B to (0,0,3), turned by B to (3,0,0), moved to (4,0,0);
        // then by A: scaled (8,0,0), turned (0,8,0), moved (10,8,0).
        Near(new Vector3(10, 2, 0), b.Transform.Position);
        Near(new Vector3(10, 8, 0), c.Transform.Position);
        // The origin pushed through the matrix is its translation, so this ties WorldMatrix to the
        // Position getter.
        Near(new Vector3(10, 8, 0), Vector3.Transform(Vector3.Zero, c.Transform.WorldMatrix));
        // Scales multiply axis by axis up the chain without regard to rotation: 2 x 1, 2 x 1 and 2
        // x 3.
        Near(new Vector3(2, 2, 6), b.Transform.LossyScale);

        var world = new Vector3(3, -7, 5);
        Near(world, c.Transform.TransformPoint(c.Transform.InverseTransformPoint(world)));

        // Setting a world position through a rotated, scaled chain lands exactly there.
        c.Transform.Position = world;
        Near(world, c.Transform.Position);
    }

    [Fact]
    public void WorldRotation_ComposesChildThenParent_AndCanBeSetInWorldSpace()
    {
        var parent = GameObject.Create("P");
        parent.Transform.LocalRotation = AxisAngle(Vector3.UnitZ, 90);
        var child = GameObject.Create("C", parent.Transform);
        child.Transform.LocalRotation = AxisAngle(Vector3.UnitX, 90);

        // The child's own +y first turns to +z (its X turn), then stays +z under the parent's Z turn.
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, child.Transform.Rotation));
        // Its +z turns to -y, then the parent's Z turn takes -y to +x.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, child.Transform.Rotation));

        var target = AxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 40);
        // The parent is turned by 90 degrees, so the setter has to work out a local rotation that
        // differs from the target.
        child.Transform.Rotation = target;
        Assert.True(AngleBetween(target, child.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void EulerAngles_ApplyZThenXThenY()
    {
        var t = GameObject.Create("A").Transform;

        t.LocalEulerAngles = new Vector3(30, 45, 60);

        // Concatenate applies its first argument first, so this reads as z by 60, then x by 30,
        // then y by 45.
        var zxy = Quaternion.Concatenate(Quaternion.Concatenate(AxisAngle(Vector3.UnitZ, 60), AxisAngle(Vector3.UnitX, 30)), AxisAngle(Vector3.UnitY, 45));
        Assert.True(AngleBetween(zxy, t.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// Compares rotations, not angles, because one rotation has several triples: (135, 20, 0) is
    /// the same as (45, 200, 180). Angles may go in negative or beyond a full turn but must come
    /// out from 0 to below 360.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(90, 0, 0)]
    [InlineData(-90, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 0, 90)]
    [InlineData(45, 45, 45)]
    [InlineData(30, -120, 200)]
    [InlineData(89, 10, 10)]
    [InlineData(-89, 170, -35)]
    [InlineData(135, 20, 0)]
    [InlineData(180, 0, 0)]
    [InlineData(0, 180, 180)]
    [InlineData(270, 10, 0)]
    [InlineData(10, 350, -20)]
    [InlineData(720, -720, 360)]
    [InlineData(90, 45, 30)]   // gimbal lock: roll folds into yaw
    [InlineData(-90, 30, 60)]  // gimbal lock the other way
    [InlineData(0.001, 359.999, 0.5)]
    public void EulerAngles_RoundTripAsTheSameRotation_WithEachAngleIn0To360(float x, float y, float z)
    {
        var t = GameObject.Create("A").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var rotation = t.LocalRotation;

        var euler = t.LocalEulerAngles;
        t.LocalEulerAngles = euler;

        // The limit leaves room for a dot product one float step below 1, which AngleBetween
        // reports as about 0.04 degrees.
        Assert.True(AngleBetween(rotation, t.LocalRotation) < 0.05f, $"{euler} is {AngleBetween(rotation, t.LocalRotation)} degrees off");
        foreach (var angle in new[] { euler.X, euler.Y, euler.Z })
            Assert.InRange(angle, 0f, 359.9999f);
    }

    [Fact]
    public void WorldEulerAngles_UnderARotatedParent_AreTheWorldRotation()
    {
        var parent = GameObject.Create("P");
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = GameObject.Create("C", parent.Transform);

        child.Transform.EulerAngles = new Vector3(0, 30, 0);

        // The parent already supplies 90 degrees about y, so a world angle of 30 needs a local
        // turn of 30 - 90 = -60.
        Assert.True(AngleBetween(AxisAngle(Vector3.UnitY, -60), child.Transform.LocalRotation) < 0.01f);
        Near(new Vector3(0, 30, 0), child.Transform.EulerAngles, 0.01f);
    }

    [Fact]
    public void SetParent_RejectsCycles_AndLeavesTheHierarchyAsItWas()
    {
        var a = GameObject.Create("A");
        var b = GameObject.Create("B", a.Transform);
        var c = GameObject.Create("C", b.Transform);

        // C is A's grandchild, so this would close a loop; the next call is the shortest loop, an
        // object under itself. The checks that follow show that neither refused call changed
        // parents, roots or paths.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));

        Assert.Null(a.Transform.Parent);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Same(b.Transform, c.Transform.Parent);
        Assert.Contains(a, a.Scene.Roots);
        Assert.Equal("/A/B/C", ObjectPath.Of(c));
    }

    [Fact]
    public void ParentingIntoAnotherScene_MovesTheSubtreeThere()
    {
        var other = _engine.Scenes.CreateScene("Other");
        var holder = GameObject.Create("Holder", scene: other);
        var a = GameObject.Create("A");
        var b = GameObject.Create("B", a.Transform);
        // Kept before the move, because a.Scene names the other scene afterwards.
        var home = a.Scene;

        a.Transform.SetParent(holder.Transform);

        Assert.Same(other, a.Scene);
        // B is never reparented itself; it changes scene because its parent does.
        Assert.Same(other, b.Scene);
        Assert.DoesNotContain(a, home.Roots);
        Assert.Same(b, _engine.Runtime.Find("/Holder/A/B"));
    }

    /// <summary>The world matrix multiplied out from the local values up the chain, with nothing kept between calls.</summary>
    private static Matrix4x4 ChainMatrix(Transform t) => t.Parent is null ? t.LocalMatrix : t.LocalMatrix * ChainMatrix(t.Parent);

    /// <summary>
    /// Composes the child's rotation before the parent's and normalizes at each level. The test
    /// compares the result without tolerance, so another order of operations here can fail it
    /// through rounding alone.
    /// </summary>
    private static Quaternion ChainRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(Quaternion.Concatenate(t.LocalRotation, ChainRotation(t.Parent)));

    /// <summary>
    /// Each row names one change made after the child's world values were read once. A value
    /// remembered from before it would differ from the freshly multiplied chain.
    /// </summary>
    [Theory]
    [InlineData("grandparent moved")]
    [InlineData("grandparent turned")]
    [InlineData("parent scaled")]
    [InlineData("parent placed by world position")]
    [InlineData("parent turned by world rotation")]
    [InlineData("parent given a new parent")]
    [InlineData("parent made a root, keeping its world place")]
    [InlineData("child moved under another parent")]
    [InlineData("child moved, then its parent")]
    public void World_values_read_before_a_change_above_are_not_kept_after_it(string change)
    {
        var grandparent = GameObject.Create("G");
        grandparent.Transform.LocalPosition = new Vector3(3, -2, 1);
        grandparent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        var parent = GameObject.Create("P", grandparent.Transform);
        parent.Transform.LocalPosition = new Vector3(1, 4, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = GameObject.Create("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0.5f, -1, 2);
        child.Transform.LocalEulerAngles = new Vector3(0, 0, 15);
        var other = GameObject.Create("O");
        other.Transform.LocalPosition = new Vector3(-7, 5, 0);
        other.Transform.LocalEulerAngles = new Vector3(0, 0, -45);
        // Read everything once, so whatever is kept is kept now.
        var before = (child.Transform.Position, child.Transform.Rotation, child.Transform.EulerAngles, child.Transform.WorldMatrix, child.Transform.InverseTransformPoint(Vector3.One));

        // The names must match the data rows exactly. A row without a case changes nothing and
        // fails at the check that the position moved.
        switch (change)
        {
            case "grandparent moved": grandparent.Transform.LocalPosition += new Vector3(5, 1, 0); break;
            case "grandparent turned": grandparent.Transform.LocalEulerAngles = new Vector3(0, 0, 75); break;
            case "parent scaled": parent.Transform.LocalScale = new Vector3(0.5f, 3, 1); break;
            case "parent placed by world position": parent.Transform.Position = new Vector3(-4, 9, 0); break;
            case "parent turned by world rotation": parent.Transform.Rotation = AxisAngle(Vector3.UnitZ, 120); break;
            case "parent given a new parent": parent.Transform.SetParent(other.Transform); break;
            // Keeping the world place leaves the child where it was, so the scale is changed as
            // well to make its position move.
            case "parent made a root, keeping its world place": parent.Transform.SetParent(null, keepWorld: true); parent.Transform.LocalScale = Vector3.One; break;
            case "child moved under another parent": child.Transform.SetParent(other.Transform); break;
            case "child moved, then its parent":
                child.Transform.LocalPosition = new Vector3(2, 2, 2);
                // Reading between the two changes lets a value be kept again, so the grandparent's
                // move has to outdate a fresh one too.
                _ = child.Transform.Position;
                grandparent.Transform.LocalPosition = new Vector3(-1, 0, 0);
                break;
        }

        var t = child.Transform;
        // Makes sure the change really reached the child; otherwise stale values would pass the
        // comparisons below.
        Assert.NotEqual(before.Position, t.Position);
        // Exactly what multiplying the chain out afresh gives.
        Assert.Equal(ChainMatrix(t), t.WorldMatrix);
        Assert.Equal(t.Parent is null ? t.LocalPosition : Vector3.Transform(t.LocalPosition, ChainMatrix(t.Parent)), t.Position);
        Assert.Equal(ChainRotation(t), t.Rotation);
        Assert.Equal(EulerMath.ToEulerDegrees(ChainRotation(t)), t.EulerAngles);
        // The scales used here have no zero, so the matrix can be inverted.
        Matrix4x4.Invert(ChainMatrix(t), out var inverse);
        Assert.Equal(Vector3.Transform(Vector3.One, inverse), t.InverseTransformPoint(Vector3.One));
        // Setting a world position goes through the parent's current inverse.
        t.Position = new Vector3(1, 1, 0);
        // The new local position is carried through a freshly built parent matrix, so a setter
        // using an outdated inverse would land elsewhere. No row leaves the child without a
        // parent.
        Near(new Vector3(1, 1, 0), Vector3.Transform(t.LocalPosition, ChainMatrix(t.Parent!)));
    }
}
