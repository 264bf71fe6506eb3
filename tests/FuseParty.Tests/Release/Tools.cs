using System.Diagnostics;
using System.Runtime.InteropServices;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Release;

/// <summary>Runs the command-line tools the release tests use, and says which of them this machine lacks.</summary>
internal static class Tools
{
    public static bool IsRoot => Environment.UserName == "root" || Run("id", ["-u"]).StdOut.Trim() == "0";

    /// <summary>The .NET install the tests themselves run on: what the release must do without.</summary>
    public static string DotnetRoot =>
        Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));

    public static bool Has(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, tool)));

    /// <summary>Runs to its end; <paramref name="environment"/> sets variables, a null value removes one.</summary>
    public static ProgramRun Run(string program, IEnumerable<string> args, IDictionary<string, string?>? environment = null,
        string? workingDirectory = null, int timeoutSeconds = 120)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }
        using var process = Process.Start(info)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"{program} {string.Join(' ', info.ArgumentList)} did not end within {timeoutSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }
        process.WaitForExit();
        return new ProgramRun(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>
/// Runs a command with the .NET install hidden: in a mount namespace of its own, an empty tmpfs over
/// the install folder, DOTNET_ROOT unset, and a check inside that no dotnet answers any more. As
/// root the namespace is a plain one; otherwise a user namespace maps the caller to root in it.
/// </summary>
internal static class HiddenRuntime
{
    // $1 is the install folder; after the mount nothing of it is left to find.
    private const string Script =
        "set -e\n"
        + "mount -t tmpfs fuseparty-no-dotnet \"$1\"\n"
        + "if [ -n \"$(ls -A \"$1\")\" ] || dotnet --info >/dev/null 2>&1; then echo 'dotnet is still there in the namespace' >&2; exit 97; fi\n"
        + "shift\n"
        + "exec env -u DOTNET_ROOT -u DOTNET_ROOT_X64 -u DOTNET_HOST_PATH \"$@\"\n";

    private static readonly Lazy<string?> Problem = new(Probe);

    /// <summary>Why no such namespace can be made here, or null.</summary>
    public static string? Missing => Problem.Value;

    public static ProgramRun Run(IEnumerable<string> command, IDictionary<string, string?>? environment = null, string? workingDirectory = null, int timeoutSeconds = 120)
    {
        Assert.True(Missing is null, Missing);
        return Tools.Run("unshare", [.. Namespace(), "--", "sh", "-c", Script, "sh", Tools.DotnetRoot, .. command], environment, workingDirectory, timeoutSeconds);
    }

    private static string[] Namespace() => Tools.IsRoot
        ? ["--mount", "--propagation", "private"]
        : ["--user", "--map-root-user", "--mount", "--propagation", "private"];

    private static string? Probe()
    {
        if (!Tools.Has("unshare"))
        {
            return "unshare (util-linux) is not installed.";
        }
        var run = Tools.Run("unshare", [.. Namespace(), "--", "sh", "-c", "mount -t tmpfs probe \"$1\"", "sh", Tools.DotnetRoot], timeoutSeconds: 30);
        return run.ExitCode == 0
            ? null
            : $"A mount namespace to hide {Tools.DotnetRoot} cannot be made here ({run.StdErr.Trim()}); it needs root or unprivileged user namespaces.";
    }
}
