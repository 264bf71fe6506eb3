namespace FuseParty.Game.Online;

/// <summary>A machine watching the host's party: it seats nobody and is sent every frame of the matches.</summary>
internal struct PartyWatcher
{
    public bool Used;

    /// <summary>The host's connection to it.</summary>
    public int Peer;
    public string Name;

    /// <summary>Frames of the matches sent to it since it came.</summary>
    public int Fed;

    /// <summary>Frames it says it has played of those: <see cref="Fed"/> less this is how far behind it is.</summary>
    public int Played;

    /// <summary>Came while a match was under way: it watches from the next one.</summary>
    public bool Waiting;

    /// <summary>Messages of it that were no watcher's: past the party's limit it is let go.</summary>
    public int Malformed;
}
