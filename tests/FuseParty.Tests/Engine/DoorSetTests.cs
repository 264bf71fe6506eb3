using FuseParty.Host.Scene;

namespace FuseParty.Tests.Engine;

/// <summary>
/// The process-wide doors keep their values per flow of work: flows started apart (two tests side by
/// side) never see each other's, and the work a flow starts shares its values.
/// </summary>
public sealed class DoorSetTests
{
    [Fact]
    public void TwoFlowsStartedApartEachReadWhatTheySetAndNeverTheOthers()
    {
        var door = new Door<string>("none");
        var debug = new Door<bool>(true);
        using var together = new Barrier(2);
        var read = new (string Name, bool Debug)[2];
        var threads = new Thread[2];
        for (var i = 0; i < 2; i++)
        {
            var flow = i;
            threads[i] = new Thread(() =>
            {
                door.Value = "flow " + flow;
                if (flow == 1)
                {
                    debug.Value = false;
                }
                // Both have set their values before either reads.
                together.SignalAndWait(TimeSpan.FromSeconds(30));
                read[flow] = (door.Value, debug.Value);
            });
            threads[i].Start();
        }
        foreach (var thread in threads)
        {
            Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        }

        Assert.Equal(("flow 0", true), read[0]);
        Assert.Equal(("flow 1", false), read[1]);
        // The flow that started them set nothing: it reads the doors' first values.
        Assert.Equal(("none", true), (door.Value, debug.Value));
    }

    /// <summary>
    /// A host that builds its scene on a worker and plays it on its own thread opens its set first;
    /// without that the worker's values stay the worker's. A test starts with no set of its own, or
    /// every test would share one.
    /// </summary>
    [Theory]
    [InlineData(true, "built")]
    [InlineData(false, "none")]
    public async Task WhatAWorkerSetsIsReadByTheFlowThatStartedItOnceThatFlowOpenedItsSet(bool openFirst, string expected)
    {
        var door = new Door<string>("none");
        if (openFirst)
        {
            DoorSet.Open();
        }

        await Task.Factory.StartNew(() => door.Value = "built", TaskCreationOptions.LongRunning);

        Assert.Equal(expected, door.Value);
    }

    [Fact]
    public async Task WorkStartedAfterADoorIsSetReadsTheSameValue()
    {
        var door = new Door<string>("none");
        door.Value = "host";

        var onThePool = await Task.Run(() => door.Value);
        string? onAThread = null;
        var thread = new Thread(() => onAThread = door.Value);
        thread.Start();
        thread.Join();

        Assert.Equal(("host", "host"), (onThePool, onAThread));
    }
}
