/*
 * Checks the scene graph in three areas: lookups through the tree, placement through the parent
 * chain, and the rules for attaching trees. Each test builds its SceneObjects by passing a parent
 * to the constructor, then hands the root to the scene held by the per-test TestHost, since scene
 * queries count what has been added there. Placement tests set local values and read world values,
 * then go the other way. Vector results are compared through AssertNear, because rotations leave
 * small float errors.
 */
using System.Numerics;
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

public sealed class SceneQueryTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Body and Other are empty marker types, so a lookup can match by component type alone.
    /// </summary>
    private sealed class Body : Component;

    private sealed class Other : Component;

    [Fact]
    public void ComponentsAreFoundOnTheObjectUpTheParentChainNearestFirstAndInTheScene()
    {
        var root = new SceneObject("root");
        var rootBody = root.AddComponent<Body>();
        var mid = new SceneObject("mid", root);
        var midBody = mid.AddComponent<Body>();
        var leaf = new SceneObject("leaf", mid);
        leaf.AddComponent<Other>();
        // Inactive returns the object it was called on, so this variable is the node in the tree,
        // and Find is expected to reach it although it is switched off.
        var hiddenBranch = new SceneObject("hidden", root).Inactive();
        _t.Scene.Add(root);

        Assert.Null(leaf.GetComponent<Body>());
        Assert.Same(midBody, leaf.GetComponentInParent<Body>());
        // The upward search begins at the object itself, which is why root finds its own Body
        // although it has no parent.
        Assert.Same(rootBody, root.GetComponentInParent<Body>());
        Assert.Null(root.GetComponentInParent<Other>());
        Assert.NotNull(root.GetComponentInChildren<Other>());
        // The leaf is a grandchild, so Find has to go deeper than direct children. It leaves out
        // the object it is called on, so root does not find itself.
        Assert.Same(leaf, root.Find("leaf"));
        Assert.Same(hiddenBranch, root.Find("hidden"));
        Assert.Null(root.Find("root"));

        Assert.Same(rootBody, _t.Scene.FindFirst<Body>());
        Assert.Equal(2, _t.Scene.CountOf<Body>());
        // Two Body components and one Other make three. The four objects' transforms are not
        // counted as components.
        Assert.Equal(3, _t.Scene.CountOf<Component>());
        Assert.Null(_t.Scene.FindFirst<TaskRunner>());

        // Destroy takes the whole subtree at once: without a frame step, the count drops, leaf is
        // gone and root's child list closes up.
        _t.Scene.Destroy(mid);
        Assert.Equal(1, _t.Scene.CountOf<Body>());
        Assert.Null(root.Find("leaf"));
        Assert.Equal(new[] { "hidden" }, Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).SceneObject.Name));
    }

    [Fact]
    public void ChildrenKeepTheirOrderByIndex()
    {
        var root = new SceneObject("root");
        new SceneObject("a", root);
        new SceneObject("b", root);
        _t.Scene.Add(root);
        // Root is already in the scene here, so the third child has to come through Instantiate;
        // the constructor refuses a parent that is in a scene, as the last assertion shows.
        _t.Scene.Instantiate(new SceneObject("c"), root.Transform);

        Assert.Equal(new[] { "a", "b", "c" }, Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).SceneObject.Name));
        Assert.Same(root, root.Transform.GetChild(2).SceneObject.Parent);
        Assert.Throws<InvalidOperationException>(() => new SceneObject("late", root));
    }

    [Fact]
    public void WorldPlacementFollowsTheParentsPositionTurnAndScale()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Transform.Yaw(90);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalRotation = Transform.Yaw(90);
        _t.Scene.Add(parent);

        // A positive yaw turns +Z toward +X: the child sits two units along the parent's turned forward.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(new Vector3(0, 0, -1), child.Transform.Forward);
        AssertNear(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Setting a world position solves for the local one: (10,4,0) minus the parent's (10,0,0)
        // is (0,4,0), the yaw leaves Y alone, and dividing by scale 2 gives (0,2,0).
        child.Transform.Position = new Vector3(10, 4, 0);
        AssertNear(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        child.Transform.Rotation = Quaternion.Identity;
        AssertNear(Vector3.UnitZ, child.Transform.Forward);
        // World identity under a parent yawed by 90 needs a local yaw of -90. The turned vectors
        // are compared, not the quaternions, because q and -q are the same rotation.
        AssertNear(Vector3.Transform(Vector3.UnitZ, Transform.Yaw(-90)), Vector3.Transform(Vector3.UnitZ, child.Transform.LocalRotation));

        child.Transform.LookAt(new Vector3(10, 4, 5), Vector3.UnitY);
        AssertNear(Vector3.UnitZ, child.Transform.Forward);
    }

    /// <summary>
    /// The first two cases look straight along the up vector, where the cross product of forward
    /// and up is zero and normalising it would give NaN. The last case has a slanted forward.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 1, 0)]
    [InlineData(0, -1, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 0, 0, 1)]
    [InlineData(0, 0, -1, 0, 0, 1)]
    [InlineData(1, 0, 0, 1, 0, 0)]
    [InlineData(1, 2, 3, 0, 1, 0)]
    public void LookingAlongAnyDirectionGivesThatForwardEvenAlongTheUpAxis(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = Vector3.Normalize(new Vector3(fx, fy, fz));
        var turn = Transform.LookRotation(forward, new Vector3(ux, uy, uz));
        Assert.False(float.IsNaN(turn.W));
        AssertNear(forward, Vector3.Transform(Vector3.UnitZ, turn));
        Assert.Equal(1f, turn.Length(), 4);
    }

    [Fact]
    public void ATreeGoesOnlyUnderALiveObjectOfTheSameScene()
    {
        var template = new SceneObject("template");
        // The template was never added to a scene, so its transform is refused as a parent; a
        // destroyed parent and an object that is already in the scene are refused below.
        Assert.Throws<InvalidOperationException>(() => _t.Scene.Add(new SceneObject("a"), template.Transform));
        var gone = _t.Scene.Add(new SceneObject("gone"));
        _t.Scene.Destroy(gone);
        Assert.Throws<InvalidOperationException>(() => _t.Scene.Instantiate(template, gone.Transform));
        var live = _t.Scene.Add(new SceneObject("live"));
        Assert.Throws<InvalidOperationException>(() => _t.Scene.Add(live));
    }

    /// <summary>
    /// A NaN component also fails here, because a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
