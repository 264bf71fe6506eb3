using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Hosting;
using FuseParty.Host.Input;
using FuseParty.Tests.Party;
using FuseParty.Tests.Screens;

namespace FuseParty.Tests.Support;

/// <summary>
/// Several whole games in one process, each with its own data folder and trace, joined by the
/// in-process network and stepped one frame each in turn, as machines of one online party would
/// step side by side. Time for the network's waits is counted in these turns, never read from a clock.
/// </summary>
internal sealed class OnlineMachines : IDisposable, IGatedStep
{
    public const int Port = 27015;
    public const string Code = "QWERTY";

    private readonly MachineStatics[] _statics;
    private readonly Random[] _players;
    private int _current = -1;
    private int _stepping;

    public OnlineMachines(int count, int seed = 1)
    {
        Network = new LoopbackNetwork();
        Machines = new PartyFixture[count];
        TracePaths = new string[count];
        _statics = new MachineStatics[count];
        _players = new Random[count];
        for (var i = 0; i < count; i++)
        {
            TracePaths[i] = Path.Combine(Path.GetTempPath(), "fuseparty-online-" + Guid.NewGuid().ToString("N") + ".trace");
            _statics[i] = new MachineStatics();
            // Each machine runs from a seed of its own: only the host's match seed may decide the match.
            Machines[i] = new PartyFixture(seed: seed + (i * 1000), tracePath: TracePaths[i]);
            Machines[i].Screens.Scene.Network = Network;
            _players[i] = new Random(seed + i);
            _statics[i].Save();
            _current = i;
        }
    }

    public LoopbackNetwork Network { get; }
    public PartyFixture[] Machines { get; }
    public string[] TracePaths { get; }

    /// <summary>Seconds of the turns stepped so far, 1/30 s each, or what <see cref="Clock"/> says.</summary>
    public double Time { get; private set; }

    /// <summary>The real time in seconds, for machines whose peers run on real time (real UDP); null counts turns.</summary>
    public Func<double>? Clock { get; set; }

    /// <summary>How likely each machine's players press their own button in a frame of play (0 for nobody).</summary>
    public double PressChance { get; set; } = 0.15;

    public OnlineParty Online(int i)
    {
        Use(i);
        return OnlineParty.Instance!;
    }

    public PartyManager Party(int i)
    {
        Use(i);
        return PartyManager.Instance!;
    }

    /// <summary>Makes machine <paramref name="i"/> the one the game's static services answer for.</summary>
    public void Use(int i)
    {
        if (_current == i)
        {
            return;
        }
        if (_current >= 0)
        {
            _statics[_current].Save();
        }
        _statics[i].Restore();
        _current = i;
    }

    /// <summary>Machine 0 hosts with one seat; machine 1 has its lobby open with one seat, not yet joined, for a test that joins by hand.</summary>
    public void HostWithAJoinerReady()
    {
        Use(0);
        Machines[0].OpenLobby();
        Machines[0].PressKeys(0);
        Assert.True(Online(0).Host(Port, Code));
        Use(1);
        Machines[1].OpenLobby();
        Machines[1].PressKeys(0);
    }

    /// <summary>
    /// Opens the lobby on every machine, seats <paramref name="seats"/>[i] players on machine i, hosts on 0 and joins the rest.
    /// Machines past the end of <paramref name="seats"/> stay out of the party (to watch it, say).
    /// </summary>
    public void Gather(int[] seats, int ai = 2, int wins = 1)
    {
        for (var i = 0; i < seats.Length; i++)
        {
            Use(i);
            var f = Machines[i];
            f.OpenLobby();
            var slots = new int[seats[i]];
            for (var k = 0; k < slots.Length; k++)
            {
                slots[k] = k;
            }
            f.PressKeys(slots);
            if (i == 0)
            {
                f.Party.aiCount = ai;
                f.Party.winsToTake = wins;
                Assert.True(OnlineParty.Instance!.Host(Port, Code), OnlineParty.Instance.LastError);
            }
            else
            {
                Assert.True(OnlineParty.Instance!.Join(LoopbackNetwork.Address + ":" + Port, Code), OnlineParty.Instance.LastError);
            }
        }
        RunUntil(() => AllJoined(seats), 200, "every machine joining the party", Describe);
    }

