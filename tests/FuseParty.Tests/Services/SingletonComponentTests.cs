/*
 * Pins down how SingletonComponent finds its instance: it makes one when the scene has none,
 * returns a placed one, picks the first of two, and gives null once the instance was destroyed.
 * The remembered state is static, so it is reset before and after each test, while each test gets
 * its own host.
 */
using FuseParty.Game.Services;
using FuseParty.Host.Scene;
using FuseParty.Tests.Engine;

namespace FuseParty.Tests.Services;

public sealed class SingletonComponentTests : IDisposable
{
    private readonly TestHost _t = new();

    public SingletonComponentTests() => SingletonComponent<Solo>.ResetForNewScene();

    public void Dispose()
    {
        SingletonComponent<Solo>.ResetForNewScene();
        _t.Dispose();
    }

    /// <summary>
    /// A type of its own gives this test its own static state, apart from the game's singletons.
    /// </summary>
    public sealed class Solo : SingletonComponent<Solo>
    {
        public int CreatedCalls;

        protected internal override void OnCreated() => CreatedCalls++;
    }

    [Fact]
    public void With_none_in_the_scene_one_is_made_on_its_own_object_that_survives_scene_loads()
    {
        var objects = _t.Scene.ObjectCount;
        var solo = Solo.Instance;

        Assert.NotNull(solo);
        Assert.Equal(objects + 1, _t.Scene.ObjectCount);
        Assert.Equal("(singleton) Solo", solo.SceneObject.Name);
        Assert.True(solo.SceneObject.SurvivesSceneLoad);
        Assert.Contains(solo.SceneObject, _t.Scene.Roots);
        Assert.True(solo.SceneObject.ActiveInHierarchy);
        // Creation runs once, and the second read below adds no object.
        Assert.Equal(1, solo.CreatedCalls);

        Assert.Same(solo, Solo.Instance);
        Assert.Equal(objects + 1, _t.Scene.ObjectCount);
    }

    [Fact]
    public void One_placed_in_the_scene_is_returned_as_it_is()
    {
        var placed = new SceneObject("notifications");
        var solo = placed.AddComponent<Solo>();
        _t.Scene.Add(placed);
        var objects = _t.Scene.ObjectCount;

        Assert.Same(solo, Solo.Instance);
        Assert.Same(solo, Solo.Instance);
        Assert.Equal(objects, _t.Scene.ObjectCount);
        // A single placed object is not marked to survive, unlike a made one or the first of two.
        Assert.False(placed.SurvivesSceneLoad);
    }

    [Fact]
    public void With_two_placed_the_first_is_returned_and_marked_to_survive()
    {
        var first = _t.Scene.Add(new SceneObject("first"));
        var solo = first.AddComponent<Solo>();
        var second = _t.Scene.Add(new SceneObject("second"));
        second.AddComponent<Solo>();

        Assert.Same(solo, Solo.Instance);
        Assert.True(first.SurvivesSceneLoad);
        Assert.False(second.SurvivesSceneLoad);
    }

    [Fact]
    public void After_the_instance_is_destroyed_there_is_none_and_none_is_made()
    {
        var solo = Solo.Instance!;
        _t.Scene.Destroy(solo.SceneObject);
        var objects = _t.Scene.ObjectCount;

        // Asked twice, because the first null must not lead the next read to make a replacement.
        Assert.Null(Solo.Instance);
        Assert.Null(Solo.Instance);
        Assert.Equal(objects, _t.Scene.ObjectCount);
    }
}
