namespace FuseParty;

/// <summary>The outcome of reading the command line: options, or the reason they were refused.</summary>
public sealed record CommandLineResult(ProgramOptions? Options, string? Error)
{
    public bool IsValid => Options is not null;

    /// <summary>Asked for the help text or the version: printed by <see cref="CommandLine.PrintInformation"/>, then exit 0.</summary>
    public bool IsInformation { get; init; }
}
