using Platform;

namespace Game.Tests.debuglog;

/// <summary>An engine with test-only log-mail settings (enciphered as the game keeps them) and a temporary data folder.</summary>
internal sealed class MailTestWorld : IDisposable
{
    public const string StaticKey = "k7Qm2Zp9Lx4Vw8Rt";
    public const string Receiver = "dev@example.test";
    public const string AppId = "com.test.guild";
    public const string Subject = "LogMail : " + AppId;

    private MailTestWorld(string dataPath, Settings settings, MailRelay mail)
    {
        DataPath = dataPath;
        Settings = settings;
        Mail = mail;
    }

    public string DataPath { get; }

    public Settings Settings { get; }

    /// <summary>The world's mail slot: it sends through the transport a test points it at (the real one until then).</summary>
    public MailRelay Mail { get; }

    /// <summary>
    /// The send's time-out unless a test gives its own: far above a local exchange's time (a TLS handshake and one
    /// mail, well under a second), so a busy machine never times a send out that a quiet one makes.
    /// </summary>
    public const float GenerousTimeoutSeconds = 60f;

    public static MailTestWorld Start(string user = LocalSmtpServer.User, string password = LocalSmtpServer.Secret, float timeoutSeconds = GenerousTimeoutSeconds)
    {
        var data = Path.Combine(Path.GetTempPath(), "logmail-" + Guid.NewGuid().ToString("N"));
        var settings = new Settings()
            .Set("Device:DataPath", data)
            .Set("Device:ApplicationIdentifier", AppId)
            .Set(MyAES.PasswordSetting, MyAESTests.TestPassword)
            .Set(HDL.SenderSetting, Encipher(user))
            .Set(HDL.PasswordSetting, Encipher(password))
            .Set(HDL.ReceiverSetting, Encipher(Receiver))
            .Set(HDL.SmtpHostSetting, LocalSmtpServer.HostName)
            .Set(Hexalune.EMailSender.TimeoutSetting, timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var mail = new MailRelay();
        TestWorld.Start(new() { Settings = settings, Device = new Device(settings), Mail = mail });
        return new MailTestWorld(data, settings, mail);
    }

    /// <summary>Runs test frames of <see cref="TestWorld.Frame"/>.</summary>
    public static void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(TestWorld.Frame);
        }
    }

    public static string Encipher(string plain) => MyAES.AESEncrypt256(plain, StaticKey);

    /// <summary>Every console line: none may carry a mail setting.</summary>
    public static void AssertNoSecretInConsole()
    {
        foreach (var (_, text) in Engine.DevConsole.Recent)
        {
            foreach (var secret in new[] { LocalSmtpServer.User, LocalSmtpServer.Secret, Receiver, LocalSmtpServer.HostName, MyAESTests.TestPassword })
            {
                Assert.DoesNotContain(secret, text, StringComparison.OrdinalIgnoreCase);
            }
        }
    }

    public void Dispose()
    {
        Engine.Reset();
        if (Directory.Exists(DataPath))
        {
            Directory.Delete(DataPath, recursive: true);
        }
    }
}

/// <summary>A mail slot whose transport a test may change mid-run: a local server opened by the test, a recorder.</summary>
internal sealed class MailRelay : IMailTransport
{
    public IMailTransport Via { get; set; } = new SmtpMailTransport();

    public void Send(SmtpAccount server, OutgoingMail mail) => Via.Send(server, mail);
}

/// <summary>Records every mail instead of sending it.</summary>
internal sealed class RecordingMailTransport : IMailTransport
{
    public List<(SmtpAccount Server, OutgoingMail Mail)> Sent { get; } = [];

    public void Send(SmtpAccount server, OutgoingMail mail) => Sent.Add((server, mail));
}
