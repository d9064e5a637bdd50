using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Bench;

/// <summary>
/// How long the real host takes from a stop signal (Ctrl+C) to its end, with a browser page open (it answers the
/// game's close) and the store flushed, as a player meets it. Budget: the quit at most 250 ms, the bound the host gives
/// its pages to answer the close.
/// </summary>
[Budget(BudgetPath.Quit)]
[Config(typeof(OneQuitEach))]
public class QuitBench
{
    private sealed class OneQuitEach : ManualConfig
    {
        public OneQuitEach() => AddJob(Job.Default
            .WithStrategy(RunStrategy.Monitoring)
            .WithWarmupCount(1)
            .WithIterationCount(10)
            .WithInvocationCount(1)
            .WithUnrollFactor(1));
    }

    private static readonly string HostDirectory = typeof(QuitBench).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "HostDirectory").Value!;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "bench-quit-" + Environment.ProcessId);
    private Process _host = null!;
    private System.Net.WebSockets.ClientWebSocket _page = null!;
    private Task _answer = Task.CompletedTask;

    [IterationSetup]
    public void StartHost()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(HostDirectory, "Game.Host.dll"));
        start.Environment["GAME_Save__SecretKey"] = "Kx7#mQ2p";
        start.Environment["GAME_Device__DataPath"] = _data;
        start.Environment["GAME_Viewer__Enabled"] = "true";
        start.Environment["GAME_Viewer__Port"] = "0";
        _host = Process.Start(start)!;
        // The host writes its console on the error stream; the page's address is on one of its first lines.
        var served = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        _host.ErrorDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("Open the game in a browser: ", StringComparison.Ordinal) == true)
            {
                served.TrySetResult(e.Data);
            }
        };
        _host.OutputDataReceived += (_, _) => { };
        _host.BeginErrorReadLine();
        _host.BeginOutputReadLine();
        var line = served.Task.WaitAsync(TimeSpan.FromMinutes(2)).GetAwaiter().GetResult();
        var address = new Uri(line[line.IndexOf("http://", StringComparison.Ordinal)..].Trim());
        _page = new System.Net.WebSockets.ClientWebSocket();
        _page.Options.SetRequestHeader("Origin", address.GetLeftPart(UriPartial.Authority));
        _page.ConnectAsync(new Uri("ws://" + address.Authority + "/ws"), CancellationToken.None).GetAwaiter().GetResult();
        _page.ReceiveAsync(new byte[1 << 16], CancellationToken.None).GetAwaiter().GetResult();
        _answer = ViewerStopBench.AnswerCloseAsync(_page);
    }

    [Benchmark]
    public int StopSignalToEnd()
    {
        _ = NativeMethods.kill(_host.Id, 2);
        _host.WaitForExit();
        return _host.ExitCode;
    }

    [IterationCleanup]
    public void EndHost()
    {
        _answer.GetAwaiter().GetResult();
        _page.Dispose();
        _host.Dispose();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", ExactSpelling = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int kill(int pid, int signal);
    }
}
