using FuseParty.Game.Online;

namespace FuseParty;

/// <summary>
/// <c>--compare DUMP_A DUMP_B</c>: the first field in which two machines' match-state dumps differ,
/// printed the way a person reads it, with an exit code a script can test (as diff's: 0 alike, 1
/// different, 2 trouble).
/// </summary>
public static class DumpCompare
{
    public const int ExitAlike = 0;
    public const int ExitDifferent = 1;
    public const int ExitRefused = 2;

    public static int Run(string pathA, string pathB, TextWriter output, TextWriter error)
    {
        MatchDumpFile a;
        MatchDumpFile b;
        try
        {
            a = Read(pathA);
            b = Read(pathB);
        }
        catch (MatchDumpException refused)
        {
            error.WriteLine("FuseParty: " + refused.Message);
            return ExitRefused;
        }
        MatchDumpDifference? difference;
        try
        {
            difference = MatchDumpComparer.FirstDifference(a, b);
        }
        catch (MatchDumpException refused)
        {
            error.WriteLine($"FuseParty: {pathA} and {pathB} cannot be compared: {refused.Message}");
            return ExitRefused;
        }
        if (difference is null)
        {
            output.WriteLine($"{pathA} and {pathB} agree in every field of every frame both hold.");
            return ExitAlike;
        }
        output.WriteLine(difference.Describe(pathA, pathB));
        return ExitDifferent;
    }

    private static MatchDumpFile Read(string path)
    {
        try
        {
            return MatchDumpFile.Read(path);
        }
        catch (MatchDumpException refused)
        {
            throw new MatchDumpException($"{path} is refused: {refused.Message}");
        }
    }
}
