/*
 * Checks what building a stage leaves in the scene: where contestants stand and face, their health
 * and shields, the light's colour, and the bombs and arena shown. Each test opens its own seeded
 * GameFixture, runs start-up, then builds stages and reads the result from f.Stage and f.Game.
 * PlaceOf turns a position back into a spawn index, and ActiveBombs turns the bomb list into the
 * indices on show. Most checks build several times on one fixture, since they concern what one
 * build passes on to the next.
 */
using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Host.Rendering;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Play;

/// <summary>Building a stage from its row: places, contestants, health and shield, bombs, arena and light.</summary>
public class StageSetupTests
{
    [Fact]
    public void FourContestantsTakeFourDifferentPlacesAndLeaveTheTwelfthEmpty()
    {
        using var f = new GameFixture(seed: 91);
        f.RunStartup();
        var seen = new HashSet<int>();

        // One build covers four places, so three builds are the least that could reach eleven; the
        // other builds give the random draw room to hit them all.
        for (var build = 0; build < 25; build++)
        {
            f.PlaceStage(players: 1, ai: 3);
            var places = f.Stage.usedPlayer.Select(c => PlaceOf(f, c.Transform.Position)).ToList();

            Assert.Equal(4, places.Distinct().Count());
            // The range stops at index 10, because index 11 is the twelfth place, which a small
            // field must leave empty.
            Assert.All(places, p => Assert.InRange(p, 0, 10));
            for (var i = 0; i < 4; i++)
            {
                // usedPlayer and places run in the same order, so index i pairs a contestant with
                // the place it stands on.
                Assert.Equal(f.Stage.spawnPointRot[places[i]], f.Stage.usedPlayer[i].Transform.Rotation);
            }
            seen.UnionWith(places);
        }
        Assert.Equal(11, seen.Count);
    }

    [Fact]
    public void TwelveContestantsFillEveryPlaceAndTheLastComputerGetsTheTwelfth()
    {
        using var f = new GameFixture(seed: 92);
        f.RunStartup();
        for (var build = 0; build < 5; build++)
        {
            f.PlaceStage(players: 2, ai: 10);
            var places = f.Stage.usedPlayer.Select(c => PlaceOf(f, c.Transform.Position)).ToList();

            // Sorted places equal to 0 to 11 prove that no place is shared and none is left out.
            Assert.Equal(Enumerable.Range(0, 12), places.Order());
            Assert.Equal(11, places[11]);
            // Humans come first in usedPlayer, so with two of them index 11 holds the tenth
            // computer, ai[9].
            Assert.Same(f.Stage.ai[9], f.Stage.usedPlayer[11]);
            Assert.Equal((2, 10, 0), (f.Game.currPlayer, f.Game.currAI, f.Game.currScore));
        }
    }

    [Fact]
    public void TheSpawnRingFacesTheCentre()
    {
        using var f = new GameFixture(seed: 93);
        f.RunStartup();
        // The ring of twelve places.
        Assert.Equal(12, f.Stage.spawnPoint.Length);
        for (var i = 0; i < 12; i++)
        {
            var position = f.Stage.spawnPoint[i];
            // Turning +Z by the place's rotation gives the direction a contestant there looks.
            var forward = Vector3.Transform(Vector3.UnitZ, f.Stage.spawnPointRot[i]);
            // The height is dropped so that only the heading counts. Both vectors have length one,
            // so their dot product is the cosine of the angle between them, and passing cos 2°
            // (about 0.9994) means less than two degrees off.
            var toCentre = Vector3.Normalize(new Vector3(-position.X, 0, -position.Z));
            Assert.Equal(1f, position.Y);
            Assert.True(Vector3.Dot(forward, toCentre) > MathF.Cos(2f * MathF.PI / 180f), $"place {i} looks away from the centre");
        }
    }

    [Fact]
    public void TheExtraLifeShieldsEveryHumanOfTheNextStageOnly()
    {
        using var f = new GameFixture(seed: 94);
        f.RunStartup();
        f.Game.RewardAdsExtraHealth(true);

        f.PlaceStage(players: 3, ai: 4);

        // The build spends the reward, so the flag is already down before the second build.
        Assert.False(f.Game.extraHealth);
        for (var i = 0; i < 7; i++)
        {
            var c = f.CharacterAt(i);
            var human = i < 3;
            Assert.Equal(human, c.isPlayer);
            Assert.Equal(human ? 2 : 1, c.health);
            if (human)
            {
                Assert.True(c.particleShield!.ActiveInHierarchy);
            }
        }

        // No new reward is given here, so health and shield must fall back on characters that had
        // them a moment ago.
        f.PlaceStage(players: 3, ai: 4);

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(1, f.CharacterAt(i).health);
            Assert.False(f.CharacterAt(i).particleShield!.ActiveInHierarchy);
        }
    }

    [Fact]
    public void TheLightKeepsTheScenesColourForThreeBuildsAndThenVaries()
    {
        using var f = new GameFixture(seed: 95);
        f.RunStartup();
        var light = f.Stage.lights!;
        var original = light.Color;
        var colours = new[] { Material.Rgb(120, 152, 148), Material.Rgb(102, 102, 102), Material.Rgb(207, 117, 13) };

        for (var build = 1; build <= 3; build++)
        {
            f.PlaceStage(players: 1, ai: 3);
            Assert.Equal(original, light.Color);
        }
        var seen = new HashSet<Vector4>();
        for (var build = 4; build <= 15; build++)
        {
            f.PlaceStage(players: 1, ai: 3);
            Assert.Contains(light.Color, colours);
            seen.Add(light.Color);
        }
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void EachStageShowsOnlyTheBombsAndArenaOfItsRow()
    {
        using var f = new GameFixture(seed: 96);
        f.RunStartup();

        f.UseRow(1, players: 1, ai: 4, bombKind: 2, arena: 2);
        f.StartStage(1);
        Assert.Equal(new[] { 2, 3 }, ActiveBombs(f));
        Assert.Equal(new[] { false, true }, f.Stage.environment.Select(e => e!.ActiveInHierarchy));

        // The bomb kind stays and the arena changes, so the arena shown by the stage before must
        // be hidden again.
        f.UseRow(2, players: 1, ai: 4, bombKind: 2, arena: 1);
        f.StartStage(2);
        Assert.Equal(new[] { 2, 3 }, ActiveBombs(f));
        Assert.Equal(new[] { true, false }, f.Stage.environment.Select(e => e!.ActiveInHierarchy));

        // Two computers follow four, so the counts below also prove that contestants left from the
        // earlier stage are switched off.
        f.UseRow(3, players: 1, ai: 2, bombKind: 4, arena: 1);
        f.StartStage(3);
        Assert.Equal(new[] { 7 }, ActiveBombs(f));
        Assert.Equal(1, f.Stage.player.Count(c => c.ActiveInHierarchy));
        Assert.Equal(2, f.Stage.ai.Count(c => c.ActiveInHierarchy));
    }

    private static int PlaceOf(GameFixture f, Vector3 position)
    {
        // FindIndex gives -1 when no place lies within the tolerance, and the assertion then
        // reports the stray position.
        var place = Array.FindIndex(f.Stage.spawnPoint, p => Vector3.Distance(p, position) < 1e-4f);
        Assert.True(place >= 0, $"{position} is no spawn place");
        return place;
    }

    private static int[] ActiveBombs(GameFixture f) =>
        Enumerable.Range(0, f.Stage.bomb.Count).Where(i => f.Stage.bomb[i].ActiveInHierarchy).ToArray();
}
