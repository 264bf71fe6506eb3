namespace FuseParty.Game.Core;

public sealed partial class PartyManager
{
    /// <summary>
    /// The party as a match begins (for its replay): its number, the match before this one, the wins so
    /// far and the wins to take, the computer contestants and the seats with their buttons.
    /// </summary>
    public byte[] MatchState()
    {
        using var bytes = new MemoryStream(64);
        using (var w = new BinaryWriter(bytes))
        {
            w.Write(party);
            w.Write(match);
            w.Write(winsToTake);
            w.Write(aiCount);
            for (var i = 0; i < MAX_SEATS; i++)
            {
                w.Write(wins[i]);
            }
            w.Write((byte)seats.Count);
            for (var i = 0; i < seats.Count; i++)
            {
                w.Write((byte)seats[i].Device);
                w.Write(seats[i].Slot);
            }
        }
        return bytes.ToArray();
    }

    /// <summary>Takes up a party from <see cref="MatchState"/>; false (and nothing taken) when it does not fit (seats of other machines only where <paramref name="allowRemote"/>).</summary>
    public bool TakeMatchState(byte[] state, bool allowRemote = false)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(state, writable: false));
            var partyNo = r.ReadInt32();
            var matchNo = r.ReadInt32();
            var toTake = r.ReadInt32();
            var ai = r.ReadInt32();
            var won = new int[MAX_SEATS];
            for (var i = 0; i < MAX_SEATS; i++)
            {
                won[i] = r.ReadInt32();
            }
            var count = r.ReadByte();
            if (count is < MIN_SEATS or > MAX_SEATS || ai is < 0 or > MAX_AI || Array.IndexOf(WinChoices, toTake) < 0 || matchNo < 0)
            {
                return false;
            }
            var layout = new List<PartySeat>(count);
            for (var i = 0; i < count; i++)
            {
                var device = (PartyDevice)r.ReadByte();
                var slot = r.ReadInt32();
                var fits = device switch
                {
                    PartyDevice.Keyboard => slot >= 0 && slot < PartyKeys.Length,
                    PartyDevice.Gamepad => slot >= 0 && slot < Host.Input.InputState.MaxGamepads,
                    PartyDevice.Remote => allowRemote && slot >= 0 && slot < Online.OnlineParty.MaxMachines,
                    _ => false,
                };
                if (!fits)
                {
                    return false;
                }
                layout.Add(new PartySeat(device, slot));
            }
            if (r.BaseStream.Position != state.Length)
            {
                return false;
            }
            party = partyNo;
            match = matchNo;
            winsToTake = toTake;
            aiCount = ai;
            won.CopyTo(wins, 0);
            partyOver = false;
            TakeSeats(layout);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    /// <summary>The whole party as it stands now, for a replay watched in the live run to put back with <see cref="PutBack"/>.</summary>
    public PartyKept Keep() =>
        new(party, match, winsToTake, aiCount, (int[])wins.Clone(), partyOver, inMatch, winner, endedByLeaving, [.. _seats], [.. outOrder]);

    /// <summary>Puts the party back as <see cref="Keep"/> found it: a watched match leaves no trace in the party.</summary>
    public void PutBack(PartyKept kept)
    {
        party = kept.Party;
        match = kept.Match;
        winsToTake = kept.WinsToTake;
        aiCount = kept.AiCount;
        kept.Wins.CopyTo(wins, 0);
        partyOver = kept.PartyOver;
        inMatch = kept.InMatch;
        winner = kept.Winner;
        endedByLeaving = kept.EndedByLeaving;
        TakeSeats(kept.Seats);
        outOrder.Clear();
        outOrder.AddRange(kept.OutOrder);
    }
}
