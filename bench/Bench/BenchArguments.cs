using System.Globalization;

namespace Bench;

/// <summary>The arguments of the whole-process benches: <c>--old HOST</c> adds an older build's host beside this build's, <c>--host NAME=HOST</c> any other.</summary>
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

    /// <summary>
    /// The hosts to run, by name: "new" is this build's, "old" the one given with --old, and each <c>--host NAME=HOST</c>
    /// another beside them (a build with one change undone, to see what that change costs).
    /// </summary>
    public List<(string Name, string Program)> Hosts()
    {
        var hosts = new List<(string, string)>();
        if (Value("--old") is { } old)
        {
            hosts.Add(("old", HostProcess.Resolve(old)));
        }
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--host" && args[i + 1].Split('=', 2) is [var name, var path])
            {
                hosts.Add((name, HostProcess.Resolve(path)));
            }
        }
        hosts.Add(("new", HostProcess.Resolve(HostProcess.ThisBuild)));
        return hosts;
    }

    /// <summary>The machine's load average over the last minute, five and fifteen, as the system gives it.</summary>
    public static string LoadAverage()
        => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
}
