/*
 * Checks what Scene.Instantiate makes of a template tree. Template() builds three levels whose
 * Wiring components refer to objects inside the tree and outside it, and the tests compare the
 * copy with the template member by member. References into the tree must lead to the matching part
 * of the copy, while outside ones stay as they are. Further tests cover placement under a parent,
 * the moment at which lifecycle callbacks run, and whether physics sees each copy separately. The
 * template itself is never added to the scene.
 */
using System.Numerics;
using FuseParty.Host.Physics;
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

public sealed class TemplateCopyTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Has one member for each kind of reference the copy must treat: object, transform, component,
    /// array, list, plain object and delegate.
    /// </summary>
    private sealed class Wiring : Component
    {
        public SceneObject? Self;
        public Transform? ChildPlace;
        public Wiring? InChild;
        public Component? Sibling;
        public SceneObject?[] Nodes = Array.Empty<SceneObject?>();
        public List<Component> Parts = new();
        public int[] Numbers = Array.Empty<int>();
        public SceneObject? Outside;
        public object? Shared;
        public Action? Handler;
        public int Pings;
        /// <summary>
        /// Kept in a private field behind a property, so the copy has the note only if private
        /// state is carried over too.
        /// </summary>
        private string _note = "";

        public string Note
        {
            get => _note;
            set => _note = value;
        }

        public void Ping() => Pings++;
    }

    private sealed class Marker : Component;

    /// <summary>root → child → grandchild, with references across the tree and out of it.</summary>
    private static (SceneObject Root, Wiring RootWiring, Wiring ChildWiring, SceneObject Outside, object Shared) Template()
    {
        var outside = new SceneObject("outside");
        var shared = new object();
        var root = new SceneObject("root") { Tag = "Character" };
        // Position, turn and scale all differ from their defaults, so a copy that lost one of them
        // would be noticed.
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalRotation = Transform.Yaw(90);
        root.Transform.LocalScale = new Vector3(2);
        // Switched off here, while the grandchild below stays on by itself; this gives the case
        // where ActiveSelf and ActiveInHierarchy disagree.
        var child = new SceneObject("child", root).Inactive();
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var grandchild = new SceneObject("grandchild", child);
        var marker = root.AddComponent<Marker>();
        var rootWiring = root.AddComponent<Wiring>();
        var childWiring = child.AddComponent<Wiring>();
        rootWiring.Self = root;
        rootWiring.ChildPlace = child.Transform;
        rootWiring.InChild = childWiring;
        rootWiring.Sibling = marker;
        // One entry inside the tree, one outside and one null: in the copy they become the copy's
        // grandchild, the same outside object, and null.
        rootWiring.Nodes = new SceneObject?[] { grandchild, outside, null };
        rootWiring.Parts = new List<Component> { childWiring, marker };
        rootWiring.Numbers = new[] { 4, 5 };
        rootWiring.Outside = outside;
        rootWiring.Shared = shared;
        rootWiring.Note = "kept";
        // A method group stores its target, childWiring, inside the delegate, so the copy has to
        // rebind that hidden reference as well.
        rootWiring.Handler = childWiring.Ping;
        // Points downwards from a nested component, so remapping is tested below the root and not
        // just on it.
        childWiring.Self = grandchild;
        return (root, rootWiring, childWiring, outside, shared);
    }

    [Fact]
    public void ReferencesInsideTheTemplatePointIntoTheCopyAndOutsideOnesAreKept()
    {
        var (template, tw, tcw, outside, shared) = Template();
        var copy = _t.Scene.Instantiate(template);

        var w = copy.GetComponent<Wiring>()!;
        var child = copy.Transform.GetChild(0).SceneObject;
        var grandchild = child.Transform.GetChild(0).SceneObject;
        var cw = child.GetComponent<Wiring>()!;
        Assert.NotSame(tw, w);
        Assert.Same(copy, w.Self);
        Assert.Same(child.Transform, w.ChildPlace);
        Assert.Same(cw, w.InChild);
        Assert.Same(copy.GetComponent<Marker>(), w.Sibling);
        Assert.Same(grandchild, cw.Self);
        Assert.Equal(new SceneObject?[] { grandchild, outside, null }, w.Nodes);
        Assert.Equal(new Component[] { cw, copy.GetComponent<Marker>()! }, w.Parts);
        Assert.Same(outside, w.Outside);
        // A plain object is neither part of the tree nor a collection, so template and copy share
        // the one instance.
        Assert.Same(shared, w.Shared);
        Assert.Equal("kept", w.Note);

        // Arrays and lists are the copy's own: writing into them leaves the template alone.
        Assert.NotSame(tw.Nodes, w.Nodes);
        Assert.NotSame(tw.Parts, w.Parts);
        Assert.NotSame(tw.Numbers, w.Numbers);
        w.Numbers[0] = 9;
        Assert.Equal(4, tw.Numbers[0]);
        // Remapping must change the copy alone; the template's own reference still leads to its
        // own child.
        Assert.Same(tcw, tw.InChild);

        // A handler bound to a component of the template calls the copy's component.
        w.Handler!();
        // A delegate copied as it stands would have raised the template's counter instead.
        Assert.Equal(1, cw.Pings);
        Assert.Equal(0, tcw.Pings);
    }

    [Fact]
    public void ACopyKeepsNamesTagsActiveFlagsAndLocalPlacement()
    {
        var (template, _, _, _, _) = Template();
        var parent = _t.Scene.Add(new SceneObject("parent"));
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var copy = _t.Scene.Instantiate(template, parent.Transform);

        Assert.Same(parent, copy.Parent);
        Assert.Equal(("root", "Character"), (copy.Name, copy.Tag));
        Assert.Equal(template.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(template.Transform.LocalRotation, copy.Transform.LocalRotation);
        Assert.Equal(template.Transform.LocalScale, copy.Transform.LocalScale);
        // The parent has no turn or scale, so the world position is a plain sum: (10,0,0) +
        // (1,2,3) = (11,2,3).
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);

        var child = copy.Transform.GetChild(0).SceneObject;
        var grandchild = child.Transform.GetChild(0).SceneObject;
        Assert.Equal(("child", new Vector3(0, 1, 0)), (child.Name, child.Transform.LocalPosition));
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(child.ActiveSelf);
        Assert.True(grandchild.ActiveSelf);
        Assert.False(grandchild.ActiveInHierarchy);
        // Instantiating must not draw the template itself into the scene.
        Assert.Null(template.Scene);
    }

    [Fact]
    public void TemplatesGetNoCallbacksAndCopiesAreCreatedWhenFirstActive()
    {
        var journal = new List<string>();
        var template = new SceneObject("t");
        var child = new SceneObject("c", template).Inactive();
        // Both probes get the same list, which stays empty as long as neither template object
        // receives a callback.
        Probe.On(template, journal, "root");
        Probe.On(child, journal, "child");
        _t.Host.StepFrame();
        Assert.Empty(journal);

        // Each copy's probe writes into its own copy of the journal list.
        var copy = _t.Scene.Instantiate(template);
        var copyChild = copy.Transform.GetChild(0).SceneObject;
        Assert.Equal(new[] { "root:created", "root:shown" }, copy.GetComponent<Probe>()!.Journal);
        // Root's copy has written two entries by now and this list is still empty, so the copies
        // no longer share one list as the template's probes do. The child is inactive and has had
        // no callback of its own.
        Assert.Empty(copyChild.GetComponent<Probe>()!.Journal);
        // Creation was put off while the child was inactive: the first activation brings "created"
        // and then "shown", at once and without a frame step.
        copyChild.SetActive(true);
        Assert.Equal(new[] { "child:created", "child:shown" }, copyChild.GetComponent<Probe>()!.Journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(journal);

        // Inactive changes the template itself and returns it, so this copy starts switched off.
        // Doing it earlier would also have kept the first copy from being created.
        var hidden = _t.Scene.Instantiate(template.Inactive());
        _t.Host.StepFrame();
        // Keeps the live list, so entries written after SetActive show up in it.
        var hiddenJournal = hidden.GetComponent<Probe>()!.Journal;
        Assert.Empty(hiddenJournal);
        hidden.SetActive(true);
        Assert.Equal(new[] { "root:created", "root:shown" }, hiddenJournal);
    }

    [Fact]
    public void TwoCopiesAreIndependentAndTheirVolumesTouchEachOther()
    {
        var template = new SceneObject("ball") { Tag = "Ball" };
        TriggerVolume.Sphere(template, 0.5f);
        var a = _t.Scene.Instantiate(template);
        var b = _t.Scene.Instantiate(template);
        Assert.NotSame(a, b);
        Assert.NotSame(a.GetComponent<TriggerVolume>(), b.GetComponent<TriggerVolume>());

        _t.Host.StepPhysicsTicks(1);
        // Both copies lie at the origin, so the pair overlaps and counts as one contact, not one
        // per side. The volume count is 2 because the template's own volume is outside the scene.
        Assert.Equal(1, _t.Scene.Physics.ContactCount);
        Assert.Equal(2, _t.Scene.Physics.VolumeCount);
    }
}
