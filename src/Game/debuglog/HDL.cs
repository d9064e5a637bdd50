using System.Globalization;
using System.Text;
using Platform;

namespace Game;

/// <summary>The ten console levels of the developer log.</summary>
public enum EORDER
{
    LV0 = 0,
    LV1 = 1,
    LV2 = 2,
    LV3 = 3,
    LV4 = 4,
    LV5 = 5,
    LV6 = 6,
    LV7 = 7,
    LV8 = 8,
    LV9 = 9,
    MAX = 10,
}

/// <summary>Decides the folder of the log file.</summary>
public enum EPLATFORM
{
    EDITOR = 0,
    ANDROID = 1,
    IPHONE = 2,
    OTHER = 3,
}

/// <summary>
/// The program-wide developer log: every line is kept in memory for the whole run, written to the log file
/// while the log-mail switch is on, and echoed to the developer console as the switches and levels allow.
/// A log call never throws and never stops the work that logs.
/// </summary>
public static partial class HDL
{
    public const string LogFileName = "kxlog.txt";

    public static bool bHDLLock;
    public static bool bOnlyDebugBuildLog;
    public static bool bAlwaysLog = true;
    public static bool bLogToConsole = true;
    public static bool bLogSendMail = true;
    public static int nOrder;
    public static EORDER eOrder = EORDER.LV0;
    public static string sTmp = "";
    public static string sTitle = "KXLOG";
    public static Dictionary<int, bool> dic_nLog = [];
    public static Dictionary<EORDER, bool> dic_eLog = [];
    public static bool bLogFirst;
    public static EPLATFORM ePlatform = EPLATFORM.EDITOR;

    // The run's log may grow for days: appends go to a builder, and the text is made only when read.
    private static readonly StringBuilder Memory = new();
    private static readonly Lock MemoryLock = new();
    private static string? _logText = "";
    private static bool _fileWarned;

    // Lines from several threads go to the file one at a time.
    private static readonly Lock FileLock = new();

    static HDL() => Engine.OnReset(ResetState);

    /// <summary>The in-memory log: every kept line of the run, each followed by "\n".</summary>
    public static string sLog
    {
        get
        {
            lock (MemoryLock)
            {
                // A secret read after a line was kept is masked too when the log is read (and mailed).
                return _logText ??= Engine.Settings.Redact(Memory.ToString());
            }
        }
    }

    public static void Log(params object?[] items)
    {
        if (!PassesGate())
        {
            return;
        }
        var line = Build(" - ", items);
        if (bLogToConsole && bAlwaysLog)
        {
            Engine.DevConsole.Log(line);
        }
    }

    public static void LogError(params object?[] items)
    {
        if (!PassesGate())
        {
            return;
        }
        var line = Build(" ERROR - ", items);
        if (bLogToConsole && bAlwaysLog)
        {
            Engine.DevConsole.Error(line);
        }
    }

    /// <summary>A numbered line: the number is a console level and does not appear in the line.</summary>
    public static void Log(int nOrder, params object?[] items)
    {
        if (!PassesGate())
        {
            return;
        }
        var line = Build(" - ", items);
        if (bLogToConsole && (bAlwaysLog || HDL.nOrder >= nOrder))
        {
            Engine.DevConsole.Log(line);
        }
    }

    public static void Log(EORDER eOrder, params object?[] items)
    {
        if (!PassesGate())
        {
            return;
        }
        var line = Build(" - ", items);
        if (bLogToConsole && (bAlwaysLog || (dic_eLog.TryGetValue(eOrder, out var on) && on)))
        {
            Engine.DevConsole.Log(line);
        }
    }

    /// <summary>Shares the given level map (not a copy): later changes to it steer the console.</summary>
    public static void LogSet(Dictionary<EORDER, bool> dic) => dic_eLog = dic;

