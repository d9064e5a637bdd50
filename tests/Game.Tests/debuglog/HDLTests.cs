/*
 * Checks the static logger HDL, which joins its arguments into one line and passes it to the text
 * in sLog, the engine console and a log file. A master gate stops all three; the level flags and
 * bLogToConsole affect the console alone, and bLogSendMail decides whether the file is written.
 * The logger's state is static, so each test starts with an engine reset and its own temporary
 * data folder.
 */
using Game;
using Platform;

namespace Game.Tests.debuglog;

public sealed class HDLTests : IDisposable
{
    /// <summary>
    /// A fresh name per test instance keeps tests from seeing each other's log file.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "hdl-" + Guid.NewGuid().ToString("N"));

    public HDLTests() => Start(_data);

    public void Dispose()
    {
        // The reset comes first, so HDL drops its state for this run before its folder disappears.
        Engine.Reset();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>
    /// The device and the engine options get the same settings object, so both see this data path.
    /// </summary>
    private static void Start(string dataPath)
    {
        var settings = new Settings().Set("Device:DataPath", dataPath);
        Engine.Reset(new EngineOptions { Settings = settings, Device = new Device(settings) });
    }

    /// <summary>
    /// Holds for the EDITOR platform, which a reset selects; on ANDROID the file lies elsewhere.
    /// </summary>
    private string EditorFile => Path.Combine(_data, "KxLog", "kxlog.txt");

    private static string[] ConsoleLines(ConsoleLevel level) =>
        [.. Engine.DevConsole.Recent.Where(r => r.Level == level).Select(r => r.Text)];

    /// <summary>
    /// The separator follows each item instead of standing between items, so a line ends in " : "
    /// unless it has no items. A null item adds empty text, which leaves two spaces before its
    /// colon.
    /// </summary>
    public static TheoryData<object?[], string> Lines => new()
    {
        { [], "KXLOG - " },
        { [null], "KXLOG -  : " },
        { ["LOAD", 3], "KXLOG - LOAD : 3 : " },
        { ["=============LOAD BASE============="], "KXLOG - =============LOAD BASE============= : " },
        { [1.5f, true], "KXLOG - 1.5 : True : " },
        { [new string('가', 300)], "KXLOG - " + new string('가', 300) + " : " },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_the_title_then_each_item_followed_by_a_colon(object?[] items, string expected)
    {
        // The array becomes the whole argument list, so [null] is one null item and not a missing
        // list.
        HDL.Log(items);

        // sLog stores the line break with the line; the console text does not have it.
        Assert.Equal(expected + "\n", HDL.sLog);
        Assert.Equal([expected], ConsoleLines(ConsoleLevel.Info));
        Assert.Equal([expected], File.ReadAllLines(EditorFile));
    }

    [Fact]
    public void An_error_line_goes_to_the_console_as_an_error()
    {
        HDL.LogError("SAVE", 2);

        Assert.Equal("KXLOG ERROR - SAVE : 2 : \n", HDL.sLog);
        Assert.Equal(["KXLOG ERROR - SAVE : 2 : "], ConsoleLines(ConsoleLevel.Error));
    }

    /// <summary>
    /// A single int is taken as the level, so the line has a title and no items. With bAlwaysLog
    /// off, level 7 stays off the console and level 0 is shown, yet sLog keeps the line in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(0, true)]
    public void A_lone_number_is_a_console_level_not_an_item(int order, bool shown)
    {
        HDL.bAlwaysLog = false;

        HDL.Log(order);

        Assert.Equal("KXLOG - \n", HDL.sLog);
        Assert.Equal(shown, Engine.DevConsole.Contains("KXLOG"));
    }

    [Fact]
    public void Level_flags_pick_the_console_lines_when_not_always_logging()
    {
        HDL.bAlwaysLog = false;
        // LV7 is left out of the map on purpose: a level without an entry counts as off, as does a
        // line without a level. Both still reach sLog and the file.
        HDL.LogSet(new Dictionary<EORDER, bool> { [EORDER.LV5] = true, [EORDER.LV6] = false });

        HDL.Log(EORDER.LV5, "five");
        HDL.Log(EORDER.LV6, "six");
        HDL.Log(EORDER.LV7, "seven");
        HDL.Log("plain");

        Assert.Equal(["KXLOG - five : "], ConsoleLines(ConsoleLevel.Info));
        Assert.Equal("KXLOG - five : \nKXLOG - six : \nKXLOG - seven : \nKXLOG - plain : \n", HDL.sLog);
        Assert.Equal(4, File.ReadAllLines(EditorFile).Length);
    }

    [Fact]
    public void The_log_keeps_the_shared_level_map_not_a_copy()
    {
        HDL.bAlwaysLog = false;
        var map = new Dictionary<EORDER, bool>();
        HDL.LogSet(map);

        // Set after LogSet, so the line appears only if HDL holds this very dictionary. KX_Debug
        // relies on the same sharing.
        map[EORDER.LV2] = true;
        HDL.Log(EORDER.LV2, "two");

        Assert.True(Engine.DevConsole.Contains("KXLOG - two : "));
    }

    [Fact]
    public void With_the_console_off_lines_are_still_kept()
    {
        HDL.bLogToConsole = false;

        HDL.Log("a");
        HDL.LogError("b");
        HDL.Log(EORDER.LV1, "c");

        Assert.Empty(Engine.DevConsole.Recent);
        Assert.Equal(3, File.ReadAllLines(EditorFile).Length);
        Assert.Equal("KXLOG - a : \nKXLOG ERROR - b : \nKXLOG - c : \n", HDL.sLog);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, true, true)]
    public void The_master_gate_decides_whether_anything_is_kept(bool locked, bool onlyDebug, bool debugBuild)
    {
        HDL.bHDLLock = locked;
        HDL.bOnlyDebugBuildLog = onlyDebug;
        Engine.DevConsole.IsDebugBuild = debugBuild;

        HDL.Log("x");
        HDL.LogError("y");
        HDL.Log(3, "z");

        // Debug-only logging matters only in a build that is not a debug build: (false, true,
        // false) blocks the lines and (false, true, true) lets them through. The lock blocks
        // regardless of the other two.
        var passes = !locked && (!onlyDebug || debugBuild);
        Assert.Equal(passes, HDL.sLog.Length > 0);
        Assert.Equal(passes, Engine.DevConsole.Recent.Count > 0);
        Assert.Equal(passes, File.Exists(EditorFile));
    }

    [Fact]
    public void The_file_of_an_earlier_run_is_replaced_at_the_first_line_kept_while_the_mail_switch_is_on()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(EditorFile)!);
        File.WriteAllText(EditorFile, "old run\n");
        // With the switch off the old file is left alone and "before" goes to sLog only. The old
        // text is replaced at the first line kept with the switch on, and later lines are
        // appended.
        HDL.bLogSendMail = false;
        HDL.Log("before");
        Assert.Equal(["old run"], File.ReadAllLines(EditorFile));

