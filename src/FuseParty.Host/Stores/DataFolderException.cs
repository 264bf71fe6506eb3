namespace FuseParty.Host.Stores;

/// <summary>
/// The data folder cannot be used for this run. The message is meant for the player as it stands (no
/// stack trace is shown); the program exits with <see cref="ExitCode"/>.
/// </summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message, int exitCode, Exception? inner = null)
        : base(message, inner)
    {
        ExitCode = exitCode;
    }

    public int ExitCode { get; }
}
