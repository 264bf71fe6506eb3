/*
 * Checks that the parts of the game reach their users by hand-over and that each scene keeps its
 * own set. Two tests run a full start-up, take the GameParts held by the scene's GameManager as
 * the reference, and compare it with what the other components hold or with what the scene itself
 * finds. The last two leave start-up out, so that nothing is handed over, and look for the error a
 * caller then gets.
 */
using FuseParty.Game;
using FuseParty.Game.Actors;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Play;

/// <summary>The game's parts are handed once to every component that works with them, copies included, each scene its own.</summary>
public class GamePartsTests
{
    [Fact]
    public void EveryComponentThatWorksWithThePartsHoldsThoseOfItsOwnScene()
    {
        // Both fixtures stay alive to the end of the test, so parts shared across scenes would
        // show up as one object in the comparisons below.
        using var first = new GameFixture(seed: 4);
        first.RunStartup();
        using var second = new GameFixture(seed: 5);
        second.RunStartup();

        var parts = PartsOf(first.Scene);
        var users = Users(first.Scene);
        Assert.All(users, user => Assert.Same(parts, user.Parts));
        // The copies made from templates after start-up began: the screens, the contestants, the bombs and the pipe.
        foreach (var copied in new[] { typeof(UIGameplay), typeof(UIResult), typeof(UIOnlineNotices), typeof(Player), typeof(AI), typeof(Ball), typeof(TunnelPipe) })
        {
            // Assert.All also passes on a list that lacks these types, so each is looked for by
            // its exact type to prove the walk reached the copies.
            Assert.Contains(users, user => user.GetType() == copied);
        }
        Assert.Equal(4, users.Count(user => user is Player));
        Assert.Equal(8, users.Count(user => user is Ball));
        Assert.NotSame(parts, PartsOf(second.Scene));
        Assert.All(Users(second.Scene), user => Assert.Same(PartsOf(second.Scene), user.Parts));
    }

    [Fact]
    public void ThePartsAreTheOnesPlacedInTheScene()
    {
        using var f = new GameFixture(seed: 4);
        f.RunStartup();
        var parts = PartsOf(f.Scene);

        // The properties are found by reflection, so a new part that is a Component is checked
        // without a change here. Tasks is compared separately at the end.
        foreach (var door in typeof(GameParts).GetProperties().Where(p => typeof(Component).IsAssignableFrom(p.PropertyType)))
        {
            // The part's type is known only at run time, so the generic FindFirst is closed over
            // it by reflection. Looking it up by name alone needs FindFirst to have a single
            // public overload.
            var placed = typeof(Scene).GetMethod(nameof(Scene.FindFirst))!.MakeGenericMethod(door.PropertyType).Invoke(f.Scene, null);
            Assert.NotNull(placed);
            Assert.Same(placed, door.GetValue(parts));
        }
        Assert.Same(f.Scene.Tasks, parts.Tasks);
    }

    public static TheoryData<string, Func<GameParts, object>> Parts => new()
    {
        { "GameManager", p => p.Game },
        { "StageLoader", p => p.Stage },
        { "UIManager", p => p.Ui },
        { "AudioManager", p => p.Audio },
        { "PartyManager", p => p.Party },
        { "OnlineParty", p => p.Online },
        { "SDKController", p => p.Sdk },
        { "LocalNotificationManager", p => p.Notifications },
        { "FrameTaskScheduler", p => p.Tasks },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void AMissingPartIsAnErrorThatNamesIt(string name, Func<GameParts, object> ask)
    {
        // Nothing is set on a new GameParts, so the getter itself has to throw instead of
        // returning null.
        var error = Assert.Throws<InvalidOperationException>(() => ask(new GameParts()));

        Assert.StartsWith(name + " is missing", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AComponentMadeWithoutThePartsSaysSoWhenItNeedsThem()
    {
        using var t = new TestHost();
        // The object is built by hand and no start-up runs, so the ball never receives its parts.
        var bomb = new SceneObject("Bomb");
        var ball = bomb.AddComponent<Ball>();

        var error = Assert.Throws<InvalidOperationException>(() => GameParts.Of(ball));

        Assert.StartsWith("Ball was not handed the game's parts", error.Message, StringComparison.Ordinal);
    }

    private static GameParts PartsOf(Scene scene) => scene.FindFirst<Game.Core.GameManager>()!.Parts!;

    /// <summary>
    /// Collects by interface, not by a list of classes, so a component that starts to implement
    /// IGamePartsUser is covered at once.
    /// </summary>
    private static List<IGamePartsUser> Users(Scene scene)
    {
        var found = new List<IGamePartsUser>();
        foreach (var obj in scene.Objects)
        {
            foreach (var component in obj.Components)
            {
                if (component is IGamePartsUser user)
                {
                    found.Add(user);
                }
            }
        }
        return found;
    }
}
