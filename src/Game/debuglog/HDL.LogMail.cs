using System.Security.Cryptography;

namespace Game;

/// <summary>The log mail: the run's log file as an attachment, or the in-memory log as the body.</summary>
public static partial class HDL
{
    /// <summary>Settings of the log mail; the three addresses and the password are enciphered with the static key.</summary>
    public const string SenderSetting = "LogMail:Sender";
    public const string PasswordSetting = "LogMail:Password";
    public const string ReceiverSetting = "LogMail:Receiver";
    public const string SmtpHostSetting = "LogMail:SmtpHost";

    private const int SmtpPort = 587;

    private static string Sender => Engine.Settings.GetSecret(SenderSetting);

    private static string Password => Engine.Settings.GetSecret(PasswordSetting);

    // Without a receiver of its own the log goes back to the sender.
    private static string Receiver => Engine.Settings.GetSecret(ReceiverSetting, Sender);

    /// <summary>Sends the log mail; a setting check that fails throws to the caller and nothing is sent.</summary>
    public static void LogSendMail()
    {
        if (!PassesGate() || !bLogSendMail)
        {
            return;
        }
        Hexalune.EMailSender.SetSender("LogMail", Open(Sender, SenderSetting), Open(Password, PasswordSetting));
        Hexalune.EMailSender.SetServer(Engine.Settings.GetSecret(SmtpHostSetting), SmtpPort);
        var receiver = Open(Receiver, ReceiverSetting);
        var subject = "LogMail : " + Engine.Device.ApplicationIdentifier;
        var path = LogFileOrNull();
        if (path is not null)
        {
            Hexalune.EMailSender.Send(receiver, "File Attach", subject, [new MailAttachment(LogFileName, path)]);
        }
        else
        {
            Hexalune.EMailSender.Send(receiver, sLog, subject, []);
        }
    }

    private static string? LogFileOrNull()
    {
        try
        {
            var path = GetPath(LogFileName);
            return IsData(path, false) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    private static string Open(string enciphered, string setting)
    {
        if (enciphered.Length == 0)
        {
            return "";
        }
        try
        {
            // The opened value is as secret as the setting: no line may carry it either.
            var plain = MyAES.AESDecrypt256(enciphered);
            Engine.Settings.AddSecret(plain);
            return plain;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            throw new InvalidOperationException("The log-mail setting '" + setting + "' cannot be opened with the cipher password.", e);
        }
    }
}
