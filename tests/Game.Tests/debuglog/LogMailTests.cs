/*
 * Checks the game's log mail from the log line to the mail's content: HDL collects lines,
 * LogSendMail opens the enciphered settings and hands a mail to the world's transport slot. Each
 * test points _world.Mail.Via at a local SMTP server, a silent socket or a recorder before it
 * sends, then looks at what arrived and at the developer console. HDL, EMailSender and Engine are
 * static, so a fresh MailTestWorld before each test and its Dispose afterwards keep one test's
 * state out of the next. The last two tests drive EMailSender directly, without HDL.
 */
using System.Net;
using System.Net.Sockets;
using Game.Hexalune;
using MimeKit;
using Platform;

namespace Game.Tests.debuglog;

public sealed class LogMailTests : IDisposable
{
    /// <summary>
    /// Restart puts another world here, so Dispose always ends the one in use.
    /// </summary>
    private MailTestWorld _world = MailTestWorld.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Starts the world again with other mail settings. The new world has a new mail slot, so a
    /// test must set Via after this call; one set before is lost.
    /// </summary>
    private void Restart(string user = LocalSmtpServer.User, string password = LocalSmtpServer.Secret, float timeoutSeconds = MailTestWorld.GenerousTimeoutSeconds)
    {
        // The old world goes first because its Dispose resets the one static engine; done after
        // Start, it would wipe the new world's settings.
        _world.Dispose();
        _world = MailTestWorld.Start(user, password, timeoutSeconds);
    }

    [Fact]
    public void The_log_file_reaches_the_server_as_the_only_attachment()
    {
        using var server = new LocalSmtpServer();
        _world.Mail.Via = server.Transport();
        HDL.Log("LOAD", 3);
        HDL.LogError("보상");

        HDL.LogSendMail();

        var mail = Assert.Single(server.Received);
        var from = Assert.Single(mail.From.Mailboxes);
        Assert.Equal(("LogMail", LocalSmtpServer.User), (from.Name, from.Address));
        Assert.Equal(MailTestWorld.Receiver, Assert.Single(mail.To.Mailboxes).Address);
        Assert.Equal(MailTestWorld.Subject, mail.Subject);
        // TrimEnd drops the line end that a text body may gain on its way through SMTP.
        Assert.Equal("File Attach", mail.TextBody!.TrimEnd());
        var attachment = Assert.IsAssignableFrom<MimePart>(Assert.Single(mail.Attachments));
        Assert.Equal("kxlog.txt", attachment.FileName);
        using var text = new MemoryStream();
        // DecodeTo undoes the transfer encoding, so the comparison is with the file's own bytes,
        // Korean text included.
        attachment.Content!.DecodeTo(text);
        Assert.Equal("KXLOG - LOAD : 3 : \nKXLOG ERROR - 보상 : \n", System.Text.Encoding.UTF8.GetString(text.ToArray()));
        Assert.True(Engine.DevConsole.Contains("mail send is successed : " + MailTestWorld.Subject, ConsoleLevel.Info));
        MailTestWorld.AssertNoSecretInConsole();
    }

    [Fact]
    public void Each_mail_attaches_every_line_of_the_run_so_far_and_a_restart_starts_the_file_afresh()
    {
        using var server = new LocalSmtpServer();
        _world.Mail.Via = server.Transport();
        HDL.Log("one");
        HDL.LogSendMail();
        HDL.LogError("two");
        HDL.Log("셋");
        HDL.LogSendMail();
        // No mail may carry this line: it is logged after the second send, and would show up in
        // the third mail if the restart appended to the old file.
        HDL.Log("last of the run");
        // The game starts again on the same data folder: the last run's file goes at its first line.
        TestWorld.Start(new() { Settings = _world.Settings, Device = new Device(_world.Settings), Mail = _world.Mail });
        HDL.Log("next run");
        HDL.LogSendMail();

        // Three sends give one, then three, then one line: a send does not empty the file, only
        // the restart does.
        Assert.Equal(
            [
                "KXLOG - one : \n",
                "KXLOG - one : \nKXLOG ERROR - two : \nKXLOG - 셋 : \n",
                "KXLOG - next run : \n",
            ],
            server.Received.Select(AttachedText));
    }

