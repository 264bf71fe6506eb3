using System.IO.Compression;

namespace FuseParty.ReleaseTool;

/// <summary>
/// One command per step of build/release.sh that a shell does badly: each takes named arguments,
/// writes one file, and exits 1 with the reason on standard error when its inputs are wrong.
/// </summary>
internal static class Program
{
    private const string Usage =
        "usage: ReleaseTool notices --deps FILE --rid RID --packages DIR --texts DIR --bundled FILE --title TEXT --out FILE\n"
        + "       ReleaseTool metainfo --template FILE --changelog FILE --version VERSION --out FILE\n"
        + "       ReleaseTool icns --icons DIR --out FILE\n"
        + "       ReleaseTool ico --icons DIR --out FILE\n"
        + "       ReleaseTool zip --folder DIR --out FILE";

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            var named = Arguments.Read(args.AsSpan(1));
            switch (args[0])
            {
                case "notices":
                    LicenceNotice.Write(named);
                    return 0;
                case "metainfo":
                    Metainfo.Write(named);
                    return 0;
                case "icns":
                    IconFiles.WriteIcns(named.Get("icons"), named.Get("out"));
                    return 0;
                case "ico":
                    IconFiles.WriteIco(named.Get("icons"), named.Get("out"));
                    return 0;
                case "zip":
                    var archive = named.Get("out");
                    File.Delete(archive);
                    // On Unix the archive keeps each file's permissions, so the app's executable
                    // stays executable when the player unpacks it.
                    ZipFile.CreateFromDirectory(named.Get("folder"), archive, CompressionLevel.Optimal, includeBaseDirectory: true);
                    return 0;
                default:
                    Console.Error.WriteLine($"ReleaseTool: unknown command '{args[0]}'\n{Usage}");
                    return 2;
            }
        }
        catch (ReleaseInputException wrong)
        {
            Console.Error.WriteLine($"ReleaseTool: {wrong.Message}");
            return 1;
        }
    }
}

/// <summary>An input of the release that is missing or malformed; the message says which and what to do.</summary>
internal sealed class ReleaseInputException(string message) : Exception(message);

/// <summary>"--name value" pairs.</summary>
internal sealed class Arguments
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public static Arguments Read(ReadOnlySpan<string> args)
    {
        var read = new Arguments();
        for (var i = 0; i < args.Length; i += 2)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                throw new ReleaseInputException($"expected '--name value' pairs, not '{args[i]}'");
            }
            read._values[args[i][2..]] = args[i + 1];
        }
        return read;
    }

    public string Get(string name) =>
        _values.TryGetValue(name, out var value) ? value : throw new ReleaseInputException($"--{name} is missing");
}
