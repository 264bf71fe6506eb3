using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Game.Online;
using FuseParty.Game.UI;
using FuseParty.Host.Diagnostics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Core;

/// <summary>
/// Party mode: two to four people at one machine, each with a button of their own, play matches on the
/// ordinary round rules until one of them has taken the wins set in the lobby. It keeps the lobby's
/// set-up, who is seated, who went out in which order and the wins so far. It never touches the saved
/// progress: its own set-up lives in the options file beside the window settings.
/// </summary>
public sealed partial class PartyManager : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const int MAX_SEATS = 4;
    public const int MIN_SEATS = 2;
    public const int MAX_AI = 8;
    public static readonly int[] WinChoices = { 1, 3, 5 };

    /// <summary>Colours from a palette that stays apart under the common kinds of colour blindness; the label carries the seat too.</summary>
    public static readonly Vector4[] SeatColours =
    {
        Material.Rgb(230, 159, 0),
        Material.Rgb(86, 180, 233),
        Material.Rgb(0, 158, 115),
        Material.Rgb(204, 121, 167),
    };

    public static readonly string[] SeatLabels = { "P1", "P2", "P3", "P4" };

    public static PartyManager? Instance
    {
        get
        {
            GlobalReads.Note();
            return _instance.Value;
        }
        internal set => _instance.Value = value;
    }

    private static readonly Door<PartyManager?> _instance = new();

    private readonly List<PartySeat> _seats = new(MAX_SEATS);

    /// <summary>The party's seats in order; only this manager writes them, the online party through <see cref="TakeSeats"/>.</summary>
    public IReadOnlyList<PartySeat> seats => _seats;
    public int aiCount = 3;
    public int winsToTake = 3;
    public readonly int[] wins = new int[MAX_SEATS];

    /// <summary>Seats in the order they went out of the match being played (or just played).</summary>
    public readonly List<int> outOrder = new(MAX_SEATS);

    /// <summary>The winning seat of the last match, or -1 when the last humans went out together.</summary>
    public int winner = -1;

    /// <summary>The seats (a mask) whose leaving ended the last match; 0 when it was played to its end.</summary>
    public int endedByLeaving;
    public int match;
    public int party;
    public bool inMatch;
    public bool partyOver;

    /// <summary>The round in which each seat went out, to tell a shared last round from a lone survivor.</summary>
    private readonly int[] _outRound = new int[MAX_SEATS];
    private readonly Material[] _pointerOff = new Material[MAX_SEATS];
    private readonly Material[] _pointerOn = new Material[MAX_SEATS];
    private readonly Material[] _caps = new Material[MAX_SEATS];
    private readonly Material[] _shirts = new Material[MAX_SEATS];
    private int _round;

    protected override void OnCreated()
    {
        GameInstances.Register(this);
        for (var i = 0; i < MAX_SEATS; i++)
        {
            var c = SeatColours[i];
            // Little glow: these colours sit near full strength, and a channel clipped at white turns
            // P1's orange into the yellow of the single-player ring. Lit reads from the size and the glow.
            _pointerOff[i] = new Material("PartyPointer" + i, c with { W = 0.8f }, 0.15f);
            _pointerOn[i] = new Material("PartyPointerLit" + i, c with { W = 0.95f }, 0.35f);
            _caps[i] = new Material("PartyCap" + i, c);
            // A shade darker than the cap, so cap and shirt still read as two things.
            _shirts[i] = new Material("PartyShirt" + i, new System.Numerics.Vector4(c.X * 0.8f, c.Y * 0.8f, c.Z * 0.8f, 1f));
        }
    }

    public bool IsFull => seats.Count >= MAX_SEATS;

    public bool CanStart => seats.Count >= MIN_SEATS;

    /// <summary>The seat whose button this is, or -1.</summary>
    public int SeatOf(PartySeat button)
    {
        for (var i = 0; i < seats.Count; i++)
        {
            if (seats[i].SameButton(button))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Seats a new player, or frees the seat when that button is already seated. False when all seats are taken.</summary>
    public bool ToggleSeat(PartySeat button)
    {
        if (Handed.Online is { IsOnline: true } online)
        {
            return online.ToggleLocal(button);
        }
        var seat = SeatOf(button);
        if (seat >= 0)
        {
            _seats.RemoveAt(seat);
            return true;
        }
        if (IsFull)
        {
            return false;
        }
        _seats.Add(button);
        return true;
    }

    /// <summary>Everyone takes their seat afresh.</summary>
    public void ClearSeats() => _seats.Clear();

    /// <summary>The seats as the online party lays them out across the machines (or this machine's own again when it ends).</summary>
    public void TakeSeats(List<PartySeat> layout)
    {
        _seats.Clear();
        _seats.AddRange(layout);
    }

    /// <summary>The host's set-up as its messages carry it: the computer players within bounds, wins only from the choices.</summary>
    public void TakeHostSetup(int ai, int wins)
    {
        aiCount = Math.Clamp(ai, 0, MAX_AI);
        winsToTake = Array.IndexOf(WinChoices, wins) >= 0 ? wins : winsToTake;
    }

    /// <summary>The computer contestants are capped so that no match has more than the ring's twelve places.</summary>
    public int MaxAiFor(int humans) => Math.Min(MAX_AI, StageLoader.MAX_PLAYER - Math.Max(humans, MIN_SEATS));

    public void SetAiCount(int value) => aiCount = Math.Clamp(value, 0, MaxAiFor(seats.Count));

    /// <summary>Steps through 1, 3 and 5 wins.</summary>
    public void NextWinChoice()
    {
        var next = 0;
        for (var i = 0; i < WinChoices.Length; i++)
        {
            if (WinChoices[i] == winsToTake)
            {
                next = (i + 1) % WinChoices.Length;
            }
        }
        winsToTake = WinChoices[next];
    }

    /// <summary>Reads the lobby set-up the last party left; values out of range fall back to the defaults.</summary>
    public void LoadSetup()
    {
        if (Handed.Options.Store is not { } options)
        {
            return;
        }
        var ai = options.GetInt("partyAi", aiCount);
        aiCount = ai is >= 0 and <= MAX_AI ? ai : 3;
        var w = options.GetInt("partyWins", winsToTake);
        winsToTake = Array.IndexOf(WinChoices, w) >= 0 ? w : 3;
    }

    public void SaveSetup()
    {
        if (Handed.Options.Store is not { } options)
        {
            return;
        }
        options.SetInt("partyAi", aiCount);
        options.SetInt("partyWins", winsToTake);
    }

    /// <summary>The lobby's start: wins back to zero, then the first match.</summary>
    public void StartParty()
    {
        SaveSetup();
        if (Handed.Online is { IsOnline: true } online)
        {
            // Online only the host starts, and every machine begins the match at once when it is told.
            online.RequestStart(newParty: true);
            return;
        }
        party++;
        match = 0;
        partyOver = false;
        Array.Clear(wins);
        StartMatch();
    }

    public void StartMatch()
    {
        if (Handed.Online is { IsOnline: true } online)
        {
            online.RequestStart(newParty: false);
            return;
        }
        BeginMatchHere();
    }

    /// <summary>An online match begins on this machine, numbered as the host numbered it; its first match begins the party.</summary>
    public void BeginOnlineMatch(int partyNo, int matchNo)
    {
        if (matchNo <= 1 || partyNo != party)
        {
            party = partyNo;
            partyOver = false;
            Array.Clear(wins);
        }
        match = matchNo - 1;
        BeginMatchHere();
    }

    private void BeginMatchHere()
    {
        if (Handed.Online is not { IsOnline: true } && Handed.Stage is { } stage)
        {
            stage.Replays.BeginMatch(MatchState(), stage.CarriedState());
        }
        match++;
        outOrder.Clear();
        Array.Clear(_outRound);
        winner = -1;
        endedByLeaving = 0;
        _round = 0;
        inMatch = true;
        SetAiCount(aiCount);
        Handed.Stage.LoadParty(seats.Count, aiCount);
    }

    /// <summary>
    /// Seats still in the match and played from a machine: a match goes on while two are left. At one
    /// machine that is the human contestants left; online a seat whose machine left and did not come back within 30 s no longer counts.
    /// </summary>
    public int HeldSeatsLeft(int humansLeft)
    {
        if (Handed.Online is not { InOnlineMatch: true } online)
        {
            return humansLeft;
        }
        var n = 0;
        for (var seat = 0; seat < seats.Count; seat++)
        {
            if (!outOrder.Contains(seat) && !online.SeatLeftMatch(seat))
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>Called at the start of every round of a match.</summary>
    public void OnRound() => _round++;

    /// <summary>A human contestant was knocked out during play.</summary>
    public void HumanOut(int seat)
    {
        if (!inMatch || seat < 0 || seat >= seats.Count || outOrder.Contains(seat))
        {
            return;
        }
        outOrder.Add(seat);
        _outRound[seat] = _round;
    }

    /// <summary>
    /// The match's last round is over, or (<paramref name="leftSeats"/>, a mask of seats) players left
    /// it with at most one still in: the one human left wins it; humans who went out together leave no winner.
    /// </summary>
    public void MatchOver(int leftSeats = 0)
    {
        inMatch = false;
        winner = -1;
        endedByLeaving = leftSeats;
        var online = Handed.Online is { InOnlineMatch: true } o ? o : null;
        for (var seat = 0; seat < seats.Count; seat++)
        {
            // A seat whose machine left for longer than its grace can no longer win; the computer's win within it is the seat's.
            if (!outOrder.Contains(seat) && online?.SeatLeftMatch(seat) != true)
            {
                winner = seat;
                break;
            }
        }
        if (winner >= 0)
        {
            wins[winner]++;
            partyOver = wins[winner] >= winsToTake;
        }
        Handed.Game.Trace?.Begin("party").Add("party", party).Add("match", match).Add("winner", winner)
            .Add("out", System.Runtime.InteropServices.CollectionsMarshal.AsSpan(outOrder)).Add("over", partyOver).End();
        Handed.Ui.SetUIState(UISTATE.PARTYRESULT);
        Handed.Stage.Replays.End(Replays.StageReplays.MatchLine(this));
    }

    /// <summary>Leaving a match for the main menu: nobody wins it and the party is over.</summary>
    public void Abandon()
    {
        if (!inMatch)
        {
            return;
        }
        inMatch = false;
        partyOver = true;
    }

    /// <summary>The round of the match in which the seat went out (from 1), or 0 while it is still in.</summary>
    public int OutRound(int seat) => _outRound[seat];

    /// <summary>The seat of the contestant at this index of <paramref name="stage"/>'s round list; -1 for a computer contestant.</summary>
    public static int SeatAt(StageLoader? stage, int currIndex)
    {
        var used = stage?.usedPlayer;
        if (used is null || currIndex < 0 || currIndex >= used.Count)
        {
            return -1;
        }
        return used[currIndex].GetComponentInChildren<Player>()?.partySeat ?? -1;
    }

    public Material PointerMaterial(int seat, bool lit) => lit ? _pointerOn[seat] : _pointerOff[seat];

    public Material CapMaterial(int seat) => _caps[seat];

    public Material ShirtMaterial(int seat) => _shirts[seat];
}
