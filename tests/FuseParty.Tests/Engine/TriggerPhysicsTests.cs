/*
 * Tests how trigger volumes report contacts: begin, continue and end, sent to each side that may
 * still hear them. Sphere() builds an object with a volume and a ContactLog, and all logs write to
 * the shared list _j, so one array shows the calls of both sides in order. Tick() clears that
 * list, steps a frame and returns what was written. Entries read "a+b" for a begin, "a=b" for a
 * continue and "a-b" for an end, with the receiver first. Several tests hide objects between ticks
 * or inside a callback, where the two sides get different calls.
 */
using System.Numerics;
using FuseParty.Host.Physics;
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

public sealed class TriggerPhysicsTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _j = new();

    // One physics tick per frame, so each step below is exactly one tick.
    public TriggerPhysicsTests() => _t.Host.Clock.FixedStep = 1f / 30f;

    public void Dispose() => _t.Dispose();

    private sealed class ContactLog : Component, IContactHandler
    {
        public List<string> Journal = new();
        /// <summary>
        /// Runs inside the physics tick, after the entry is written, so a hook that hides an object
        /// does not lose the begin that triggered it.
        /// </summary>
        public Action<TriggerVolume>? WhenBegin;

        public void OnContactBegin(TriggerVolume other)
        {
            Journal.Add($"{SceneObject.Name}+{other.SceneObject.Name}");
            WhenBegin?.Invoke(other);
        }

        public void OnContactContinue(TriggerVolume other) => Journal.Add($"{SceneObject.Name}={other.SceneObject.Name}");
        public void OnContactEnd(TriggerVolume other) => Journal.Add($"{SceneObject.Name}-{other.SceneObject.Name}");
    }

    /// <summary>
    /// With the default radius of 0.5, two unscaled spheres touch when their centres are less than
    /// 1 apart; the tests choose their distances around that.
    /// </summary>
    private (SceneObject Obj, ContactLog Log) Sphere(string name, Vector3 at, float radius = 0.5f, string? tag = null)
    {
        var obj = new SceneObject(name) { Tag = tag };
        obj.Transform.LocalPosition = at;
        TriggerVolume.Sphere(obj, radius);
        // The journal is set before the component joins the object, and AddComponent is given a
        // ready instance here, hence the cast on return.
        var log = obj.AddComponent(new ContactLog { Journal = _j });
        // Add places this very object in the scene. Instantiate would give the copy its own
        // journal list, and _j would stay empty.
        _t.Scene.Add(obj);
        return (obj, (ContactLog)log);
    }

    private string[] Tick()
    {
        // Cleared before the step and copied on return, so the result holds this tick's calls
        // alone and survives the next clear.
        _j.Clear();
        var before = _t.Host.Clock.PhysicsTickCount;
        _t.Host.StepFrame();
        // Guards the one-tick-per-frame setup: a second tick in the same frame would add continue
        // entries, and no tick would leave the list empty.
        Assert.Equal(before + 1, _t.Host.Clock.PhysicsTickCount);
        return _j.ToArray();
    }

    [Fact]
    public void OverlappingVolumesBeginContinueAndEndOnBothObjects()
    {
        var (a, _) = Sphere("a", Vector3.Zero);
        Sphere("b", new Vector3(0.8f, 0, 0));
        Sphere("far", new Vector3(5, 0, 0));

        Assert.Equal(new[] { "a+b", "b+a" }, Tick());
        Assert.Equal(new[] { "a=b", "b=a" }, Tick());
        Assert.Equal(1, _t.Scene.Physics.ContactCount);

        // The gap grows from 0.8 to 1.8, beyond the sum of the radii, so the next tick ends the
        // contact on both sides.
        a.Transform.Position = new Vector3(-1, 0, 0);
        Assert.Equal(new[] { "a-b", "b-a" }, Tick());
        Assert.Empty(Tick());
        Assert.Equal(0, _t.Scene.Physics.ContactCount);
    }

    [Fact]
    public void HidingAVolumeEndsItsContactsForTheOtherSide()
    {
        var (a, _) = Sphere("a", Vector3.Zero);
        Sphere("b", new Vector3(0.5f, 0, 0));
        Tick();

        a.SetActive(false);
        // The hidden side hears nothing, not even the end; only "b" is told.
        Assert.Equal(new[] { "b-a" }, Tick());
        Assert.Empty(Tick());

        a.SetActive(true);
        Assert.Equal(new[] { "a+b", "b+a" }, Tick());
    }

    [Fact]
    public void AVolumeHiddenAndShownAgainBetweenTicksBeginsItsContactsAnew()
    {
        var (a, _) = Sphere("a", Vector3.Zero);
        Sphere("b", new Vector3(0.5f, 0, 0));
        Tick();

        a.SetActive(false);
        a.SetActive(true);
        // The contact must not pass as a continue just because both volumes are present at either
        // tick. Both sides are visible again by then, so both get the old end before the new
        // begin.
        Assert.Equal(new[] { "a-b", "b-a", "a+b", "b+a" }, Tick());
        Assert.Equal(new[] { "a=b", "b=a" }, Tick());
    }

    [Fact]
    public void AVolumeHiddenByAContactCallbackGetsNoMoreCallsAndEndsNextTick()
    {
        var (_, la) = Sphere("a", Vector3.Zero);
        var (b, _) = Sphere("b", new Vector3(0.5f, 0, 0));
        la.WhenBegin = other => other.SceneObject.SetActive(false);

        // "a" is called first and hides "b", so the begin due to "b" in the same tick is dropped.
        // The end reaches "a" one tick later.
        Assert.Equal(new[] { "a+b" }, Tick());
        Assert.Equal(new[] { "a-b" }, Tick());
        Assert.False(b.ActiveInHierarchy);
    }

    [Fact]
    public void ASideThatHidItselfAtTheBeginLeavesTheOtherSideWithoutBeginOrEnd()
    {
        var (a, la) = Sphere("a", Vector3.Zero);
        var (b, _) = Sphere("b", new Vector3(0.5f, 0, 0));
        la.WhenBegin = _ => a.SetActive(false);

        Assert.Equal(new[] { "a+b" }, Tick());
        // "b" never got its begin, so it gets no end either; "a" is hidden and hears nothing.
        Assert.Empty(Tick());

        // Without this, "a" would hide itself again at the new begin and "b" would miss its call
        // once more.
        la.WhenBegin = null;
        a.SetActive(true);
        Assert.Equal(new[] { "a+b", "b+a" }, Tick());
        b.SetActive(false);
        Assert.Equal(new[] { "a-b" }, Tick());
    }

    [Fact]
    public void VolumesOnOneObjectNeverTouchAndAParentHidesItsChildrensVolumes()
    {
        var root = new SceneObject("root");
        TriggerVolume.Sphere(root, 1);
        var child = new SceneObject("child", root);
        // Two volumes on one object, both centred on the root's sphere: they overlap each other
        // but must not form a pair. Parent and child are different objects and do touch.
        TriggerVolume.Box(child, Vector3.One);
        TriggerVolume.Sphere(child, 1);
        child.AddComponent(new ContactLog { Journal = _j });
        root.AddComponent(new ContactLog { Journal = _j });
        _t.Scene.Add(root);
        // At distance 3 with radii 1 and 0.5 this sphere touches nothing, so it adds no entries.
        Sphere("other", new Vector3(3, 0, 0));

        // One contact per pair of volumes: the child's two volumes each touch the root's, never each other.
        Assert.Equal(new[] { "root+child", "child+root", "root+child", "child+root" }, Tick());
        root.SetActive(false);
        // Hiding the root hides both sides of each contact, so no one is left to receive an end.
        Assert.Empty(Tick());
    }

    /// <summary>
    /// The distances lie just either side of the limit. At scale 1 both shapes reach 0.5, plus the
    /// probe's 0.5, so 0.99 touches and 1.01 does not; a sphere at scale 2 reaches 1, so the limit
    /// is 1.5 and 1.49 touches.
    /// </summary>
    [Theory]
    [InlineData(VolumeShape.Box, 1.0f, 0.99f, true)]
    [InlineData(VolumeShape.Box, 1.0f, 1.01f, false)]
    [InlineData(VolumeShape.Sphere, 1.0f, 0.99f, true)]
    [InlineData(VolumeShape.Sphere, 2.0f, 1.49f, true)]
    [InlineData(VolumeShape.Sphere, 1.0f, 1.01f, false)]
    public void ShapesOverlapByTheirWorldSize(VolumeShape shape, float scale, float distance, bool touches)
    {
        // A unit box (or a 0.5 sphere) scaled by its object, against a sphere of 0.5 at the given distance.
        var obj = new SceneObject("shape");
        obj.Transform.LocalScale = new Vector3(scale);
        if (shape == VolumeShape.Box)
        {
            TriggerVolume.Box(obj, Vector3.One);
        }
        else
        {
            TriggerVolume.Sphere(obj, 0.5f);
        }
        _t.Scene.Add(obj);
        Sphere("probe", new Vector3(distance, 0, 0));

        Assert.Equal(touches, Tick().Length > 0);
    }

    [Fact]
    public void TheVolumeTagIsItsObjectsTag()
    {
        var (_, log) = Sphere("a", Vector3.Zero);
        Sphere("ball", Vector3.Zero, tag: "Ball");
        string? seen = null;
        // Reads the tag from the volume passed to the callback; it was set on the object, not on
        // the volume.
        log.WhenBegin = other => seen = other.Tag;
        Tick();
        Assert.Equal("Ball", seen);
    }
}