    /// <summary>The full path of a file in the log folder of the current platform.</summary>
    public static string GetPath(string fileName)
    {
        if (ePlatform is not (EPLATFORM.ANDROID or EPLATFORM.IPHONE))
        {
            var folder = EditorFolder();
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        return PathOf(fileName);
    }

    /// <summary>The path <see cref="GetPath"/> gives a file, worked out without touching the disk.</summary>
    private static string PathOf(string fileName) => ePlatform is EPLATFORM.ANDROID or EPLATFORM.IPHONE
        ? Engine.Device.PersistentDataPath + Path.DirectorySeparatorChar + fileName
        : EditorFolder() + fileName;

    /// <summary>Whether a file exists at the path; deletes it when asked (the answer is still true).</summary>
    public static bool IsData(string path, bool bDelete)
    {
        if (ePlatform == EPLATFORM.EDITOR)
        {
            var folder = EditorFolder();
            if (!Directory.Exists(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        if (!FileStore.Exists(path))
        {
            return false;
        }
        if (bDelete)
        {
            FileStore.Delete(path);
        }
        return true;
    }

    /// <summary>Keeps a built line in memory and, while the log-mail switch is on, in the log file.</summary>
    internal static void AddLog(string line)
    {
        lock (MemoryLock)
        {
            Memory.Append(line).Append('\n');
            _logText = null;
        }
        if (!bLogSendMail)
        {
            return;
        }
        lock (FileLock)
        {
            try
            {
                var path = PathOf(LogFileName);
                if (!bLogFirst)
                {
                    PrepareLogFile();
                }
                try
                {
                    FileStore.AppendLine(path, line);
                }
                catch (DirectoryNotFoundException)
                {
                    // The folder went while the game ran: it is made again and the line written there.
                    PrepareLogFile();
                    FileStore.AppendLine(path, line);
                }
                _fileWarned = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                // One warning per stretch of failures; the line is kept in memory all the same.
                if (!_fileWarned)
                {
                    _fileWarned = true;
                    Engine.DevConsole.Warning("The log file cannot be written (" + e.GetType().Name + "): " + e.Message);
                }
            }
        }
    }

    /// <summary>
    /// Readies the log file once a run (and again when its folder vanishes): the last run's file is deleted on the
    /// run's first line, the folder made and the file created. Later lines are appended, each opening the file at the
    /// path of the platform of the moment, so a file taken away, emptied or added to meanwhile gets the line at its end.
    /// </summary>
    private static void PrepareLogFile()
    {
        if (!bLogFirst)
        {
            IsData(GetPath(LogFileName), true);
            bLogFirst = true;
        }
        var path = GetPath(LogFileName);
        if (!IsData(path, false))
        {
            FileStore.Create(path);
        }
    }

    private static bool PassesGate() => !bHDLLock && (!bOnlyDebugBuildLog || Engine.DevConsole.IsDebugBuild);

    private static string Build(string head, object?[]? items)
    {
        var sb = new StringBuilder(sTitle).Append(head);
        if (items is not null)
        {
            foreach (var item in items)
            {
                sb.Append(TextOf(item)).Append(" : ");
            }
        }
        // The line is masked before it goes anywhere: memory, the log file, the console and the log mail.
        sTmp = Engine.Settings.Redact(sb.ToString());
        AddLog(sTmp);
        return sTmp;
    }

    private static string TextOf(object? item)
    {
        try
        {
            return item switch
            {
                null => "",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => item.ToString() ?? "",
            };
        }
        catch (Exception e)
        {
            // A broken ToString of a logged value must not break the caller.
            return "<" + item!.GetType().Name + ": " + e.GetType().Name + ">";
        }
    }

    private static string EditorFolder() => Engine.Device.DataPath + "/KxLog/";

    private static void ResetState()
    {
        bHDLLock = false;
        bOnlyDebugBuildLog = false;
        bAlwaysLog = true;
        bLogToConsole = true;
        bLogSendMail = true;
        nOrder = 0;
        eOrder = EORDER.LV0;
        sTmp = "";
        sTitle = "KXLOG";
        dic_nLog = [];
        dic_eLog = [];
        bLogFirst = false;
        ePlatform = EPLATFORM.EDITOR;
        _fileWarned = false;
        lock (MemoryLock)
        {
            Memory.Clear();
            _logText = "";
        }
    }
}
