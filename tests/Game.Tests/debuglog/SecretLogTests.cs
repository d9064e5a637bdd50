/*
 * Plays a session in which every secret setting has a known value, then searches each place a log
 * line can end up for those values. EverySecret fills the settings, QFWorld runs two reward-points
 * exchanges whose lines carry serials, and two log mails go to a recorder. One list of secrets
 * serves both for the line that quotes them and for the final search. Checks that the lines were
 * really logged stand beside the search, since an empty log would pass it.
 */
using Game.Tests.RewardPoints;
using Platform;

namespace Game.Tests.debuglog;

public sealed class SecretLogTests
{
    /// <summary>
    /// The leading zeros matter: a request writes this serial as the number 48151623, a second form
    /// that the search must cover.
    /// </summary>
    private const string CompanySerial = "0048151623";
    private const string GameSerial = "4242424242";
    private const string TestCompanySerial = "7777000111";
    private const string TestGameSerial = "8888000222";
    private const string SaveKey = "SV8kq2#x";
    private const string MailUser = "log.sender@mail.example";
    private const string MailPassword = "mail-pass-Zq81";
    private const string MailReceiver = "log.receiver@mail.example";
    private const string SmtpHost = "smtp.mail.example";

    /// <summary>What a line could quote: every secret setting as set, and the serials as requests write them.</summary>
    private static readonly string[] Secrets =
    [
        CompanySerial, CompanySerial.TrimStart('0'), GameSerial, TestCompanySerial, TestGameSerial, SaveKey,
        QFWorld.Key, QFWorld.TestKey, MyAESTests.TestPassword, MailUser, MailPassword, MailReceiver, SmtpHost,
    ];

    /// <summary>
    /// Sender, password and receiver are enciphered because HDL deciphers them on use; the host is
    /// kept plain. The search is for the plain values.
    /// </summary>
    private static void EverySecret(Settings s) => s
        .Set("QF:CompanySerial", CompanySerial).Set("QF:GameSerial", GameSerial)
        .Set("QF:TestCompanySerial", TestCompanySerial).Set("QF:TestGameSerial", TestGameSerial)
        .Set("Save:SecretKey", SaveKey)
        .Set(MyAES.PasswordSetting, MyAESTests.TestPassword)
        .Set(HDL.SenderSetting, MailTestWorld.Encipher(MailUser))
        .Set(HDL.PasswordSetting, MailTestWorld.Encipher(MailPassword))
        .Set(HDL.ReceiverSetting, MailTestWorld.Encipher(MailReceiver))
        .Set(HDL.SmtpHostSetting, SmtpHost);

    [Fact]
    public void No_secret_reaches_the_log_file_the_memory_log_the_console_or_the_log_mail()
    {
        var mail = new RecordingMailTransport();
        using var world = QFWorld.Start(configure: EverySecret, mail: mail);
        // Must be on before the first line is logged, or there is no log file to read below.
        HDL.bLogSendMail = true;

        // The reward-points exchanges write their serials into the lines they log.
        world.SignIn().Linked().Reply("{\"result\":1,\"dAccountSN\":12345,\"data\":\"\"}");
        world.QF.QFResume(null);
        world.Tick(2);
        world.Reply("{\"result\":1,\"qf\":3,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}");
        world.QF.GetQFPoint(null, 3, EQFType.Star3);
        world.Tick(2);
        // Proves that a request did carry the serial without its zeros, so its absence from the
        // log means something.
        Assert.Contains(world.Web.Requests, r => r.Body?.Contains(CompanySerial.TrimStart('0'), StringComparison.Ordinal) == true);
        // The first mail opens the mail settings; then a line quotes every secret the game now holds.
        HDL.LogSendMail();
        HDL.Log("every secret quoted", string.Join(" ", Secrets));
        HDL.LogError("and again as an error", Secrets[^1]);
        // Read before the delete below, which forces the second mail to use the memory log.
        var file = File.ReadAllText(HDL.GetPath(HDL.LogFileName));
        // Without the file the mail carries the memory log as its body.
        File.Delete(HDL.GetPath(HDL.LogFileName));
        HDL.LogSendMail();

        // Both an ordinary line and an exchange's line must have reached the file with their
        // wording intact; only the secrets may be missing.
        Assert.Contains("every secret quoted", file, StringComparison.Ordinal);
        Assert.Contains("@@@QF reqQF", file, StringComparison.Ordinal);
        var places = new List<(string Where, string Text)>
        {
            ("kxlog.txt", file),
            ("the memory log", HDL.sLog),
            ("the last line", HDL.sTmp),
            ("the console", string.Join("\n", Engine.DevConsole.Recent.Select(l => l.Text))),
        };
        // The first mail was sent while the file existed, the second without it, so both forms of
        // mail are searched.
        Assert.Equal(2, mail.Sent.Count);
        Assert.Contains("every secret quoted", mail.Sent[1].Mail.Body, StringComparison.Ordinal);
        // Only subject and body are taken from the mails; the text of the log file is already in
        // the list as its own place.
        places.AddRange(mail.Sent.Select(m => ("a log mail", m.Mail.Subject + "\n" + m.Mail.Body)));
        foreach (var (where, text) in places)
        {
            foreach (var secret in Secrets)
            {
                // Case is ignored, so a secret logged in other letter case counts as well.
                Assert.False(text.Contains(secret, StringComparison.OrdinalIgnoreCase), where + " carries the secret " + secret);
            }
        }
    }
}
