using System.Security.Cryptography;
using System.Text;

namespace Game;

// The logo's rehearsal of the load: every stored record is deciphered and read as the load will read it, and
// the result dropped. It changes nothing, writes nothing and says nothing; a record it cannot read is the
// load's to report.
public partial class RecordManager
{
    /// <summary>Reads the stored records a few at a time, one step a call of <c>MoveNext</c>, with the record cipher.</summary>
    public static IEnumerable<int> WarmUp()
    {
        if (RehearsalCipher() is not { } decryptor)
        {
            yield break;
        }
        var read = 0;
        foreach (var key in Engine.Prefs.Keys.ToArray())
        {
            if (!IsStorageKey(key))
            {
                continue;
            }
            RehearseRead(decryptor, Engine.Prefs.GetString(key));
            yield return ++read;
        }
    }

    /// <summary>
    /// The record cipher and a composite record's whole round trip (written, enciphered, stored form and back,
    /// parsed, its members read) run once on texts of their own; null without a usable save secret.
    /// </summary>
    private static ICryptoTransform? RehearsalCipher()
    {
        try
        {
            var decryptor = Cipher();
            StorageKey(SC.SAVE_KEY);
            // The first record written and read sets up the JSON writer and reader, their escaping and the
            // culture's text comparison of the first date read, a cost of milliseconds each.
            var writer = RecordText.BeginObject();
            writer.WriteString(SC.SAVE_KEY, RecordText.Date(new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
            writer.WriteString(SC.SAVE_KEY + "N", RecordText.Number(1));
            var plain = Encoding.UTF8.GetBytes(RecordText.EndObject(writer));
            var stored = Convert.ToBase64String(Encryptor().TransformFinalBlock(plain, 0, plain.Length));
            var cipherText = Convert.FromBase64String(stored);
            var bytes = decryptor.TransformFinalBlock(cipherText, 0, cipherText.Length);
            StrictUtf8.GetString(bytes);
            var members = RecordText.ParseObject(bytes);
            RecordText.ReadDate(RecordText.Member(members, SC.SAVE_KEY));
            RecordText.ReadLong(RecordText.Member(members, SC.SAVE_KEY + "N"));
            RecordText.ReadIndex(RecordText.Index([1]));
            RecordText.ReadBool(RecordText.Bool(true));
            return decryptor;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static void RehearseRead(ICryptoTransform decryptor, string value)
    {
        if (value.Length == 0)
        {
            return;
        }
        try
        {
            var cipherText = Convert.FromBase64String(value);
            var bytes = decryptor.TransformFinalBlock(cipherText, 0, cipherText.Length);
            if (bytes.Length > 0 && bytes[0] == (byte)'{')
            {
                RecordText.ParseObject(bytes);
            }
            else
            {
                StrictUtf8.GetString(bytes);
            }
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException or RecordDamagedException)
        {
            // The load meets the same record and reports it there.
        }
    }
}
