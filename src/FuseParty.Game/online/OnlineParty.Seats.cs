using FuseParty.Game.Core;

namespace FuseParty.Game.Online;

/// <summary>Who plays each seat of the party, as the lobby and the play screen ask it.</summary>
public sealed partial class OnlineParty
{
    public bool IsLocalSeat(int seat) => !IsOnline || (seat >= 0 && seat < PartyManager.MAX_SEATS && _roster.OfSeat(seat) == _myId);

    /// <summary>The machine a seat is played from; -1 for a seat nobody holds.</summary>
    public int MachineOfSeat(int seat) => _roster.OfSeat(seat);

    public string SeatOwnerName(int seat)
    {
        var m = MachineOfSeat(seat);
        return m == _myId || !IsOnline ? "this machine" : m >= 0 && _roster.Machines[m].Used ? _roster.Machines[m].Name : "nobody";
    }

    /// <summary>How the machine that plays a seat reaches the host, for the lobby to say; null for this machine's own seats, the host's and a seat nobody holds.</summary>
    public MachineLink? SeatLink(int seat)
    {
        var m = MachineOfSeat(seat);
        return !IsOnline || m == _myId || m <= 0 || !_roster.Machines[m].Used ? null : _roster.Machines[m].Link;
    }
}
