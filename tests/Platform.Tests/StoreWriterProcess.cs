using System.Globalization;

namespace Platform.Tests;

/// <summary>
/// The entry point of this assembly when it runs as a child process: writes records to a store without end,
/// says "ready" once some are in, and waits to be killed.
/// </summary>
public static class StoreWriterProcess
{
    public const string Argument = "--write-store";

    /// <summary>Writes through the frame loop instead: each frame sets every key of a group to the frame's number.</summary>
    public const string FramesArgument = "--write-frames";

    public const int GroupSize = 8;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == FramesArgument)
        {
            return WriteFrames(args[1]);
        }
        if (args.Length != 2 || args[0] != Argument)
        {
            return 2;
        }
        Engine.Reset();
        using var prefs = new SqlitePreferences(args[1]);
        for (var i = 0; ; i++)
        {
            var n = i;
            prefs.RunInTransaction(() =>
            {
                prefs.SetString("record", Record(n));
                prefs.SetInt("count", n);
            });
            prefs.SetString("slot" + (n % 8).ToString(CultureInfo.InvariantCulture), Record(n));
            if (n == 20)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }

    private static int WriteFrames(string path)
    {
        using var prefs = new SqlitePreferences(path);
        Engine.Reset(new EngineOptions { Prefs = prefs });
        new GameObject("Writer").AddComponent<GroupWriter>();
        for (var frame = 0; ; frame++)
        {
            Engine.Tick();
            if (frame == 20)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }

    /// <summary>Sets the whole group to the frame's number, one key after another, every frame.</summary>
    private sealed class GroupWriter : Behaviour
    {
        private int _n;

        protected internal override void OnUpdate()
        {
            _n++;
            for (var k = 0; k < GroupSize; k++)
            {
                Engine.Prefs.SetString("group" + k.ToString(CultureInfo.InvariantCulture), Record(_n));
            }
        }
    }

    /// <summary>A record that shows whether it is whole: its number at both ends of a long body.</summary>
    public static string Record(int n)
    {
        var s = n.ToString(CultureInfo.InvariantCulture);
        return s + ":" + new string((char)('a' + (n % 26)), 6000) + ":" + s;
    }
}
