using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// The real host started as a player starts it, as a process of its own with a data folder of its own and the page
/// on a free port. The whole-process benches run this build's host beside another build's (an older commit built
/// into a folder of its own), back to back, so both meet the same machine.
/// </summary>
internal static partial class HostProcess
{
    private static readonly string HostDirectory = typeof(HostProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "HostDirectory").Value!;

    private static readonly string HelloDirectory = typeof(HostProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "HelloDirectory").Value!;

    /// <summary>The smallest .NET program, built with the bench: the yardstick of a launch's budget.</summary>
    public static string HelloWorld => Path.GetFullPath(Path.Combine(HelloDirectory, "Hello"));

    /// <summary>This build's host program.</summary>
    public static string ThisBuild => Path.GetFullPath(Path.Combine(HostDirectory, "Game.Host"));

    /// <summary>The host program named by a bench argument: the program itself, its build folder, or a source tree built in Release.</summary>
    public static string Resolve(string path)
    {
        foreach (var candidate in new[] { path, Path.Combine(path, "Game.Host"), Path.Combine(path, "src/Game.Host/bin/Release/net10.0/Game.Host") })
        {
            if (File.Exists(candidate))
            {
                return Path.GetFullPath(candidate);
            }
        }
        throw new ArgumentException($"No host program at '{path}': give the program, its folder or a source tree built with 'dotnet build -c Release'.");
    }

    /// <summary>A new empty data folder; with <paramref name="consented"/> the player has agreed to the terms, so the host goes on past the title to the game.</summary>
    public static string NewDataFolder(bool consented)
    {
        var folder = Path.Combine(Path.GetTempPath(), "bench-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (consented)
        {
            using var prefs = new Platform.SqlitePreferences(Path.Combine(folder, "prefs.db"));
            prefs.SetInt(Game.Terms.AgreeKey, 1);
        }
        return folder;
    }

    public static ProcessStartInfo StartInfo(string host, string dataFolder, params string[] args)
    {
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["GAME_Device__DataPath"] = dataFolder;
        info.Environment["GAME_Viewer__Port"] = "0";
        return info;
    }

    /// <summary>
    /// Starts reading a started host's output and waits up to a minute for the page's address it prints; null when it
    /// names none in that time.
    /// </summary>
    public static Uri? PageAddress(Process host)
    {
        var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Read(object? sender, DataReceivedEventArgs e)
        {
            if (e.Data is { } line && Address().Match(line) is { Success: true } m)
            {
                address.TrySetResult(m.Value);
            }
        }
        host.OutputDataReceived += Read;
        host.ErrorDataReceived += Read;
        host.BeginOutputReadLine();
        host.BeginErrorReadLine();
        return address.Task.Wait(TimeSpan.FromMinutes(1)) ? new Uri(address.Task.Result) : null;
    }

    [GeneratedRegex(@"http://127\.0\.0\.1:[0-9]+/")]
    private static partial Regex Address();

    /// <summary>User and system time of every child process that has ended and been waited for.</summary>
    public static TimeSpan EndedChildrenCpu()
    {
        if (GetRUsage(RUsageChildren, out var usage) != 0)
        {
            throw new InvalidOperationException("getrusage failed: " + Marshal.GetLastPInvokeError().ToString(CultureInfo.InvariantCulture));
        }
        return usage.User.ToTimeSpan() + usage.System.ToTimeSpan();
    }

    /// <summary>A running process's user and system time, all its threads, the ended ones too.</summary>
    public static TimeSpan Cpu(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The name in parentheses may hold spaces; the fields after it are fixed.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / (double)ClockTicksPerSecond);
    }

    /// <summary>
    /// A running process's resident memory in MB: all of it; the anonymous part (the collected heap and the
    /// runtime's own allocations); the runtime's double-mapped part (its loader and code heaps, which it maps once to
    /// write and once to run); and of everything, the pages that run and name no file of their own (the compiled code).
    /// </summary>
    public static (double Resident, double Anonymous, double RuntimeHeaps, double Code) Memory(int pid)
    {
        var status = File.ReadAllLines($"/proc/{pid}/status");
        double Field(string name) => double.Parse(status.First(l => l.StartsWith(name + ":", StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        var code = 0L;
        var running = false;
        foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length >= 5 && f[0].Contains('-', StringComparison.Ordinal) && f[1].Length == 4)
            {
                // A mapping's head: its range, its rights, offset, device and node, then a file's name unless it is anonymous.
                running = f[1][2] == 'x' && (f.Length == 5 || f[5].StartsWith("/memfd:doublemapper", StringComparison.Ordinal));
            }
            else if (running && f[0] == "Rss:")
            {
                code += long.Parse(f[1], CultureInfo.InvariantCulture);
            }
        }
        return (Field("VmRSS"), Field("RssAnon"), Field("RssShmem"), code / 1024.0);
    }

    /// <summary>Each living thread's name and time on a core, to the nanosecond.</summary>
    public static Dictionary<int, (string Name, TimeSpan Cpu)> Threads(int pid)
    {
        var threads = new Dictionary<int, (string, TimeSpan)>();
        foreach (var task in Directory.EnumerateDirectories($"/proc/{pid}/task"))
        {
            try
            {
                var name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                var ns = long.Parse(File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ')[0], CultureInfo.InvariantCulture);
                threads[int.Parse(Path.GetFileName(task), CultureInfo.InvariantCulture)] = (name, TimeSpan.FromTicks(ns / 100));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The thread ended while it was read.
            }
        }
        return threads;
    }

    /// <summary>The connections open to a local port, from the system's table (a page's socket is one).</summary>
    public static int EstablishedTo(int port)
    {
        var count = 0;
        foreach (var table in new[] { "/proc/net/tcp", "/proc/net/tcp6" })
        {
            if (!File.Exists(table))
            {
                continue;
            }
            foreach (var line in File.ReadLines(table).Skip(1))
            {
                var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // local address "ADDR:PORT" in hex, state 01 = established
                if (f.Length > 3 && f[3] == "01" && int.Parse(f[1][(f[1].IndexOf(':') + 1)..], NumberStyles.HexNumber, CultureInfo.InvariantCulture) == port)
                {
                    count++;
                }
            }
        }
        return count;
    }

    public static void DeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A browser's last writes may still be landing; the temporary folder goes with the machine's cleaning.
        }
    }

    private const int RUsageChildren = -1;
    private const int ClockTicksPerSecond = 100;

    [LibraryImport("libc", EntryPoint = "getrusage", SetLastError = true)]
    private static partial int GetRUsage(int who, out RUsage usage);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeVal
    {
        public long Seconds;
        public long Microseconds;

        public readonly TimeSpan ToTimeSpan() => TimeSpan.FromTicks((Seconds * TimeSpan.TicksPerSecond) + (Microseconds * 10));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public TimeVal User;
        public TimeVal System;
        // The rest of the record (memory, faults, switches), not read.
        private unsafe fixed long _rest[14];
    }
}
