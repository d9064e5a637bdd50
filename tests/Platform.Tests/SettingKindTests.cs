/*
 * Runs a table of values through two paths that treat a bad value differently: SettingList.Check
 * throws with a message, while a setting's own Read falls back to its default, or throws too where
 * the kind is a text with a rule. The main test declares one setting of the row's kind, checks it,
 * then reads it through the Read helper, which turns every outcome into a string the table can
 * hold. The remaining tests cover a condition on another switch, names declared twice and masking
 * of secrets.
 */
namespace Platform.Tests;

/// <summary>Each kind of declared setting reads its value or its default, and the start's check refuses a value outside its kind in words naming the setting and the value.</summary>
public sealed class SettingKindTests
{
    /// <summary>
    /// Rows sit on both sides of each limit. For "whole", 1 and 240 are taken, while 0 and 241 read
    /// as the default 60 and are refused by the check. For "number" the lower end is shut out and
    /// the upper one let in: 0 is refused, 600 taken, 600.5 refused.
    /// </summary>
    public static TheoryData<string, string?, string, string?> Cases => new()
    {
        // The kind, the value set (null: none), what it reads as (a text breaking its rule refuses its read too),
        // and the check's refusal (null: taken).
        { "switch", null, "True", null },
        { "switch", "FALSE", "False", null },
        { "switch", " 1 ", "True", null },
        { "switch", "0", "False", null },
        { "switch", "yes", "True", "the setting K:S must be true or false; it is 'yes'." },
        { "switch", "", "True", "the setting K:S must be true or false; it is ''." },
        { "whole", null, "60", null },
        { "whole", "1", "1", null },
        { "whole", "240", "240", null },
        { "whole", "0", "60", "the setting K:W must be a whole number from 1 to 240; it is '0'." },
        { "whole", "241", "60", "the setting K:W must be a whole number from 1 to 240; it is '241'." },
        { "whole", "sixty", "60", "the setting K:W must be a whole number from 1 to 240; it is 'sixty'." },
        { "port", null, "5080", null },
        { "port", "0", "0", null },
        { "port", "65535", "65535", null },
        { "port", "-1", "5080", "the setting K:P must be a port number from 0 to 65535 (0 takes a free one); it is '-1'." },
        { "port", "65536", "5080", "the setting K:P must be a port number from 0 to 65535 (0 takes a free one); it is '65536'." },
        { "number", null, "10", null },
        { "number", "600", "600", null },
        { "number", "0.5", "0.5", null },
        { "number", "0", "10", "the setting K:N must be a number above 0 and at most 600; it is '0'." },
        { "number", "600.5", "10", "the setting K:N must be a number above 0 and at most 600; it is '600.5'." },
        { "number", "NaN", "10", "the setting K:N must be a number above 0 and at most 600; it is 'NaN'." },
        { "text", "abc", "abc", null },
        { "text", "abcd", "refused: K:T must be three letters.", "K:T must be three letters." },
        { "text", null, "refused: K:T must be three letters.", "K:T must be three letters." },
        // A folder is taken as set; the start checks it by taking it.
        { "folder", null, "(none)", null },
        { "folder", "", "(none)", null },
        { "folder", "/srv/guild data/save 2", "/srv/guild data/save 2", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_setting_reads_its_value_or_its_default_and_the_check_refuses_a_value_outside_its_kind(string kind, string? value, string read, string? refusal)
    {
        var list = new SettingList();
        // The limits and defaults here must agree with the table's expected reads and messages.
        // The last arm also takes any kind it does not know, so a mistyped kind in a row is tested
        // as a text.
        Setting setting = kind switch
        {
            "switch" => list.Switch("K:S", true),
            "whole" => list.Whole("K:W", 1, 240, 60),
            "port" => list.Port("K:P", 5080),
            "number" => list.Positive("K:N", 600f, 10f),
            "folder" => list.Folder("K:F"),
            _ => list.Text("K:T", t => t.Length == 3, "K:T must be three letters.", secret: false),
        };
        var settings = new Settings().Set(setting.Name, value);

        // Record.Exception gives null when nothing is thrown, which matches the null refusal of a
        // row whose value is taken.
        var check = Record.Exception(() => list.Check(settings));

        Assert.Equal(refusal, check?.Message);
        Assert.True(check is null or InvalidOperationException);
        // Reading goes on with the same settings after a refusal: a port of 65536 fails the check
        // and still reads as 5080.
        Assert.Equal(read, Read(setting, settings));
    }

    [Theory]
    [InlineData("false", false)]
    [InlineData("true", true)]
    public void A_setting_used_only_with_a_switch_on_is_checked_only_then(string enabled, bool refused)
    {
        var list = new SettingList();
        // The switch is on by default, so the row for the unchecked case has to set it to false.
        var page = list.Switch("Page:Enabled", true);
        list.Port("Page:Port", 5080, onlyWhen: page);

        // 70000 lies above the highest port, 65535, so the check's outcome turns on the switch
        // alone.
        var check = Record.Exception(() => list.Check(new Settings().Set("Page:Enabled", enabled).Set("Page:Port", "70000")));

        Assert.Equal(refused, check is InvalidOperationException);
    }

    [Fact]
    public void A_name_declared_twice_in_a_list_in_any_case_is_refused()
    {
        var list = new SettingList();
        list.Switch("Host:Sound");

        // The clash is found while declaring, before any value is set or checked, and the
        // different kind of the second setting makes no difference.
        Assert.Throws<ArgumentException>(() => list.Whole("host:sound", 0, 1, 0));
    }

    [Fact]
    public void A_secret_text_is_masked_in_every_console_line_once_read()
    {
        var settings = new Settings().Set("K:Secret", "hunter2-secret");
        var secret = new SettingList().Text("K:Secret", t => t.Length > 0, "K:Secret must be set.", secret: true);

        // The read has to come before Redact, since it is the read that makes the value known as a
        // secret. The caller still gets it unmasked.
        Assert.Equal("hunter2-secret", secret.Read(settings));
        Assert.Equal("login with ***", settings.Redact("login with hunter2-secret"));
    }

    /// <summary>
    /// Numbers are written in the invariant culture so that 0.5 matches the table on a machine that
    /// uses a decimal comma. A kind with no arm throws an exception the catch below does not take,
    /// so the test fails loudly.
    /// </summary>
    private static string Read(Setting setting, Settings settings)
    {
        try
        {
            return setting switch
            {
                SwitchSetting s => s.Read(settings).ToString(),
                WholeSetting w => w.Read(settings).ToString(System.Globalization.CultureInfo.InvariantCulture),
                NumberSetting n => n.Read(settings).ToString(System.Globalization.CultureInfo.InvariantCulture),
                TextSetting t => t.Read(settings),
                FolderSetting f => f.Read(settings) ?? "(none)",
                _ => throw new ArgumentOutOfRangeException(nameof(setting)),
            };
        }
        catch (InvalidOperationException e)
        {
            // The prefix keeps a refused read apart from a text that was read; the table's text
            // rows expect it.
            return "refused: " + e.Message;
        }
    }
}
