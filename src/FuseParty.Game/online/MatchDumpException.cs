namespace FuseParty.Game.Online;

/// <summary>A file given as a match-state dump that cannot be one; the message says why, for the person who gave it.</summary>
public sealed class MatchDumpException : Exception
{
    public MatchDumpException(string reason)
        : base(reason)
    {
    }
}
