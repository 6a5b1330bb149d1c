/*
 * Checks transform arithmetic, parenting, Euler angles and lookups on small hierarchies built in a
 * live runtime. Most expected vectors can be worked out by hand from quarter turns and
 * whole-number offsets, and are compared through Near. The SetWorldPose test instead asks for
 * exact equality between two ways of setting the same pose.
 */
using System.Numerics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly Runtime _rt = new() { ThrowOnBehaviourException = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Passes only if the distance is strictly below the tolerance, so rounding from quarter turns
    /// does not fail a test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPosition_ParentRotatedAndScaled_ComposesAndInverts()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +Z turned a quarter about +Y is +X; scaled by 2.
        Near(new Vector3(3, 2, 3), child.Transform.Position);
        // The inverse of the case above: the offset from the parent is (0, 0, 4), undoing the
        // quarter turn gives (-4, 0, 0), and dividing by the scale of 2 gives (-2, 0, 0).
        child.Transform.Position = new Vector3(1, 2, 7);
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
        Near(parent.Transform.Forward, Vector3.UnitX);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void SetWorldPose_UnderParents_MatchesPositionThenRotationBitForBit(int depth)
    {
        // At depth 0 the loop does not run and the parent stays null, which covers root objects.
        Transform? parent = null;
        for (var i = 0; i < depth; i++)
        {
            var p = new SceneObject($"p{i}", parent).Transform;
            p.LocalPosition = new Vector3(1.3f * i + 0.7f, -2.1f, 0.4f * i);
            p.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f + i, -0.7f * i, 1.1f);
            // The scale differs per axis, so under rotated parents the order of the inverse steps
            // affects the result.
            p.LocalScale = new Vector3(1.5f, 0.8f + i, 2f);
            parent = p;
        }
        var fast = new SceneObject("fast", parent).Transform;
        var slow = new SceneObject("slow", parent).Transform;
        var position = new Vector3(3.3f, -1.7f, 8.9f);
        // The raw components have a squared length of 0.94, so they are normalised to make a valid
        // rotation.
        var rotation = Quaternion.Normalize(new Quaternion(0.2f, -0.5f, 0.1f, 0.8f));

        var version = fast.SetWorldPose(position, rotation);
        slow.Position = position;
        slow.Rotation = rotation;

        // Equality here is exact, with no tolerance. SetWorldPose has to round just as the two
        // setters do; an algebraically equal formula with its operations in another order could
        // fail.
        Assert.Equal(slow.LocalPosition, fast.LocalPosition);
        Assert.Equal(slow.LocalRotation, fast.LocalRotation);
        // The combined call must also leave the version where the two separate setters leave it,
        // and return the resulting hierarchy version.
        Assert.Equal(slow.Version, fast.Version);
        Assert.Equal(fast.HierarchyVersion, version);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_WorldPositionStays_KeepsWorldOrLocalPlacement(bool stays)
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        a.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 1, 1);

        // With stays false, the local position remains (1, 1, 1) and the world position moves: the
        // quarter turn makes it (1, 1, -1), and adding the parent's (5, 0, 0) gives (6, 1, -1).
        b.Transform.SetParent(a.Transform, stays);

        if (stays)
        {
            Near(new Vector3(1, 1, 1), b.Transform.Position);
            Assert.True(MathUtil.Angle(Quaternion.Identity, b.Transform.Rotation) < 0.01f);
        }
        else
        {
            Near(new Vector3(1, 1, 1), b.Transform.LocalPosition);
        }
        Assert.Same(a.Transform, b.Transform.Parent);
        // Once it has a parent, the object must leave the scene's list of roots.
        Assert.DoesNotContain(b, _rt.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void SetParent_UnderOwnChild_Throws()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        // Allowing this would make a cycle, in which walking up the parents never ends.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(80, 10, 5)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Compares the rotations, not the angles, because different triples can describe the same
        // turn, such as 350 and -10 degrees about one axis.
        Assert.True(MathUtil.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void EulerAngles_AreAppliedZThenXThenY()
    {
        // Shows that X comes before Y: with yaw first, +Z would turn to +X, and the pitch about X
        // would leave it there instead of at -Y.
        var q = MathUtil.FromEulerDegrees(90, 90, 0);
        // X 90 pitches forward down to −Y; the yaw after it leaves −Y where it is.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
        var yawOnly = MathUtil.FromEulerDegrees(0, 90, 0);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, yawOnly));
    }

    [Fact]
    public void LookAt_PointsForwardAtTarget()
    {
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 0, 0);
        a.Transform.LookAt(new Vector3(1, 0, -5));
        Near(-Vector3.UnitZ, a.Transform.Forward);
        Near(Vector3.UnitY, a.Transform.Up);
        // Fixes the handedness: (0, 0, -1) × (0, 1, 0) = (1, 0, 0), so Right is +X here.
        Near(Vector3.Cross(a.Transform.Forward, a.Transform.Up), a.Transform.Right);
    }

    /// <summary>
    /// Each part must equal the full name of a direct child. A leading or trailing slash adds an
    /// empty part that matches nothing, and leaf2 beside leaf shows that a shared prefix is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("mid", "mid")]
    [InlineData("mid/leaf", "leaf")]
    [InlineData("mid/leaf2", "leaf2")]
    [InlineData("leaf", null)] // not a direct child
    [InlineData("mid/", null)]
    [InlineData("/mid", null)]
    [InlineData("mid/lea", null)]
    [InlineData("mid/leaf/x", null)]
    [InlineData("mi", null)]
    public void Find_Path_WalksOneChildPerPart(string path, string? expected)
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        _ = new SceneObject("leaf", mid.Transform);
        _ = new SceneObject("leaf2", mid.Transform);

        Assert.Equal(expected, root.Transform.Find(path)?.Name);
    }

    [Fact]
    public void Lookups_FindOnSelfChildrenAndParents_SkippingInactiveUnlessAsked()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var cam = leaf.AddComponent<Camera>();
        Assert.Same(cam, root.GetComponentInChildren<Camera>());
        // The search upwards starts at the object itself, where the camera sits.
        Assert.Same(cam, leaf.GetComponentInParent<Camera>());
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        // Only mid is switched off; the camera's own object is skipped because a parent is
        // inactive.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Camera>());
        Assert.Same(cam, root.GetComponentInChildren<Camera>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Camera>(includeInactive: true));
    }
}
