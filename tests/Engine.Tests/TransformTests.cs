/*
 * Checks the transform arithmetic with values worked out by hand: converting between local and
 * world poses, changing parents, and the helpers that look, turn and step towards a target. The
 * expected signs follow from y up, z forward and left-handed axes, so a change of convention would
 * break many of them together.
 */
using System.Numerics;

namespace Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since rotations through sines and cosines leave rounding errors that
    /// an exact comparison would reject.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_poses_agree_under_a_moved_turned_and_scaled_parent()
    {
        using var t = new TestHost();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new GameObject("Child", parent.Transform);
        // Scale comes first, then rotation, then translation: (0, 0, 1) becomes (0, 0, 2), turns
        // to (2, 0, 0) and moves to (12, 0, 0).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // y up, z forward, left-handed: turning 90 degrees about y takes forward (+z) to +x
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, parent.Transform.Forward);
        Near(-Vector3.UnitZ, parent.Transform.Right);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(new Vector3(0, 0, 1))));

        child.Transform.Position = new Vector3(10, 4, 0);
        // The inverse order: taking away the parent's position leaves (0, 4, 0), the turn about y
        // does not alter it, and dividing by the scale of 2 gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        // re-parenting: keeping the world pose, or keeping the local values
        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(0, 0, 5);
        child.Transform.SetParent(other.Transform, worldPositionStays: true);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
        // Other has a scale of 1, so the child must take over the old parent's factor of 2 to keep
        // its world size.
        Near(new Vector3(2), child.Transform.LocalScale);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(10, 4, -5), child.Transform.LocalPosition, 1e-3f); // the local values under Other, kept
        // The child already hangs under this parent, so the call would close a loop; it must throw
        // and leave the hierarchy as it was.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
        Assert.Equal("Parent/Child", child.Transform.GetPath());
    }

    [Fact]
    public void Look_and_turn_helpers_point_where_they_should()
    {
        using var t = new TestHost();
        var go = new GameObject("Eye");
        go.Transform.Position = new Vector3(1, 1, 1);
        go.Transform.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, go.Transform.Forward);
        go.Transform.LookAt(new Vector3(4, 5, 1));
        // From (1, 1, 1) to (4, 5, 1) is (3, 4, 0), of length 5, so forward is (0.6, 0.8, 0).
        Near(Vector3.Normalize(new Vector3(3, 4, 0)), go.Transform.Forward);

        go.Transform.Rotation = Quaternion.Identity;
        go.Transform.Rotate(new Vector3(0, 30, 0));
        go.Transform.Rotate(new Vector3(0, 60, 0));
        Near(Vector3.UnitX, go.Transform.Forward);
        Near(new Vector3(0, 90, 0), go.Transform.EulerAngles, 1e-3f);
        go.Transform.EulerAngles = new Vector3(30, 200, 10);
        Near(new Vector3(30, 200, 10), go.Transform.EulerAngles, 1e-3f);

        var turned = MathX.RotateTowards(Quaternion.Identity, MathX.Euler(0, 90, 0), 30f);
        Assert.Equal(30f, MathX.Angle(Quaternion.Identity, turned), 2);
        // A step larger than the 90 degrees left stops at the target and does not overshoot;
        // MoveTowards below keeps the same rule.
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), MathX.RotateTowards(Quaternion.Identity, MathX.Euler(0, 90, 0), 120f)) < 1e-3f);
        Near(new Vector3(0, 0, 2), MathX.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 2f));
        Near(new Vector3(0, 0, 10), MathX.MoveTowards(Vector3.Zero, new Vector3(0, 0, 10), 20f));
        // The shorter way round is taken: 350 - 10 is 340, which is the same turn as -20.
        Assert.Equal(-20f, MathX.DeltaAngle(10f, 350f), 3);
        Assert.Equal(90f, MathX.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
    }
}
