/*
 * Pins the order in which component callbacks run while scene objects are added, shown, hidden,
 * ticked and destroyed. Probe components write "label:event" lines into the shared journal, and
 * Take hands these out and empties it, so an assertion sees only what happened since the last
 * Take. Created, shown and hidden lines appear at once, inside Add or SetActive, while first,
 * physics and tick lines need a stepped frame. Some tests hang an action on a probe's WhenCreated,
 * WhenShown or WhenTick to change the scene in the middle of a callback.
 */
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestHost _t = new();
    /// <summary>
    /// All probes of a test write here, so the order of lines across objects is checked too. xUnit
    /// builds a new instance for each test, so it starts empty.
    /// </summary>
    private readonly List<string> _j = new();

    public void Dispose() => _t.Dispose();

    private string[] Take()
    {
        // Copied before the list is cleared, so the returned lines stay. Where a test ignores the
        // result, the call only drops the lines of its setup.
        var lines = _j.ToArray();
        _j.Clear();
        return lines;
    }

    [Fact]
    public void CallbacksFollowCreatedShownFirstTickHiddenAcrossFrames()
    {
        var obj = new SceneObject("a");
        Probe.On(obj, _j, "a");

        _t.Scene.Add(obj);
        Assert.Equal(new[] { "a:created", "a:shown" }, Take());

        _t.Host.StepFrame();
        Assert.Equal(new[] { "a:first", "a:tick" }, Take());
        _t.Host.StepFrame();
        Assert.Equal(new[] { "a:tick" }, Take());

        obj.SetActive(false);
        Assert.Equal(new[] { "a:hidden" }, Take());
        _t.Host.StepFrames(3);
        Assert.Empty(Take());

        obj.SetActive(true);
        Assert.Equal(new[] { "a:shown" }, Take());
        _t.Host.StepFrame();
        // No second "a:first": the first tick belongs to the component's life, not to each
        // showing.
        Assert.Equal(new[] { "a:tick" }, Take());
    }

    [Fact]
    public void AnObjectAddedHiddenIsCreatedOnlyWhenFirstShown()
    {
        var obj = new SceneObject("a").Inactive();
        Probe.On(obj, _j, "a");
        _t.Scene.Add(obj);
        _t.Host.StepFrames(2);
        Assert.Empty(Take());

        obj.SetActive(true);
        Assert.Equal(new[] { "a:created", "a:shown" }, Take());
        _t.Host.StepFrame();
        Assert.Equal(new[] { "a:first", "a:tick" }, Take());
    }

    [Fact]
    public void ShowingAndHidingAParentReachesTheChildrenThatAreActiveThemselves()
    {
        var root = new SceneObject("root").Inactive();
        var child = new SceneObject("child", root);
        var grandchild = new SceneObject("grandchild", child).Inactive();
        Probe.On(root, _j, "root");
        Probe.On(child, _j, "child");
        Probe.On(grandchild, _j, "grand");
        _t.Scene.Add(root);
        Assert.Empty(Take());
        // ActiveSelf is the object's own flag, while ActiveInHierarchy also needs every ancestor
        // to be active.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        root.SetActive(true);
        // The parent is both created and shown before its child is created. The grandchild's own
        // flag is off, so the cascade passes it by.
        Assert.Equal(new[] { "root:created", "root:shown", "child:created", "child:shown" }, Take());
        Assert.False(grandchild.ActiveInHierarchy);

        grandchild.SetActive(true);
        Assert.Equal(new[] { "grand:created", "grand:shown" }, Take());

        root.SetActive(false);
        Assert.Equal(new[] { "root:hidden", "child:hidden", "grand:hidden" }, Take());
        Assert.True(grandchild.ActiveSelf);
        Assert.False(grandchild.ActiveInHierarchy);

        // The root is already hidden, so this writes no line and only clears the child's own flag.
        // That flag then keeps the child, and the grandchild below it, out of the root's next
        // showing.
        child.SetActive(false);
        root.SetActive(true);
        Assert.Equal(new[] { "root:shown" }, Take());
        child.SetActive(true);
        Assert.Equal(new[] { "child:shown", "grand:shown" }, Take());
    }

    [Fact]
    public void HidingInsideTheFirstShowingSkipsTheLaterComponents()
    {
        var obj = new SceneObject("a");
        // The probes are created and shown one after the other, so when "a" hides the object "b"
        // has not even been created.
        Probe.On(obj, _j, "a").WhenShown = p => p.SceneObject.SetActive(false);
        Probe.On(obj, _j, "b");
        _t.Scene.Add(obj);

        Assert.Equal(new[] { "a:created", "a:shown", "a:hidden" }, Take());
        Assert.False(obj.ActiveInHierarchy);
        _t.Host.StepFrames(2);
        Assert.Empty(Take());
    }

    [Fact]
    public void HidingInsideALaterShowingNeverHidesAComponentThatWasNotShown()
    {
        var obj = new SceneObject("a");
        var a = Probe.On(obj, _j, "a");
        var b = Probe.On(obj, _j, "b");
        _t.Scene.Add(obj);
        // Both probes have now been created and hidden once, so the next showing has no creation
        // left to do.
        obj.SetActive(false);
        Take();

        a.WhenShown = p => p.SceneObject.SetActive(false);
        obj.SetActive(true);
        // "b" was not reached by this showing, so it must not get a hidden line either: hidden
        // lines pair with shown lines.
        Assert.Equal(new[] { "a:shown", "a:hidden" }, Take());
        Assert.False(b.IsShown);

        a.WhenShown = null;
        obj.SetActive(true);
        Assert.Equal(new[] { "a:shown", "b:shown" }, Take());
    }

    [Fact]
    public void HidingInsideCreationGivesNoShowingAndNoFirstTick()
    {
        var obj = new SceneObject("a");
        // Hiding during creation cancels the showing that would follow. Creation is not repeated,
        // so the later SetActive(true) goes straight to shown.
        Probe.On(obj, _j, "a").WhenCreated = p => p.SceneObject.SetActive(false);
        _t.Scene.Add(obj);
        _t.Host.StepFrame();
        Assert.Equal(new[] { "a:created" }, Take());

        obj.SetActive(true);
        _t.Host.StepFrame();
        Assert.Equal(new[] { "a:shown", "a:first", "a:tick" }, Take());
    }

    [Fact]
    public void AChildHidingItsParentWhileBeingShownStopsTheCascadeAtOnce()
    {
        var root = new SceneObject("root").Inactive();
        var first = new SceneObject("first", root);
        var second = new SceneObject("second", root);
        Probe.On(root, _j, "root");
        Probe.On(first, _j, "first").WhenShown = _ => root.SetActive(false);
        Probe.On(second, _j, "second");
        _t.Scene.Add(root);

        root.SetActive(true);
        // The root is hidden from inside the first child's showing. Hiding then covers just what
        // was already shown, root before child, and "second" is neither created nor shown.
        Assert.Equal(new[] { "root:created", "root:shown", "first:created", "first:shown", "root:hidden", "first:hidden" }, Take());
        Assert.False(second.ActiveInHierarchy);
    }

    [Fact]
    public void AChangeOfActiveStateInsideATickTakesEffectAtOnce()
    {
        var x = new SceneObject("x");
        var y = new SceneObject("y");
        var px = Probe.On(x, _j, "x");
        Probe.On(y, _j, "y");
        _t.Scene.Add(x);
        _t.Scene.Add(y);
        // Uses up both first ticks, so the frames below hold only plain ticks.
        _t.Host.StepFrame();
        Take();

        px.WhenTick = _ => y.SetActive(false);
        _t.Host.StepFrame();
        // "x" was added first and ticks first, so "y" is hidden before its turn and misses this
        // frame's tick.
        Assert.Equal(new[] { "x:tick", "y:hidden" }, Take());

        px.WhenTick = _ => y.SetActive(true);
        _t.Host.StepFrame();
        // Shown again before its turn comes, "y" still ticks in this same frame.
        Assert.Equal(new[] { "x:tick", "y:shown", "y:tick" }, Take());
    }

    [Fact]
    public void AComponentShownDuringAFrameGetsItsFirstTickBeforeEveryTickOfTheNextFrame()
    {
        var a = new SceneObject("a");
        var pa = Probe.On(a, _j, "a");
        _t.Scene.Add(a);
        _t.Host.StepFrame();
        Take();

        var added = new SceneObject("b");
        pa.WhenTick = _ =>
        {
            // Clears itself, so the next tick of "a" does not add everything a second time.
            pa.WhenTick = null;
            _t.Scene.Add(added);
            a.AddComponent(new Probe { Journal = _j, Label = "late" });
        };
        Probe.On(added, _j, "b");
        _t.Host.StepFrame();
        // Both newcomers are created and shown inside the tick of "a" but get no tick in this
        // frame.
        Assert.Equal(new[] { "a:tick", "b:created", "b:shown", "late:created", "late:shown" }, Take());

        _t.Host.StepFrame();
        // All waiting first ticks run before any tick. Ticks then follow the order of showing and
        // not the owner: "late" sits on "a" but ticks after "b".
        Assert.Equal(new[] { "b:first", "late:first", "a:tick", "b:tick", "late:tick" }, Take());
    }

    [Fact]
    public void AComponentHiddenBeforeItsFirstFrameStartsAfterItsNextShowing()
    {
        var obj = new SceneObject("a");
        Probe.On(obj, _j, "a");
        _t.Scene.Add(obj);
        obj.SetActive(false);
        // Nothing runs in these frames, yet the first tick is not lost: it waits until the
        // component is shown again.
        _t.Host.StepFrames(2);
        Assert.Equal(new[] { "a:created", "a:shown", "a:hidden" }, Take());

        obj.SetActive(true);
        _t.Host.StepFrame();
        _t.Host.StepFrame();
        Assert.Equal(new[] { "a:shown", "a:first", "a:tick", "a:tick" }, Take());
    }

    [Fact]
    public void PhysicsStepsRunOnlyWhileShownAndAfterTheFirstTickCall()
    {
        var obj = new SceneObject("a");
        Probe.On(obj, _j, "a").RecordPhysics = true;
        _t.Scene.Add(obj);
        _t.Host.StepFrame();
        // One stepped frame gives one physics step here, placed between the first tick and the
        // ordinary tick.
        Assert.Equal(new[] { "a:created", "a:shown", "a:first", "a:physics", "a:tick" }, Take());

        obj.SetActive(false);
        _t.Host.StepFrames(3);
        Assert.Equal(new[] { "a:hidden" }, Take());
    }

    [Fact]
    public void DestroyingHidesFirstThenDestroysChildrenToo()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        Probe.On(root, _j, "root");
        Probe.On(child, _j, "child");
        _t.Scene.Add(root);
        Take();

        _t.Scene.Destroy(root);
        // Hiding goes from parent to child and destroying from child to parent, so a child is gone
        // before its parent is destroyed.
        Assert.Equal(new[] { "root:hidden", "child:hidden", "child:destroyed", "root:destroyed" }, Take());
        Assert.True(child.IsDestroyed);
        Assert.Empty(_t.Scene.Roots);
        _t.Host.StepFrames(2);
        Assert.Empty(Take());
        Assert.Null(_t.Scene.FindFirst<Probe>());
    }

    [Fact]
    public void AppFocusReachesCreatedComponentsOnly()
    {
        var shown = new SceneObject("a");
        Probe.On(shown, _j, "a");
        var never = new SceneObject("b").Inactive();
        Probe.On(never, _j, "b");
        _t.Scene.Add(shown);
        _t.Scene.Add(never);
        Take();

        _t.Scene.SetAppFocus(background: true);
        _t.Scene.SetAppFocus(background: false);
        // "b" was added inactive and so never created, which is why neither change reaches it.
        Assert.Equal(new[] { "a:background", "a:foreground" }, Take());
    }
}
