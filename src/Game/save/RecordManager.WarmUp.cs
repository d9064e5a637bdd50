using System.Security.Cryptography;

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

    /// <summary>The record cipher, its writer's path, a composite record and a date's round trip run once on texts of their own; null without a usable save secret.</summary>
    private static ICryptoTransform? RehearsalCipher()
    {
        try
        {
            var decryptor = Cipher();
            var probe = Encryptor().TransformFinalBlock(new byte[8], 0, 8);
            decryptor.TransformFinalBlock(probe, 0, probe.Length);
            StorageKey(SC.SAVE_KEY);
            // The first composite record sets up the JSON writer and its escaping, a cost of milliseconds.
            var writer = RecordText.BeginObject();
            writer.WriteString(SC.SAVE_KEY, RecordText.Number(0));
            RecordText.EndObject(writer);
            // The first date read sets up the culture's text comparison, a cost of milliseconds.
            RecordText.ReadDate(RecordText.Date(new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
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