    /// <summary>
    /// Gives the text of a mail's attachment, and fails the test unless there is exactly one.
    /// </summary>
    private static string AttachedText(MimeMessage mail)
    {
        var attachment = Assert.IsAssignableFrom<MimePart>(Assert.Single(mail.Attachments));
        using var text = new MemoryStream();
        attachment.Content!.DecodeTo(text);
        return System.Text.Encoding.UTF8.GetString(text.ToArray());
    }

    [Fact]
    public void Without_a_log_file_the_whole_in_memory_log_is_the_body()
    {
        using var server = new LocalSmtpServer();
        _world.Mail.Via = server.Transport();
        // With the switch off the lines go to memory but not to a file; it must be on again before
        // the send, since it also holds the mail back.
        HDL.bLogSendMail = false;
        HDL.Log("first");
        HDL.Log("second");
        HDL.bLogSendMail = true;

        HDL.LogSendMail();

        var mail = Assert.Single(server.Received);
        Assert.Empty(mail.Attachments);
        // SMTP ends lines with CRLF, so they are made "\n" first. Only "\n" is trimmed, which
        // keeps the space after the last colon under test.
        Assert.Equal("KXLOG - first : \nKXLOG - second : ", mail.TextBody!.ReplaceLineEndings("\n").TrimEnd('\n'));
    }

    /// <summary>
    /// The ways a send can fail here: no listener on the port, a password the server does not know,
    /// and a server that never answers.
    /// </summary>
    public enum Failure
    {
        Refused,
        BadCredentials,
        TimeOut,
    }

    [Theory]
    [InlineData(Failure.Refused)]
    [InlineData(Failure.BadCredentials)]
    [InlineData(Failure.TimeOut)]
    public async Task A_failed_send_is_one_console_error_without_any_setting(Failure failure)
    {
        // The wrong password is enciphered like a right one, so it opens without error and fails
        // only at the server.
        Restart(password: failure == Failure.BadCredentials ? "wrong-pass" : LocalSmtpServer.Secret, timeoutSeconds: 0.3f);
        using var server = new LocalSmtpServer();
        // Port 0 lets the system choose a free port. Nothing accepts on this listener: the system
        // completes the connection, but no SMTP greeting follows, so the client waits until its
        // time-out.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        _world.Mail.Via = failure switch
        {
            Failure.Refused => new SmtpMailTransport(connectTo: new IPEndPoint(IPAddress.Loopback, LocalSmtpServer.FreePort())),
            Failure.TimeOut => new SmtpMailTransport(connectTo: (IPEndPoint)silent.LocalEndpoint),
            _ => server.Transport(),
        };
        HDL.Log("x");

        // The send blocks the frame: it must give up at the setting's time-out, not at the mail library's own
        // (two minutes). The bound is a hundred times the setting's, so only a send that ignores it fails.
        await Task.Run(HDL.LogSendMail).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Empty(server.Received);
        // Single with a condition fails on a second error too, so one failed send may not report
        // itself twice.
        var error = Assert.Single(Engine.DevConsole.Recent, r => r.Level == ConsoleLevel.Error);
        Assert.StartsWith("mail send is failed : ", error.Text, StringComparison.Ordinal);
        Assert.False(Engine.DevConsole.Contains("mail send is successed"));
        MailTestWorld.AssertNoSecretInConsole();
        // The failure is written to the console only; in the memory log it would travel with the
        // next mail.
        Assert.Equal("KXLOG - x : \n", HDL.sLog);
    }

    /// <summary>
    /// Each row has one reason to hold the mail: the first is locked with the switch on, the second
    /// unlocked with the switch off.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_master_lock_or_the_mail_switch_keeps_the_mail_home(bool locked, bool mailSwitch)
    {
        var transport = new RecordingMailTransport();
        _world.Mail.Via = transport;
        HDL.Log("x");
        HDL.bHDLLock = locked;
        HDL.bLogSendMail = mailSwitch;

        HDL.LogSendMail();

        Assert.Empty(transport.Sent);
    }

