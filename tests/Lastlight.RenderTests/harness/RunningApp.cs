using System.Diagnostics;
using System.Text;

namespace Lastlight.RenderTests.Harness;

/// <summary>A live app process whose output the test can wait on, line by line.</summary>
public sealed class RunningApp : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly object _gate = new();

    internal RunningApp(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Append(e.Data);
        _process.ErrorDataReceived += (_, e) => Append(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    public string Output { get { lock (_gate) return _output.ToString(); } }

    private void Append(string? line)
    {
        if (line == null) return;
        lock (_gate)
        {
            _output.AppendLine(line);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until a line containing <paramref name="text"/> has been printed (fails after a minute or if the app ends first).</summary>
    public void WaitFor(string text)
    {
        var deadline = DateTime.UtcNow + Patience;
        lock (_gate)
        {
            while (!_output.ToString().Contains(text, StringComparison.Ordinal))
            {
                if (_process.HasExited) Assert.Fail($"the app ended before printing '{text}':\n{_output}");
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) Assert.Fail($"the app did not print '{text}' within {Patience.TotalSeconds} s:\n{_output}");
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(Math.Min(250, left.TotalMilliseconds)));
            }
        }
    }

    /// <summary>Waits for the app to end by itself; false when it is still running after <paramref name="timeout"/>.</summary>
    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit();
        return true;
    }

    /// <summary>The exit code, once the app has ended.</summary>
    public int ExitCode => _process.ExitCode;

    /// <summary>Sends SIGKILL, as a crash or a pulled plug ends an app: no goodbye to anyone.</summary>
    public void Kill()
    {
        Process.Start("kill", ["-KILL", _process.Id.ToString()])!.WaitForExit();
        _process.WaitForExit();
    }

    /// <summary>
    /// Stops the process where it stands (SIGSTOP), as a laptop whose lid closes: no frame runs, nothing is
    /// sent or answered, until <see cref="Thaw"/>.
    /// </summary>
    public void Freeze() => Process.Start("kill", ["-STOP", _process.Id.ToString()])!.WaitForExit();

    /// <summary>Lets a frozen process run on (SIGCONT).</summary>
    public void Thaw() => Process.Start("kill", ["-CONT", _process.Id.ToString()])!.WaitForExit();

    /// <summary>Sends SIGTERM, as a logout or `kill` would, and waits for the exit code.</summary>
    public int Terminate()
    {
        Process.Start("kill", ["-TERM", _process.Id.ToString()])!.WaitForExit();
        if (!_process.WaitForExit(Patience))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail("the app ignored SIGTERM:\n" + Output);
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            // a frozen process takes no signal but KILL; let it run so that it ends
            Thaw();
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
