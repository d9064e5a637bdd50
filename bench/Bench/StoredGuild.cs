using System.Diagnostics;
using System.Globalization;
using Game;
using Platform;

namespace Bench;

/// <summary>
/// The guild at the member cap stored by a process of its own that then ended, and a fresh bench process started on a
/// copy of it as the first start after an update meets it: the store opened, the engine started on the bench's clock
/// and save secret, and the persistent root loaded, which goes on to the logo and the in-game load.
/// </summary>
internal static class StoredGuild
{
    public const string WriteArgument = "--write-stored-guild";
    private const string StoreFile = "prefs.db";

    /// <summary>A data folder holding the guild, written by a process of its own.</summary>
    public static string Write()
    {
        var folder = NewFolder("stored-guild-");
        using var writer = Process.Start(ChildStart(WriteArgument, folder)) ?? throw new InvalidOperationException("the guild's writer did not start");
        writer.WaitForExit();
        if (writer.ExitCode != 0)
        {
            throw new InvalidOperationException("the guild's writer failed: " + writer.ExitCode.ToString(CultureInfo.InvariantCulture));
        }
        return folder;
    }

    /// <summary>The writer's own work, in its process: the guild written into <paramref name="folder"/>'s store.</summary>
    public static int WriteInto(string folder)
    {
        using var seed = new SqlitePreferences(Path.Combine(folder, StoreFile));
        LargeSave.Write(seed, LargeSave.Clock(), NC.MAX_SOLDIER);
        seed.SetInt(Terms.AgreeKey, 1);
        seed.Save();
        Engine.Reset();
        return 0;
    }

    /// <summary>
    /// Writes the guild, then runs <paramref name="launches"/> launches of this bench program with
    /// <paramref name="argument"/> and <paramref name="child"/>, each a fresh process on a copy of it, handing each
    /// launch's number (from 0) and the lines it wrote to <paramref name="launched"/>; every folder is deleted after.
    /// </summary>
    public static void Launch(int launches, string argument, string child, Action<int, List<string>> launched)
    {
        var guild = Write();
        try
        {
            for (var i = 0; i < launches; i++)
            {
                var copy = Copy(guild);
                try
                {
                    launched(i, Lines(ChildStart(argument, child, copy)));
                }
                finally
                {
                    Delete(copy);
                }
            }
        }
        finally
        {
            Delete(guild);
        }
    }

    /// <summary>A copy of the stored guild's folder for one launch, which deletes it.</summary>
    private static string Copy(string guild)
    {
        var folder = NewFolder("stored-guild-launch-");
        foreach (var file in Directory.GetFiles(guild))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }
        return folder;
    }

    /// <summary>This process's start on the guild in <paramref name="folder"/>: the store it returns stays open until the run ends.</summary>
    public static SqlitePreferences Start(string folder)
    {
        var prefs = new SqlitePreferences(Path.Combine(folder, StoreFile));
        StartOn(prefs, LargeSave.Clock());
        return prefs;
    }

    /// <summary>
    /// The engine started on the store <paramref name="prefs"/> and <paramref name="clock"/> with the bench's save
    /// secret, the developer log's mail off, and the persistent root loaded, which goes on to the logo and the load.
    /// </summary>
    public static void StartOn(SqlitePreferences prefs, TimeProvider clock)
    {
        Engine.Reset(new EngineOptions
        {
            Prefs = prefs,
            Clock = clock,
            Settings = new Settings().Set(SC.SAVE_SECRET_KEY_SETTING, LargeSave.Secret),
            Random = new SeededRandom(3),
        });
        HDL.bLogSendMail = false;
        RecordManager.SecretOpensStore(prefs, LargeSave.Secret);
        GameScenes.Register();
        Engine.Scenes.Load(GameScenes.DontDestroyScene);
    }

    /// <summary>This bench program started again with <paramref name="args"/>, its standard output read by the caller.</summary>
    public static ProcessStartInfo ChildStart(params string[] args)
    {
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(StoredGuild).Assembly.Location }.Concat(args))
        {
            start.ArgumentList.Add(a);
        }
        return start;
    }

    /// <summary>Runs a child to its end and gives the lines it wrote.</summary>
    public static List<string> Lines(ProcessStartInfo start)
    {
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the launch did not start");
        var lines = new List<string>();
        for (var line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
        {
            lines.Add(line);
        }
        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            throw new InvalidOperationException("a launch failed: " + child.ExitCode.ToString(CultureInfo.InvariantCulture));
        }
        return lines;
    }

    private static void Delete(string folder) => Directory.Delete(folder, recursive: true);

    private static string NewFolder(string prefix)
    {
        var folder = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
