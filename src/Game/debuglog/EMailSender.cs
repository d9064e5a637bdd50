/*
 * Keeps the sender and server settings in static fields, masked by one shared Cryptography, and
 * sends a mail with them. SetSender and SetServer must run before Send, as HDL.LogSendMail does.
 * The private properties encode on write and decode on read, and two of them check the value
 * first. A failed check throws to the caller, while Send reports missing settings and failed sends
 * only on the console.
 */
using System.Globalization;

namespace Game.Hexalune;

/// <summary>
/// Builds and sends one mail over SMTP submission with TLS and the sender's credentials. The settings are
/// held masked in memory and written again before every send.
/// </summary>
public static class EMailSender
{
    /// <summary>The setting of <see cref="GameSettings.MailTimeout"/>.</summary>
    public const string TimeoutSetting = "LogMail:TimeoutSeconds";

    private static Cryptography? crypt;
    private static string senderName = "";
    private static string senderMail = "";
    private static string password = "";
    private static string domain = "";
    private static string port = "";

    static EMailSender() => Engine.OnReset(() =>
    {
        // The table goes together with the texts it masked, since a new table could not read them.
        crypt = null;
        senderName = "";
        senderMail = "";
        password = "";
        domain = "";
        port = "";
    });

    /// <summary>
    /// Made on first use and then kept, because every stored field depends on this one table. An
    /// unset field is "", which decodes to "".
    /// </summary>
    private static Cryptography Crypt => crypt ??= new Cryptography();

    private static string SenderName
    {
        get => Crypt.Decode(senderName);
        set => senderName = Crypt.Encode(value);
    }

    private static string SenderMail
    {
        get => Crypt.Decode(senderMail);
        set
        {
            // The check comes before the assignment, so a refused address leaves the earlier one
            // in place; SetSender has already replaced the name by then.
            if (!value.Contains('@', StringComparison.Ordinal))
            {
                throw new ArgumentException("Sender must be email type.");
            }
            senderMail = Crypt.Encode(value);
        }
    }

    private static string Password
    {
        get => Crypt.Decode(password);
        set => password = Crypt.Encode(value);
    }

    private static string Domain
    {
        get => Crypt.Decode(domain);
        set
        {
            // The match is case-sensitive and may fall anywhere in the host: "smtp.example.com"
            // passes, "SMTP.example.com" and "" throw.
            if (!value.Contains("smtp.", StringComparison.Ordinal))
            {
                throw new ArgumentException("Domain must be smtp");
            }
            domain = Crypt.Encode(value);
        }
    }

    private static int Port
    {
        // Parsing throws on "", so Send tests the stored text before it reads this property.
        get => int.Parse(Crypt.Decode(port), NumberStyles.Integer, CultureInfo.InvariantCulture);
        set => port = Crypt.Encode(value.ToString(CultureInfo.InvariantCulture));
    }

    public static void SetSender(string name, string mail, string pass)
    {
        SenderName = name;
        SenderMail = mail;
        Password = pass;
    }

    public static void SetServer(string host, int portNumber)
    {
        Domain = host;
        Port = portNumber;
    }

    public static void Send(string address, string content, string subject, IReadOnlyList<MailAttachment> attachments)
    {
        if (SenderName.Length == 0 || SenderMail.Length == 0 || Password.Length == 0)
        {
            Engine.DevConsole.Error("Sender is not set uped");
            return;
        }
        // The masked port is tested directly: masking keeps the length, so 587 is stored as three
        // characters and only an unset port has none.
        if (Domain.Length == 0 || port.Length == 0)
        {
            Engine.DevConsole.Error("Server is not set uped");
            return;
        }
        // Reading the timeout and building the account lie inside the try as well, so their
        // exceptions end as a console line and do not reach the caller.
        try
        {
            var mail = new OutgoingMail
            {
                FromAddress = SenderMail,
                FromName = SenderName,
                To = address,
                Subject = subject,
                Body = content,
                Attachments = attachments,
            };
            var timeout = TimeSpan.FromSeconds(GameSettings.MailTimeout.Read(Engine.Settings));
            Services.Mail.Send(new SmtpAccount(Domain, Port, SenderMail, Password, timeout), mail);
            Engine.DevConsole.Log("mail send is successed : " + subject);
        }
        catch (Exception e)
        {
            Engine.DevConsole.Error("mail send is failed : " + Redact(e.Message, address));
        }
    }

    /// <summary>Server replies and socket errors may quote the host or an address; none of the settings reach the console.</summary>
    private static string Redact(string message, string address)
    {
        foreach (var secret in new[] { Password, SenderMail, address, Domain })
        {
            // Replace throws on an empty search text, and Send does not check the receiver's
            // address for emptiness.
            if (secret.Length > 0)
            {
                message = message.Replace(secret, "***", StringComparison.OrdinalIgnoreCase);
            }
        }
        return message;
    }
}
