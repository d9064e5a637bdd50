using System.Collections;

namespace Platform.Tests;

public sealed class SettingsTests : IDisposable
{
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
        var env = new Hashtable { ["GAME_Host__Name"] = "from env", ["game_ads__rate"] = "0.25", ["OTHER"] = "x" };

        var s = Settings.Load(_file, env);

        Assert.Equal(60, s.GetInt("Host:FramesPerSecond"));
        Assert.Equal("from env", s.GetString("host:name"));
        Assert.True(s.GetBool("Ads:Enabled"));
        Assert.Equal(0.25f, s.GetFloat("Ads:Rate"));
        Assert.Equal("b.example", s.GetString("Hosts:1"));
        Assert.Equal("fallback", s.GetString("Missing", "fallback"));
        Assert.Equal(9, s.GetInt("Host:Name", 9));
    }

    [Fact]
    public void Without_a_file_every_value_takes_its_default()
    {
        var s = Settings.Load(_file, new Hashtable());
        Assert.Equal(60, s.GetInt("Host:FramesPerSecond", 60));
        Assert.False(s.GetBool("Ads:Enabled"));
    }

    [Fact]
    public void A_malformed_file_stops_with_an_error_naming_the_file_line_and_column()
    {
        File.WriteAllText(_file, "{\n  \"Host\": {\n    \"Fps\": 60,,\n  }\n}");

        var e = Assert.Throws<InvalidOperationException>(() => Settings.Load(_file, new Hashtable()));

        Assert.Contains(_file, e.Message, StringComparison.Ordinal);
        Assert.Contains("line 3", e.Message, StringComparison.Ordinal);
        Assert.Contains("column", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_secret_read_from_the_settings_is_masked_in_every_console_line()
    {
        var settings = new Settings().Set("Mail:Password", "hunter2-secret");
        var lines = new List<string>();
        Engine.Reset(new EngineOptions { Settings = settings });
        Engine.DevConsole.Logged += (_, text) => lines.Add(text);

        var password = Engine.Settings.GetSecret("Mail:Password");
        Engine.DevConsole.Log("login with " + password);
        Engine.DevConsole.Exception(new InvalidOperationException("bad password " + password));

        Assert.Equal("hunter2-secret", password);
        Assert.All(lines, l => Assert.DoesNotContain("hunter2", l, StringComparison.Ordinal));
        Assert.True(Engine.DevConsole.Contains("login with ***"));
    }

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
        foreach (var serial in new[] { "2024", "42", "0042", "48151623", "0048151623" })
        {
            settings.AddSecretNumber(serial);
        }

        Assert.Equal(logged, settings.Redact(line));
    }
}
