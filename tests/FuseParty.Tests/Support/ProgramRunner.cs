using System.Diagnostics;
using System.Text;

namespace FuseParty.Tests.Support;

/// <summary>What a run of the program left behind.</summary>
internal sealed record ProgramRun(int ExitCode, string StdOut, string StdErr);

/// <summary>
/// Starts the built program (the FuseParty.dll copied next to the tests) in a child process, so a
/// crash of the native window code cannot take the test run with it.
/// </summary>
internal sealed class ProgramRunner : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    private ProgramRunner(Process process)
    {
        _process = process;
    }

    public int ProcessId => _process.Id;
    public bool HasExited => _process.HasExited;

    public static string ProgramPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "FuseParty.dll");
            Assert.True(File.Exists(path), $"The program was not built next to the tests: {path}");
            return path;
        }
    }

    /// <summary>Starts the program; <paramref name="display"/> null keeps the tests' DISPLAY, "" removes it.</summary>
    public static ProgramRunner Start(IEnumerable<string> args, string? display = null) => Start(StartInfo(args, display));

    /// <summary>Starts the program as <paramref name="info"/> says (from <see cref="StartInfo"/>, perhaps wrapped), output collected.</summary>
    public static ProgramRunner Start(ProcessStartInfo info)
    {
        var process = new Process { StartInfo = info };
        var runner = new ProgramRunner(process);
        process.OutputDataReceived += (_, e) => runner.Append(runner._out, e.Data);
        process.ErrorDataReceived += (_, e) => runner.Append(runner._err, e.Data);
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return runner;
    }

    /// <summary>How the program is started: the test's dotnet host, the built program, these arguments, output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? display = null)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }
        return info;
    }

    public static ProgramRun Run(IEnumerable<string> args, string? display = null, int timeoutSeconds = 90)
    {
        using var runner = Start(args, display);
        return runner.WaitForExit(timeoutSeconds);
    }

    public ProgramRun WaitForExit(int timeoutSeconds = 90)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            Assert.Fail($"The program did not exit within {timeoutSeconds} s.\nstdout:\n{Text(_out)}\nstderr:\n{Text(_err)}");
        }
        _process.WaitForExit();
        return new ProgramRun(_process.ExitCode, Text(_out), Text(_err));
    }

    /// <summary>Ends the program at once, as a crash or a pulled plug would: nothing of it runs on the way out.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    private void Append(StringBuilder sink, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (sink)
        {
            sink.AppendLine(line);
        }
    }

    private static string Text(StringBuilder sink)
    {
        lock (sink)
        {
            return sink.ToString();
        }
    }
}
