namespace FuseParty.Host.Stores;

/// <summary>
/// A file the game keeps that is found to be something else: a FIFO, a device, a socket (or a link to
/// one), or far larger than anything the game writes. The caller treats it as damaged.
/// </summary>
public sealed class NotAStoredFileException : Exception
{
    public NotAStoredFileException(string reason)
        : base(reason)
    {
    }
}