    [Fact]
    public void The_mail_goes_to_587_with_the_sender_as_user_and_the_time_out_from_the_settings()
    {
        // 2.5 differs from the world's usual 60 seconds, so the check below can pass only if the
        // setting is read, its fraction included.
        Restart(timeoutSeconds: 2.5f);
        var transport = new RecordingMailTransport();
        _world.Mail.Via = transport;

        HDL.LogSendMail();

        var (server, mail) = Assert.Single(transport.Sent);
        Assert.Equal((LocalSmtpServer.HostName, 587, LocalSmtpServer.User, LocalSmtpServer.Secret), (server.Host, server.Port, server.UserName, server.Password));
        Assert.Equal(TimeSpan.FromSeconds(2.5), server.Timeout);
        Assert.Equal((LocalSmtpServer.User, "LogMail", MailTestWorld.Receiver), (mail.FromAddress, mail.FromName, mail.To));
    }

    [Fact]
    public void Without_a_receiver_setting_the_log_goes_back_to_the_sender()
    {
        // Null takes the receiver away while the sender stays, so the sender's deciphered address
        // is the one expected below.
        _world.Settings.Set(HDL.ReceiverSetting, null);
        var transport = new RecordingMailTransport();
        _world.Mail.Via = transport;

        HDL.LogSendMail();

        Assert.Equal(LocalSmtpServer.User, Assert.Single(transport.Sent).Mail.To);
    }

    [Fact]
    public void Missing_mail_settings_fail_the_address_check_and_nothing_is_sent()
    {
        _world.Settings.Set(HDL.SenderSetting, null);
        var transport = new RecordingMailTransport();
        _world.Mail.Via = transport;

        // Unlike a failed send, which ends as a console line, a missing sender throws out of
        // LogSendMail to its caller.
        var e = Assert.Throws<ArgumentException>(HDL.LogSendMail);

        Assert.Equal("Sender must be email type.", e.Message);
        Assert.Empty(transport.Sent);
    }

    [Fact]
    public void A_setting_the_cipher_cannot_open_is_a_configuration_error_naming_only_the_setting()
    {
        // The text is well enciphered but under another 16-character key than the static one that
        // opens the settings.
        _world.Settings.Set(HDL.PasswordSetting, MyAES.AESEncrypt256(LocalSmtpServer.Secret, "ZYXWVUTSRQPONMLK"));

        var e = Assert.Throws<InvalidOperationException>(HDL.LogSendMail);

        Assert.Contains(HDL.PasswordSetting, e.Message, StringComparison.Ordinal);
        // ToString covers inner exceptions as well as the message, so the password may not hide in
        // a nested one.
        Assert.DoesNotContain(LocalSmtpServer.Secret, e.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_send_before_the_sender_or_the_server_is_set_is_refused_on_the_console()
    {
        var transport = new RecordingMailTransport();
        _world.Mail.Via = transport;

        EMailSender.Send("a@example.test", "body", "subject", []);
        Assert.True(Engine.DevConsole.Contains("Sender is not set uped", ConsoleLevel.Error));

        // With a sender now set, the second send gets past the first refusal and meets the missing
        // server.
        EMailSender.SetSender("LogMail", "a@example.test", "pw");
        EMailSender.Send("a@example.test", "body", "subject", []);
        Assert.True(Engine.DevConsole.Contains("Server is not set uped", ConsoleLevel.Error));
        Assert.Empty(transport.Sent);
    }

    [Fact]
    public void A_bad_address_or_host_is_refused_and_the_earlier_values_stay()
    {
        var transport = new RecordingMailTransport();
        _world.Mail.Via = transport;
        EMailSender.SetSender("first", "a@example.test", "pw1");
        EMailSender.SetServer("smtp.example.test", 587);

        // Both calls fail after valid values were set, so the send below shows what each left
        // behind.
        var badSender = Assert.Throws<ArgumentException>(() => EMailSender.SetSender("second", "no-at-sign", "pw2"));
        var badServer = Assert.Throws<ArgumentException>(() => EMailSender.SetServer("mail.example.test", 25));
        EMailSender.Send("b@example.test", "body", "subject", []);

        Assert.Equal("Sender must be email type.", badSender.Message);
        Assert.Equal("Domain must be smtp", badServer.Message);
        var (server, mail) = Assert.Single(transport.Sent);
        // The display name is taken before the address is checked, so the mail says "second" while
        // the address and password remain those of the first call. The refused host leaves its
        // port 25 unused too.
        Assert.Equal(("second", "a@example.test", "pw1"), (mail.FromName, mail.FromAddress, server.Password));
        Assert.Equal(("smtp.example.test", 587), (server.Host, server.Port));
    }
}