    private bool AllJoined(int[] seats)
    {
        var total = seats.Sum();
        for (var i = 0; i < seats.Length; i++)
        {
            var o = Online(i);
            if (!o.IsOnline || o.SeatCount != total || o.MachineCount != seats.Length)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Machine <paramref name="i"/> opens its lobby and asks the host's party in to watch it; false when it was refused.</summary>
    public bool Watch(int i, int turns = 200)
    {
        Use(i);
        Machines[i].OpenLobby();
        Assert.True(Online(i).Watch(LoopbackNetwork.Address + ":" + Port, Code), Online(i).LastError);
        RunUntil(() => Online(i).State is OnlineState.Joined or OnlineState.Refused, turns, $"machine {i} coming in to watch");
        return Online(i).State == OnlineState.Joined;
    }

    /// <summary>The host presses the lobby's start.</summary>
    public void Start()
    {
        Use(0);
        Machines[0].Screens.Press(Machines[0].Lobby.start!);
    }

    /// <summary>
    /// The order the machines step in each turn (every machine once); null for 0, 1, 2... Who steps
    /// first sends first, so this decides in which order one frame's presses reach the others.
    /// </summary>
    public int[]? StepOrder { get; set; }

    /// <summary>One turn: every machine takes in its network and steps one frame if its lockstep lets it.</summary>
    public void StepAll()
    {
        Time = Clock?.Invoke() ?? Time + (1.0 / 30.0);
        for (var i = 0; i < Machines.Length; i++)
        {
            Step(StepOrder?[i] ?? i);
        }
    }

    /// <summary>Runs before each frame a machine steps, as a bot's look at the screen would.</summary>
    public Action<int>? BeforeFrame { get; set; }

    public bool Step(int i)
    {
        Use(i);
        _stepping = i;
        var before = GlobalReads.OnThisThread;
        _testReads = 0;
        var stepped = Machines[i].Screens.Host.StepGated(Time, 1, this).Stepped == 1;
        GameReads += GlobalReads.OnThisThread - before - _testReads;
        return stepped;
    }

    /// <summary>
    /// Reads of <c>Scene.Main</c> and the parts' <c>Instance</c> doors made by the game in the turns stepped
    /// so far (in the counting build): the network's poll, the gate and the frame, not this driver's own.
    /// </summary>
    public long GameReads { get; private set; }

    private long _testReads;

    bool IGatedStep.WantsFrame => true;

    void IGatedStep.StepFrame()
    {
        var before = GlobalReads.OnThisThread;
        BeforeFrame?.Invoke(_stepping);
        PressLikeAPlayer(_stepping);
        _testReads += GlobalReads.OnThisThread - before;
        Machines[_stepping].Screens.Host.StepFrame();
    }

    /// <summary>Each machine's own players press their own buttons at moments only that machine draws.</summary>
    private void PressLikeAPlayer(int i)
    {
        var party = PartyManager.Instance!;
        var online = OnlineParty.Instance!;
        if (!online.InOnlineMatch || PressChance <= 0)
        {
            return;
        }
        for (var seat = 0; seat < party.seats.Count; seat++)
        {
            if (online.IsLocalSeat(seat) && party.seats[seat].Device == PartyDevice.Keyboard && _players[i].NextDouble() < PressChance)
            {
                Machines[i].Screens.Host.InjectKey(PartyFixture.SeatKeys[party.seats[seat].Slot]);
            }
        }
    }

    /// <summary>What each machine's party looks like, for a failure's message.</summary>
    public string Describe()
    {
        var parts = new List<string>();
        for (var i = 0; i < Machines.Length; i++)
        {
            var o = Online(i);
            var p = PartyManager.Instance!;
            parts.Add($"machine {i}: {o.State}, {o.MachineCount} machines, {o.SeatCount} seats, match {p.match} in {p.inMatch}, frame {o.MatchFrame}, "
                + $"result shown {ScreenFixture.Shown(Machines[i].Screens.Ui.UIPartyResult)}, lobby {ScreenFixture.Shown(Machines[i].Screens.Ui.UILobby)}, "
                + $"refused '{o.RefusedReason}', ended '{o.EndedReason}'");
        }
        return string.Join("; ", parts);
    }

    public void RunUntil(Func<bool> condition, int turns, string what, Func<string>? describe = null)
    {
        for (var t = 0; t < turns; t++)
        {
            if (condition())
            {
                return;
            }
            StepAll();
        }
        Assert.True(condition(), $"{what} did not happen within {turns} turns ({(describe ?? Describe)()})");
    }

    /// <summary>Runs until every machine shows the party result of the match.</summary>
    public void RunToResults(int turns = 12000) =>
        RunUntil(AllShowResult, turns, "the party result on every machine");

    public bool ShowsResult(int i)
    {
        Use(i);
        return ScreenFixture.Shown(Machines[i].Screens.Ui.UIPartyResult);
    }

    public bool AllShowResult()
    {
        for (var i = 0; i < Machines.Length; i++)
        {
            Use(i);
            if (!ScreenFixture.Shown(Machines[i].Screens.Ui.UIPartyResult))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The trace's play lines of machine i, as written (their frames count from the match's first).</summary>
    public string[] PlayLines(int i)
    {
        Use(i);
        return File.ReadAllLines(TracePaths[i]).Where(IsPlayLine).ToArray();
    }

    public static bool IsPlayLine(string line) =>
        line.Contains("\"ev\":\"round\"", StringComparison.Ordinal) || line.Contains("\"ev\":\"arrive\"", StringComparison.Ordinal)
        || line.Contains("\"ev\":\"throw\"", StringComparison.Ordinal) || line.Contains("\"ev\":\"explode\"", StringComparison.Ordinal)
        || line.Contains("\"ev\":\"party\"", StringComparison.Ordinal);

    public void Dispose()
    {
        for (var i = 0; i < Machines.Length; i++)
        {
            Use(i);
            Machines[i].Dispose();
            try
            {
                File.Delete(TracePaths[i]);
            }
            catch (IOException)
            {
            }
        }
    }
}
