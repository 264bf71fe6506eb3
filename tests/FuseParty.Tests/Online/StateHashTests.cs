using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// The machines compare a hash of the match: contestants left and which ones, their places, the
/// bombs' places, the long and short fuse counts and the score. Each is changed here on one machine
/// alone while the match is paused, where nothing else can drift apart, so only the hash can tell.
/// </summary>
public sealed class StateHashTests
{
    public enum Difference
    {
        Nothing,
        Score,
        ContestantsLeft,
        WhichContestants,
        MirroredPlace,
        BombPlace,
        LongFuse,
        ShortFuse,
    }

    [Theory]
    [InlineData(Difference.Nothing, false)]
    [InlineData(Difference.Score, true)]
    [InlineData(Difference.ContestantsLeft, true)]
    [InlineData(Difference.WhichContestants, true)]
    [InlineData(Difference.MirroredPlace, true)]
    [InlineData(Difference.BombPlace, true)]
    [InlineData(Difference.LongFuse, true)]
    [InlineData(Difference.ShortFuse, true)]
    public void ADifferenceOnOneMachineEndsTheMatchOutOfSyncOnEveryMachine(Difference difference, bool outOfSync)
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunUntil(() => m.Machines[1].Screens.Game.isGameplay && m.Online(1).MatchFrame > 60, 600, "play on both machines");
        m.Use(0);
        m.Machines[0].Screens.Host.InjectBack();
        m.RunUntil(() => Paused(m, 0) && Paused(m, 1), 60, "the pause on both machines");

        m.Use(1);
        Change(m.Machines[1].Screens, difference);
        // Two hashes later: every hash frame after the change has been compared on both machines.
        for (var t = 0; t < (2 * OnlineParty.HashEvery) + 30 && !(m.Online(0).OutOfSync && m.Online(1).OutOfSync); t++)
        {
            m.StepAll();
        }

        for (var i = 0; i < 2; i++)
        {
            m.Use(i);
            Assert.Equal(outOfSync, m.Online(i).OutOfSync);
            Assert.Equal(outOfSync, ScreenFixture.Shown(m.Machines[i].Screens.Ui.UILobby));
        }
    }

    private static bool Paused(OnlineMachines m, int i)
    {
        m.Use(i);
        return ScreenFixture.Shown(m.Machines[i].Screens.Ui.UIPause);
    }

    private static void Change(ScreenFixture screens, Difference difference)
    {
        var game = screens.Game;
        var stage = screens.Stage;
        var bomb = stage.bomb[stage.currBomb].GetComponent<Ball>()!;
        switch (difference)
        {
            case Difference.Score:
                game.currScore += 1;
                break;
            case Difference.ContestantsLeft:
                game.currAI -= 1;
                break;
            case Difference.WhichContestants:
                // One contestant gone from the ring, with the counts and the score as they were.
                var (score, ais) = (game.currScore, game.currAI);
                stage.usedPlayer[^1].SetActive(false);
                (game.currScore, game.currAI) = (score, ais);
                break;
            case Difference.MirroredPlace:
                // Places come in pairs mirrored across the ring, alike in X: 0 and 6, 1 and 5 ...
                var c = stage.usedPlayer.First(u => u.Transform.Position.Z != 0).Transform;
                c.Position = MirroredPlace(c.Position);
                break;
            case Difference.BombPlace:
                bomb.Transform.Position += new System.Numerics.Vector3(0, 0, 0.25f);
                break;
            case Difference.LongFuse:
                bomb.longTimer -= 1;
                break;
            case Difference.ShortFuse:
                bomb.shortTimer -= 1;
                break;
        }
    }

    private static System.Numerics.Vector3 MirroredPlace(System.Numerics.Vector3 at)
    {
        for (var p = 0; p < StageLoader.MAX_PLAYER; p++)
        {
            var place = SpawnRing.Position(p);
            if (place.X == at.X && place.Z == -at.Z)
            {
                return place;
            }
        }
        throw new InvalidOperationException($"no mirrored place for {at}");
    }
}
