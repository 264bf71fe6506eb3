/*
 * Checks when SingletonComponent<T>.Instance finds a component in the scene, makes one or gives
 * null, with the nested Solo as T and the scene of a TestHost. The singleton's state is static and
 * so outlives a test, which is why the constructor and Dispose both reset it; xunit builds a new
 * instance of the class for each test. The tests arrange the scene first and read Instance
 * afterwards, since what the scene holds at that read decides the outcome.
 */
using FuseParty.Game.Services;
using FuseParty.Host.Scene;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;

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

    public sealed class Solo : SingletonComponent<Solo>
    {
        public int CreatedCalls;

        protected internal override void OnCreated() => CreatedCalls++;
    }

    [Fact]
    public void WithNoneInTheSceneOneIsMadeOnItsOwnObjectThatSurvivesSceneLoads()
    {
        // Counted before Instance is first read, so the made object shows as exactly one more and
        // the second read must add nothing.
        var objects = _t.Scene.ObjectCount;
        var solo = Solo.Instance;

        Assert.NotNull(solo);
        Assert.Equal(objects + 1, _t.Scene.ObjectCount);
        Assert.Equal("(singleton) Solo", solo.SceneObject.Name);
        Assert.True(solo.SceneObject.SurvivesSceneLoad);
        Assert.Contains(solo.SceneObject, _t.Scene.Roots);
        Assert.True(solo.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, solo.CreatedCalls);

        Assert.Same(solo, Solo.Instance);
        Assert.Equal(objects + 1, _t.Scene.ObjectCount);
    }

    [Fact]
    public void OnePlacedInTheSceneIsReturnedAsItIs()
    {
        var placed = new SceneObject("notifications");
        var solo = placed.AddComponent<Solo>();
        _t.Scene.Add(placed);
        var objects = _t.Scene.ObjectCount;

        Assert.Same(solo, Solo.Instance);
        Assert.Same(solo, Solo.Instance);
        Assert.Equal(objects, _t.Scene.ObjectCount);
        // A lone placed component leaves its object unmarked, unlike the first of two.
        Assert.False(placed.SurvivesSceneLoad);
    }

    [Fact]
    public void WithTwoPlacedTheFirstIsReturnedAndMarkedToSurvive()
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
    public void AfterTheInstanceIsDestroyedThereIsNoneAndNoneIsMade()
    {
        var solo = Solo.Instance!;
        _t.Scene.Destroy(solo.SceneObject);
        var objects = _t.Scene.ObjectCount;

        // Null here differs from a fresh start, where the same read would make a Solo.
        Assert.Null(Solo.Instance);
        Assert.Null(Solo.Instance);
        Assert.Equal(objects, _t.Scene.ObjectCount);
    }
}
