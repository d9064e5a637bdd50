/*
 * Drives Settings.Load from a file on disk to the values read out of it, then the masking of
 * secrets in text. Most tests write a document to a temporary file of their own, load it with a
 * Hashtable standing for the environment, and look values up by keys whose parts are joined with
 * colons, or expect an error that gives the place. The masking tests build Settings in memory
 * instead. Since the engine is reached through static members, it is reset before and after each
 * test so that no state leaks into the next.
 */
using System.Collections;

namespace Platform.Tests;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. Tests that write no file rely on it being absent, and
    /// File.Delete in Dispose accepts that.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "settings-" + Guid.NewGuid().ToString("N") + ".json");

    public SettingsTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        File.Delete(_file);
    }

    [Fact]
    public void Values_come_from_the_file_and_an_environment_variable_overrides_each_one()
    {
        File.WriteAllText(_file, """
            {
              // comments are allowed
              "Host": { "FramesPerSecond": 60, "Name": "guild" },
              "Ads": { "Enabled": true, "Rate": 0.5 },
              "Hosts": [ "a.example", "b.example" ]
            }
            """);
        // A variable counts when it starts with GAME_ in any case; the rest is the key, with two
        // underscores for the colon. So game_ads__rate sets Ads:Rate, and OTHER is passed over.
        var env = new Hashtable { ["GAME_Host__Name"] = "from env", ["game_ads__rate"] = "0.25", ["OTHER"] = "x" };

        var s = Settings.Load(_file, env);
        var declared = new SettingList();

        // The defaults passed in these reads differ from the stored values, so a fallback would
        // show: 60 against 30, and 0.25 against both the file's 0.5 and the default 0.75.
        Assert.Equal(60, declared.Whole("Host:FramesPerSecond", 1, 240, 30).Read(s));
        Assert.Equal("from env", s.GetString("host:name"));
        Assert.True(declared.Switch("Ads:Enabled").Read(s));
        Assert.Equal(0.25f, declared.Positive("Ads:Rate", 1f, 0.75f).Read(s));
        Assert.Equal("b.example", s.GetString("Hosts:1"));
        Assert.Equal("fallback", s.GetString("Missing", "fallback"));
        // "from env" is no whole number, so the read gives the default 9 and does not throw.
        Assert.Equal(9, declared.Whole("Host:Name", 0, 100, 9).Read(s));
    }

    /// <summary>
    /// An array item takes its position as a name, so A:B:2:1 is the second item of the third item
    /// of B. Numbers keep their spelling: 0.50 stays 0.50 and 1e3 is not worked out. Keys differing
    /// in case are one key and the later value wins, but a later null leaves the earlier value in
    /// place.
    /// </summary>
    public static TheoryData<string, string, string?> Documents => new()
    {
        // The text, a key and the value it reads as (null: no value).
        { """{"A":{"B":[1,{"C":"x"},[true,false]]}}""", "A:B:0", "1" },
        { """{"A":{"B":[1,{"C":"x"},[true,false]]}}""", "A:B:1:C", "x" },
        { """{"A":{"B":[1,{"C":"x"},[true,false]]}}""", "A:B:2:1", "false" },
        { """{"A":{"B":[1,{"C":"x"},[true,false]]},"D":2}""", "D", "2" },
        { """{"A":{},"B":[],"C":null,"D":"after"}""", "D", "after" },
        { """{"A":{},"B":[],"C":null,"D":"after"}""", "C", null },
        { """{"N":0.50,"E":1e3,"M":-7}""", "N", "0.50" },
        { """{"N":0.50,"E":1e3,"M":-7}""", "E", "1e3" },
        { """{"S":"\u0041\n\"q\" \uD558"}""", "S", "A\n\"q\" \uD558" },
        { """{"S":"\uD83D\uDE00"}""", "S", "\uD83D\uDE00" },
        { """{"K":1,"k":2}""", "K", "2" },
        { """{"K":1,"K":null}""", "K", "1" },
        { """{"K":{"L":1},"K":2}""", "K:L", "1" },
        { """{"F":123456789012345678901234567890,"G":-0.0e0}""", "F", "123456789012345678901234567890" },
        { """{"F":123456789012345678901234567890,"G":-0.0e0}""", "G", "-0.0e0" },
        { """["a",["b"]]""", ":1:0", "b" },
        { "\uFEFF{\"Bom\":\"yes\"}", "Bom", "yes" },
        { "/* a */ {\"A\": /* b */ 1, // c\n \"B\": [2,],}", "B:0", "2" },
        { "\"alone\"", "", "alone" },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Nested_objects_and_arrays_read_as_keys_of_names_and_positions(string text, string key, string? value)
    {
        File.WriteAllText(_file, text);

        // The empty table keeps the variables of the machine running the test out of the result.
        Assert.Equal(value, Settings.Load(_file, new Hashtable()).Get(key));
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("// only a comment", 1)]
    [InlineData("{\"A\":1", 1)]
    [InlineData("{\"A\":[1,2}", 1)]
    [InlineData("{\"A\":1}\n{}", 2)]
    [InlineData("{\"A\":1}}", 1)]
    [InlineData("{\n\"A\" 1}", 2)]
    [InlineData("{A:1}", 1)]
    [InlineData("{'A':1}", 1)]
    [InlineData("{\"A\":01}", 1)]
    [InlineData("{\"A\":1.}", 1)]
    [InlineData("{\"A\":-}", 1)]
    [InlineData("{\"A\":NaN}", 1)]
    [InlineData("{\"A\":tru}", 1)]
    [InlineData("{,}", 1)]
    [InlineData("[1,,2]", 1)]
    [InlineData("{\"A\":\"\\q\"}", 1)]
    [InlineData("{\"A\":\"\\u12\"}", 1)]
    [InlineData("{\"A\":\"line\nbreak\"}", 1)]
    [InlineData("{\"A\":\"open}", 1)]
    [InlineData("{}\n/* open", 2)]
    // Half a surrogate pair escaped: the reader takes the text whole, and only making it a string refuses it.
    [InlineData("{\"A\":\"\\uD83D\"}", 1)]
    [InlineData("{\n\"A\":\"\\uDE00x\"}", 2)]
    [InlineData("{\"A\":\"\\uD83D\\uD83D\"}", 1)]
    [InlineData("{\"A\":1,\n\"\\uD83D\":2}", 2)]
    [InlineData("[\n1,\n[\"\\uDE00\\uD83D\"]]", 3)]
    public void A_file_that_is_no_whole_json_document_stops_with_an_error_naming_it_and_the_line(string text, int line)
    {
        File.WriteAllText(_file, text);

        var e = Assert.Throws<InvalidOperationException>(() => Settings.Load(_file, new Hashtable()));

        Assert.Contains(_file, e.Message, StringComparison.Ordinal);
        Assert.Matches("at line " + line + ", column [0-9]+\\.$", e.Message);
    }

    /// <summary>
    /// In the second and third rows the stray 1 is the sixteenth character of its line. The Korean
    /// letters take three bytes each in UTF-8, so a count of bytes would give 24 for the third. For
    /// half a surrogate pair the column is that of the text's opening quote: two spaces, "A", a
    /// colon and a space put it at 8.
    /// </summary>
    [Theory]
    // The column is counted in characters, as an editor shows it, whatever the text before it.
    [InlineData("{\n  \"Host\": {\n    \"Fps\": 60,,\n  }\n}", 3, 15)]
    [InlineData("{\"AB\":\"CD\",\"E\" 1}", 1, 16)]
    [InlineData("{\"이름\":\"길드\",\"E\" 1}", 1, 16)]
    [InlineData("{\n  \"A\": \"\\uD83D\"}", 2, 8)]
    [InlineData("{\n  \"이름\": \"\\uD83D\"}", 2, 9)]
    public void A_malformed_file_stops_with_an_error_naming_the_file_line_and_column(string text, int line, int column)
    {
        File.WriteAllText(_file, text);

        var e = Assert.Throws<InvalidOperationException>(() => Settings.Load(_file, new Hashtable()));

        Assert.Equal($"The settings file '{_file}' is not valid JSON at line {line}, column {column}.", e.Message);
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    public void Objects_and_arrays_go_sixty_four_deep(int depth, bool reads)
    {
        File.WriteAllText(_file, new string('[', depth) + "7" + new string(']', depth));

        if (reads)
        {
            // One ":0" for each level leads to the 7 inside the innermost array.
            Assert.Equal("7", Settings.Load(_file, new Hashtable()).Get(string.Concat(Enumerable.Repeat(":0", depth))));
        }
        else
        {
            // Column 65 is the opening bracket that goes one level too deep, so the refusal comes
            // there and not at the value or the end.
            Assert.EndsWith("at line 1, column 65.", Assert.Throws<InvalidOperationException>(() => Settings.Load(_file, new Hashtable())).Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Without_a_file_every_value_takes_its_default()
    {
        // Nothing was written to the path, and a missing file is accepted as having no values,
        // unlike an empty one, which is refused as no JSON document.
        var s = Settings.Load(_file, new Hashtable());
        var declared = new SettingList();
        Assert.Equal(60, declared.Whole("Host:FramesPerSecond", 1, 240, 60).Read(s));
        // A switch declared without a default reads as false.
        Assert.False(declared.Switch("Ads:Enabled").Read(s));
        Assert.True(declared.Switch("Ads:Shown", true).Read(s));
    }

    [Fact]
    public void A_secret_read_from_the_settings_is_masked_in_every_console_line()
    {
        var settings = new Settings().Set("Mail:Password", "hunter2-secret");
        var lines = new List<string>();
        Engine.Reset(new EngineOptions { Settings = settings });
        Engine.DevConsole.Logged += (_, text) => lines.Add(text);

        // This read must come before the logging below, as it makes the password known to the
        // masking; it returns the plain value.
        var password = Engine.Settings.GetSecret("Mail:Password");
        Engine.DevConsole.Log("login with " + password);
        Engine.DevConsole.Exception(new InvalidOperationException("bad password " + password));

        Assert.Equal("hunter2-secret", password);
        // Looking for the front part of the secret also catches a line in which it was masked only
        // in part.
        Assert.All(lines, l => Assert.DoesNotContain("hunter2", l, StringComparison.Ordinal));
        // Shows that the line was logged in masked form, which the check above would not notice if
        // no line had arrived.
        Assert.True(Engine.DevConsole.Contains("login with ***"));
    }

    /// <summary>
    /// Two rules meet in these rows. A value in a named field is masked in any case of the name and
    /// even if it was not added as a serial, as 512 shows; quotes around it stay. Outside such
    /// fields a known serial is masked if it is long and stands alone: 48151623 is, but 42 and 2024
    /// are not, nor are the longer numbers 948151623 and 4815162342 that contain it.
    /// </summary>
    [Theory]
    [InlineData("""{"cSN":512,"gSN":42,"qf":3}""", """{"cSN":***,"gSN":***,"qf":3}""")]
    [InlineData("""{"cSN": "512", "GSN" : 42}""", """{"cSN": "***", "GSN" : ***}""")]
    [InlineData("https://api.example:21050/Get?CSN=512&GSN=42&GameAccountType=1", "https://api.example:21050/Get?CSN=***&GSN=***&GameAccountType=1")]
    [InlineData("QFDAILY 2024-12-18 dAccountSN=42 count 2024", "QFDAILY 2024-12-18 dAccountSN=42 count 2024")]
    [InlineData("member 48151623 and 0048151623 joined", "member *** and *** joined")]
    [InlineData("order 948151623 at 4815162342", "order 948151623 at 4815162342")]
    public void Serials_are_masked_in_the_fields_that_carry_them_whatever_their_length_and_alone_only_when_long(string line, string logged)
    {
        var settings = new Settings();
        settings.AddSecretField("cSN");
        settings.AddSecretField("gSN");
        // The short serials are added on purpose: masking them wherever they occur would spoil the
        // date and the count in the fourth row.
        foreach (var serial in new[] { "2024", "42", "0042", "48151623", "0048151623" })
        {
            settings.AddSecretNumber(serial);
        }

        Assert.Equal(logged, settings.Redact(line));
    }
}
