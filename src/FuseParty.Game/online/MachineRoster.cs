using FuseParty.Game.Core;

namespace FuseParty.Game.Online;

/// <summary>
/// The party's machines and the seats each plays from: the seats go machine by machine in the order
/// the machines joined, the host's first, so every machine numbers them P1 to P4 alike.
/// </summary>
internal sealed class MachineRoster
{
    public const int None = -1;

    private readonly int[] _seatMachine = new int[PartyManager.MAX_SEATS];
    private readonly int[] _order = new int[OnlineParty.MaxMachines];
    private int _joinCount;

    public MachineRoster() => ForgetSeats();

    public PartyMachine[] Machines { get; } = new PartyMachine[OnlineParty.MaxMachines];

    /// <summary>Machines in the party, this one included.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < Machines.Length; i++)
            {
                n += Machines[i].Used ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>The machine a seat is played from; <see cref="None"/> for a seat nobody holds.</summary>
    public int OfSeat(int seat) => seat >= 0 && seat < PartyManager.MAX_SEATS ? _seatMachine[seat] : None;

    /// <summary>The joined machine (never the host's own entry) behind a connection.</summary>
    public int OfPeer(int peer)
    {
        for (var m = 1; m < Machines.Length; m++)
        {
            if (Machines[m].Used && Machines[m].Peer == peer)
            {
                return m;
            }
        }
        return None;
    }

    /// <summary>The seats a machine plays, one bit each.</summary>
    public byte SeatMask(int m)
    {
        byte mask = 0;
        for (var s = 0; s < PartyManager.MAX_SEATS; s++)
        {
            if (_seatMachine[s] == m)
            {
                mask |= (byte)(1 << s);
            }
        }
        return mask;
    }

    public int FirstSeatOf(int m)
    {
        for (var s = 0; s < PartyManager.MAX_SEATS; s++)
        {
            if (_seatMachine[s] == m)
            {
                return s;
            }
        }
        return 0;
    }

    /// <summary>The place in the joining order of the machine joining now; counted on from where <see cref="CountJoinsFrom"/> set it.</summary>
    public int NextJoin() => _joinCount++;

    public void CountJoinsFrom(int first) => _joinCount = first;

    /// <summary>The machines in the party, in their joining order.</summary>
    public ReadOnlySpan<int> JoinOrder()
    {
        var n = 0;
        for (var m = 0; m < Machines.Length; m++)
        {
            if (Machines[m].Used)
            {
                _order[n++] = m;
            }
        }
        // Few machines: an insertion sort by joining order.
        for (var i = 1; i < n; i++)
        {
            var x = _order[i];
            var j = i - 1;
            for (; j >= 0 && Machines[_order[j]].Joined > Machines[x].Joined; j--)
            {
                _order[j + 1] = _order[j];
            }
            _order[j + 1] = x;
        }
        return _order.AsSpan(0, n);
    }

    /// <summary>
    /// Lays the seats out into <paramref name="layout"/>: machine by machine in joining order, this
    /// machine's seats its own players' buttons, every other seat played from afar.
    /// </summary>
    public void LaySeats(int me, List<PartySeat> localButtons, List<PartySeat> layout)
    {
        layout.Clear();
        foreach (var m in JoinOrder())
        {
            for (var k = 0; k < Machines[m].Seats && layout.Count < PartyManager.MAX_SEATS; k++)
            {
                _seatMachine[layout.Count] = m;
                layout.Add(m == me && k < localButtons.Count ? localButtons[k] : new PartySeat(PartyDevice.Remote, m));
            }
        }
    }

    /// <summary>No seat is any machine's.</summary>
    public void ForgetSeats() => Array.Fill(_seatMachine, None);

    /// <summary>No machine is in the party.</summary>
    public void Clear() => Array.Clear(Machines);
}
