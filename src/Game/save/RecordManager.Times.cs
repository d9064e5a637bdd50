using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Game;

// The times inside a stored record that no field of the player state reads: a record kept out of play.
public partial class RecordManager
{
    /// <summary>
    /// The stored entry of a record with every time among its members (a member in the stored form of a date,
    /// without a zone) changed by <paramref name="moved"/>, enciphered again; the entry as it stands when none
    /// changes, or when it is no record this game can read, which stays as it was.
    /// </summary>
    internal static string TimesMoved(string stored, Func<DateTime, DateTime> moved)
    {
        Dictionary<string, string> members;
        try
        {
            var cipherText = Convert.FromBase64String(stored);
            members = RecordText.ParseObject(Cipher().TransformFinalBlock(cipherText, 0, cipherText.Length));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException or RecordDamagedException)
        {
            return stored;
        }
        var changed = false;
        var w = RecordText.BeginObject();
        foreach (var (name, text) in members)
        {
            var written = text;
            if (DateTime.TryParseExact(text, RecordText.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t)
                && t.Kind == DateTimeKind.Unspecified && string.Equals(RecordText.Date(t), text, StringComparison.Ordinal))
            {
                written = RecordText.Date(moved(t));
                changed |= !string.Equals(written, text, StringComparison.Ordinal);
            }
            w.WriteString(name, written);
        }
        var record = RecordText.EndObject(w);
        if (!changed)
        {
            return stored;
        }
        var plain = Encoding.UTF8.GetBytes(record);
        return Convert.ToBase64String(Encryptor().TransformFinalBlock(plain, 0, plain.Length));
    }
}