        HDL.bLogSendMail = true;
        HDL.Log("after");
        HDL.Log("more");

        Assert.Equal(["KXLOG - after : ", "KXLOG - more : "], File.ReadAllLines(EditorFile));
        Assert.Equal("KXLOG - before : \nKXLOG - after : \nKXLOG - more : \n", HDL.sLog);
    }

    public static TheoryData<string> TakenAway => ["folder", "file"];

    [Theory]
    [MemberData(nameof(TakenAway))]
    public void A_log_file_or_folder_taken_away_mid_run_is_made_again_and_the_line_kept(string what)
    {
        HDL.Log("one");
        if (what == "folder")
        {
            Directory.Delete(Path.GetDirectoryName(EditorFile)!, recursive: true);
        }
        else
        {
            File.Delete(EditorFile);
        }

        // "one" is lost from disk and is not written again, although sLog still has it; the new
        // file starts with the line being logged.
        HDL.Log("two");
        HDL.Log("three");

        Assert.Equal(["KXLOG - two : ", "KXLOG - three : "], File.ReadAllLines(EditorFile));
        Assert.Empty(ConsoleLines(ConsoleLevel.Warning));
        Assert.Equal("KXLOG - one : \nKXLOG - two : \nKXLOG - three : \n", HDL.sLog);
    }

    [Fact]
    public void A_write_that_fails_mid_run_is_one_warning_and_the_file_comes_back_once_it_can()
    {
        HDL.Log("one");
        var folder = Path.GetDirectoryName(EditorFile)!;
        Directory.Delete(folder, recursive: true);
        // A plain file now has the folder's name, so the folder cannot be made again and both
        // following writes fail, with one warning between them.
        File.WriteAllText(folder, "");

        HDL.Log("two");
        HDL.Log("three");
        Assert.Single(ConsoleLines(ConsoleLevel.Warning));
        // With the obstacle gone the next line opens a new file. "two" and "three" are not added
        // later; they remain in sLog and on the console.
        File.Delete(folder);
        HDL.Log("four");

        Assert.Equal(["KXLOG - four : "], File.ReadAllLines(EditorFile));
        Assert.Single(ConsoleLines(ConsoleLevel.Warning));
        Assert.Equal(4, ConsoleLines(ConsoleLevel.Info).Length);
        Assert.Equal("KXLOG - one : \nKXLOG - two : \nKXLOG - three : \nKXLOG - four : \n", HDL.sLog);
    }

    /// <summary>
    /// A writer that kept its own offset would fail here. The first two lines take 15 bytes each,
    /// so after emptying, a write at offset 30 would leave 30 zero bytes before "two". The line
    /// must go to the file's current end.
    /// </summary>
    [Theory]
    [InlineData("emptied", "KXLOG - two : \n")]
    [InlineData("cut to its first line", "KXLOG - one : \nKXLOG - two : \n")]
    [InlineData("added to by another", "KXLOG - one : \nKXLOG - 1.5 : \nother's line\nKXLOG - two : \n")]
    public void A_line_after_the_open_file_was_changed_by_another_goes_at_its_end_without_a_gap(string change, string expected)
    {
        HDL.Log("one");
        HDL.Log("1.5");
        switch (change)
        {
            case "emptied":
                File.WriteAllText(EditorFile, "");
                break;
            case "cut to its first line":
                // Shares read and write access because the logger may still have the file open.
                using (var cut = new FileStream(EditorFile, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
                {
                    // The text is ASCII, so its character count equals the byte count, 15.
                    cut.SetLength("KXLOG - one : \n".Length);
                }
                break;
            default:
                File.AppendAllText(EditorFile, "other's line\n");
                break;
        }

        HDL.Log("two");

        Assert.Equal(expected, File.ReadAllText(EditorFile));
        Assert.Empty(ConsoleLines(ConsoleLevel.Warning));
    }

    [Fact]
    public void A_platform_switched_mid_run_writes_on_in_the_new_folder_and_leaves_the_old_file()
    {
        HDL.Log("editor");
        // The path depends on ePlatform, so the next line must open a new file instead of writing
        // on in the one already open.
        HDL.ePlatform = EPLATFORM.ANDROID;

        HDL.Log("phone");

        Assert.Equal(["KXLOG - editor : "], File.ReadAllLines(EditorFile));
        Assert.Equal(["KXLOG - phone : "], File.ReadAllLines(HDL.GetPath(HDL.LogFileName)));
    }

    [Fact]
    public void On_a_phone_the_file_lies_directly_in_the_persistent_folder()
    {
        HDL.ePlatform = EPLATFORM.ANDROID;

        HDL.Log("phone");

        var path = HDL.GetPath("kxlog.txt");
        // The KxLog subfolder of the editor path is not used here.
        Assert.Equal(Path.Combine(Engine.Device.PersistentDataPath, "kxlog.txt"), path);
        Assert.Equal(["KXLOG - phone : "], File.ReadAllLines(path));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_is_one_warning_and_the_lines_are_kept()
    {
        Directory.CreateDirectory(_data);
        var blocked = Path.Combine(_data, "not-a-folder");
        File.WriteAllText(blocked, "");
        // Starts again with a plain file as the data path, so no folder can be made beneath it.
        // Dispose still removes it, since it lies inside _data.
        Start(blocked);

        HDL.Log("one");
        HDL.Log("two");

        Assert.Equal("KXLOG - one : \nKXLOG - two : \n", HDL.sLog);
        Assert.Single(ConsoleLines(ConsoleLevel.Warning));
        Assert.Equal(2, ConsoleLines(ConsoleLevel.Info).Length);
    }

    /// <summary>
    /// An exception from ToString must not reach the caller; the item becomes its type name and the
    /// exception's type name, and the rest of the line is kept.
    /// </summary>
    [Fact]
    public void A_value_whose_text_fails_is_logged_by_its_kind()
    {
        HDL.Log("v", new Broken());

        Assert.Equal("KXLOG - v : <Broken: InvalidOperationException> : \n", HDL.sLog);
    }

    [Fact]
    public void A_reset_clears_the_log_and_restores_the_switches()
    {
        HDL.bAlwaysLog = false;
        HDL.ePlatform = EPLATFORM.ANDROID;
        HDL.Log("x");

        Engine.Reset();

        Assert.Equal("", HDL.sLog);
        Assert.True(HDL.bAlwaysLog);
        Assert.Equal(EPLATFORM.EDITOR, HDL.ePlatform);
        Assert.False(HDL.bLogFirst);
    }

    private sealed class Broken
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }
}
