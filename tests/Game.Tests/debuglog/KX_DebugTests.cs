/*
 * Checks KX_Debug, a component that copies its switches into the static HDL logger and mails the
 * log while four fingers are held. Create makes the component and runs a first frame; tests then
 * set the touch count, run simulated seconds in steps of 0.1 and count the mails and "TOUCH : "
 * lines. MailTestWorld supplies the settings and the mailer, whose transport is replaced by a
 * recording one or by a local server.
 */
using Platform;

namespace Game.Tests.debuglog;

public sealed class KX_DebugTests : IDisposable
{
    private readonly MailTestWorld _world = MailTestWorld.Start();
    private readonly RecordingMailTransport _mail = new();

    public KX_DebugTests()
    {
        _world.Mail.Via = _mail;
        // The touch count is static, so it is cleared before and after each test; a leftover 4
        // would start a mail in the next one.
        InputState.TouchCount = 0;
    }

    public void Dispose()
    {
        InputState.TouchCount = 0;
        _world.Dispose();
    }

    /// <summary>
    /// The switches are set on the template, before the copy is made and the first frame runs,
    /// because the component passes them to HDL as it starts. Setting them on the returned object
    /// would come too late for that.
    /// </summary>
    private static KX_Debug Create(Action<KX_Debug> setUp, string name = "KX_Debug")
    {
        var template = GameObject.CreateTemplate(name);
        setUp(template.AddComponent<KX_Debug>());
        var debug = Engine.Instantiate<KX_Debug>(template)!;
        MailTestWorld.Tick();
        return debug;
    }

    private static int TouchLines() => Engine.DevConsole.Recent.Count(r => r.Text.StartsWith("TOUCH : ", StringComparison.Ordinal));

    [Fact]
    public void Its_switches_are_copied_into_the_log_and_its_level_map_is_shared()
    {
        var debug = Create(d =>
        {
            // With bAlwaysLog off the level flags decide: LV3 is switched off here, while LV4
            // keeps its default and is shown.
            d.bAlwaysLog = false;
            d.bLogSendMail = true;
            d.bLV3 = false;
        });

        HDL.Log(EORDER.LV3, "three");
        HDL.Log(EORDER.LV4, "four");

        Assert.Equal((false, true, EPLATFORM.ANDROID), (HDL.bAlwaysLog, HDL.bLogSendMail, HDL.ePlatform));
        Assert.Same(debug.dic_eLog, HDL.dic_eLog);
        Assert.False(Engine.DevConsole.Contains("KXLOG - three : "));
        Assert.True(Engine.DevConsole.Contains("KXLOG - four : "));
        Assert.Equal("KXLOG - three : \nKXLOG - four : \n", HDL.sLog);
    }

    [Fact]
    public void It_survives_a_scene_load_and_a_later_one_copies_its_own_switches()
    {
        Engine.Scenes.Register("Next", () => _ = new GameObject("Next"));
        var first = Create(d => d.bLogToConsole = false);

        Engine.Scenes.Load("Next");
        MailTestWorld.Tick();
        Assert.True(first.Exists());
        Assert.False(HDL.bLogToConsole);

        // The later component does not merge with the first: its own bLogToConsole is still at its
        // default, so the console comes back on.
        Create(d => d.bHDLLock = true, "KX_Debug_Later");
        Assert.True(HDL.bHDLLock);
        Assert.True(HDL.bLogToConsole);
    }

    [Fact]
    public void Holding_four_fingers_for_12_seconds_sends_three_mails()
    {
        Create(d => d.bLogSendMail = true);
        InputState.TouchCount = 4;

        Engine.RunFor(12f, 0.1f);

        // One mail goes at once and one after each cool-down. Two cool-downs fit into 12 seconds
        // and a third does not, so it lasts more than 4 and at most 6 seconds.
        Assert.Equal(3, _mail.Sent.Count);
        // 12 seconds in steps of 0.1 are 120 frames; the touch line is written in each, whether or
        // not a mail goes out.
        Assert.Equal(120, TouchLines());
        Assert.True(Engine.DevConsole.Contains("TOUCH : 0", ConsoleLevel.Info));
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(5, false)]
    public void Three_fingers_or_an_unarmed_component_never_mail(int fingers, bool componentSwitch)
    {
        Create(d => d.bLogSendMail = componentSwitch);
        // Set on the logger after the component has copied its switch, so in the second case only
        // the component's own flag is off, and that must be enough to stop the mail.
        HDL.bLogSendMail = true;
        InputState.TouchCount = fingers;

        Engine.RunFor(6f, 0.1f);

        Assert.Empty(_mail.Sent);
        Assert.Equal(0, TouchLines());
    }

    [Fact]
    public void The_cool_down_runs_on_scaled_time()
    {
        Create(d => d.bLogSendMail = true);
        InputState.TouchCount = 4;
        GameTime.TimeScale = 0.5f;

        Engine.RunFor(12f, 0.1f);

        // Half speed turns 12 seconds into 6 scaled ones, enough for the first mail and one more
        // after the cool-down; unscaled time would give three.
        Assert.Equal(2, _mail.Sent.Count);
    }

    [Fact]
    public void A_failed_setting_check_still_waits_out_the_cool_down()
    {
        _world.Settings.Set(HDL.SmtpHostSetting, "mail.example.test");
        Create(d => d.bLogSendMail = true);
        InputState.TouchCount = 4;

        Engine.RunFor(6f, 0.1f);

        // Two errors in 6 seconds show that the cool-down starts even when the host name is
        // refused. Without it each of the 60 frames would report one.
        Assert.Equal(2, Engine.DevConsole.Recent.Count(r => r.Level == ConsoleLevel.Error && r.Text.Contains("Domain must be smtp", StringComparison.Ordinal)));
        Assert.Empty(_mail.Sent);
    }

    [Fact]
    public void Four_fingers_on_the_title_screen_mail_the_log_to_the_smtp_server()
    {
        using var server = new LocalSmtpServer();
        _world.Mail.Via = server.Transport();
        GameScenes.Register();
        Engine.Scenes.Load(GameScenes.TitleScene);
        MailTestWorld.Tick();
        Assert.Equal((EPLATFORM.ANDROID, true), (HDL.ePlatform, HDL.bLogSendMail));
        Assert.True(Engine.Find("KX_Debug")!.IsKeptAcrossLoads);
        HDL.Log("TITLE");

        InputState.TouchCount = 4;
        MailTestWorld.Tick();
        // Four fingers are held for a single frame, so one mail is expected, and the following
        // second leaves time for an unwanted repeat to show.
        InputState.TouchCount = 0;
        Engine.RunFor(1f, 0.1f);

        var mail = Assert.Single(server.Received);
        Assert.Equal(MailTestWorld.Subject, mail.Subject);
        Assert.Equal("kxlog.txt", Assert.Single(mail.Attachments).ContentDisposition?.FileName);
        Assert.True(File.Exists(Path.Combine(Engine.Device.PersistentDataPath, HDL.LogFileName)));
    }
}
