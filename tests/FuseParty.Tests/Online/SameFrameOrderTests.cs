using System.Text.RegularExpressions;
using FuseParty.Host.Tasks;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// One frame can hold two throws, two arrivals and presses from several machines. Every machine must
/// play and trace them in one order that the match alone decides: not the order the presses came in
/// over the network, nor anything a machine did before the match (its menus' and lobby's own tasks).
/// </summary>
public sealed partial class SameFrameOrderTests
{
    [Theory]
    [InlineData(new[] { 0, 1, 2 })]
    [InlineData(new[] { 0, 2, 1 })]
    [InlineData(new[] { 2, 1, 0 })]
    public void EveryMachineTracesAFramesThrowsAndArrivalsInOneOrderWhicheverPressCameFirst(int[] stepOrder)
    {
        using var m = new OnlineMachines(3, seed: 4);
        m.StepOrder = stepOrder;
        // Each joining machine lived through tasks of its own before the party, ending in an order of their own.
        ScrambleTaskHistory(m, 1, seed: 11);
        ScrambleTaskHistory(m, 2, seed: 23);
        m.Gather([1, 1, 1], ai: 8, wins: 5);
        m.Start();

        // Matches go on until one frame has held two arrivals and one two throws (a few matches at most).
        var lines = new List<string>[] { new(), new(), new() };
        for (var match = 0; match < 30 && !(HasFrameWithTwo(lines[0], "arrive") && HasFrameWithTwo(lines[0], "throw")); match++)
        {
            if (match > 0)
            {
                NextMatch(m);
            }
            m.RunToResults();
            for (var i = 0; i < 3; i++)
            {
                lines[i].AddRange(m.PlayLines(i).Skip(lines[i].Count));
            }
        }

        Assert.True(HasFrameWithTwo(lines[0], "arrive"), "the party has a frame in which two bombs arrive");
        Assert.True(HasFrameWithTwo(lines[0], "throw"), "the party has a frame in which two bombs are thrown");
        for (var i = 1; i < 3; i++)
        {
            Assert.Equal(lines[0], lines[i]);
            Assert.False(m.Online(i).OutOfSync);
        }
    }

    /// <summary>The host goes on from the result (a new party after the last match); the others follow it.</summary>
    private static void NextMatch(OnlineMachines m)
    {
        m.Use(0);
        var host = m.Machines[0].Screens;
        var partyOver = m.Party(0).partyOver;
        host.Press(host.Ui.uiPartyResult!.next!);
        if (partyOver)
        {
            // A party that was taken goes back to the lobby first; the host starts the next one there.
            m.Start();
        }
        m.RunUntil(() => !m.ShowsResult(0) && !m.ShowsResult(1) && !m.ShowsResult(2), 400, "the next match on every machine");
    }

    /// <summary>
    /// Runs a dozen short tasks on machine <paramref name="i"/> that end in a shuffled order, as a
    /// machine's screens would have left its task records before a match.
    /// </summary>
    private static void ScrambleTaskHistory(OnlineMachines m, int i, int seed)
    {
        m.Use(i);
        var scene = m.Machines[i].Screens.Scene;
        var random = new Random(seed);
        var handles = new List<TaskHandle>();
        for (var k = 0; k < 60; k++)
        {
            handles.Add(scene.Tasks.Start(WaitFrames(random.Next(1, 20)), owner: null));
        }
        m.Machines[i].Screens.Host.RunUntil(() => handles.TrueForAll(h => !h.IsRunning), 30, "the scrambling tasks");
    }

    private static IEnumerator<FrameWait> WaitFrames(int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            yield return FrameWait.NextFrame;
        }
    }

    /// <summary>A frame's lines stand together, and frames count anew in every match: two in a row of one frame are one frame's.</summary>
    private static bool HasFrameWithTwo(List<string> lines, string ev)
    {
        var frame = "";
        var count = 0;
        foreach (var line in lines)
        {
            var at = FramePattern().Match(line).Value;
            if (at != frame)
            {
                (frame, count) = (at, 0);
            }
            if (line.Contains("\"ev\":\"" + ev + "\"", StringComparison.Ordinal) && ++count == 2)
            {
                return true;
            }
        }
        return false;
    }

    [GeneratedRegex("\"frame\":-?[0-9]+")]
    private static partial Regex FramePattern();
}
