using System.Globalization;

namespace Bench;

/// <summary>The arguments of the whole-process benches: <c>--old HOST</c> adds an older build's host beside this build's.</summary>
internal sealed class BenchArguments(string[] args)
{
    public string? Value(string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public bool Has(string name) => args.Contains(name);

    public int Int(string name, int fallback)
        => Value(name) is { } text ? int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture) : fallback;

    /// <summary>The hosts to run, by name: "new" is this build's, "old" the one given with --old.</summary>
    public List<(string Name, string Program)> Hosts()
    {
        var hosts = new List<(string, string)>();
        if (Value("--old") is { } old)
        {
            hosts.Add(("old", HostProcess.Resolve(old)));
        }
        hosts.Add(("new", HostProcess.Resolve(HostProcess.ThisBuild)));
        return hosts;
    }

    /// <summary>The machine's load average over the last minute, five and fifteen, as the system gives it.</summary>
    public static string LoadAverage()
        => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
}
