using System.Buffers;
using System.Security.Cryptography;

namespace Game;

// The start-up test of the save secret: a secret that opens none of the stored records belongs to another
// installation, and everything written under it would bury the player's records for good.
public partial class RecordManager
{
    /// <summary>
    /// Whether <paramref name="secret"/> opens <paramref name="prefs"/>: true for a store without records and for one
    /// where at least one record deciphers to text; false when the store holds records and none of them does.
    /// </summary>
    public static bool SecretOpensStore(IPreferences prefs, string secret)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        using var cipher = CreateCipher(secret);
        using var decryptor = cipher.CreateDecryptor();
        var records = 0;
        foreach (var key in prefs.Keys)
        {
            if (!IsStorageKey(key))
            {
                continue;
            }
            var value = prefs.GetString(key);
            if (value.Length == 0)
            {
                continue;
            }
            records++;
            if (Opens(decryptor, value))
            {
                return true;
            }
        }
        return records == 0;
    }

    /// <summary>Whether the key is a record's: 32 lower-case hexadecimal digits.</summary>
    internal static bool IsStorageKey(string key) => key.Length == 32 && !key.AsSpan().ContainsAnyExcept(HexDigits);

    // The start asks this of every key in the store; the runtime's own search is fast before any game code is optimised.
    private static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789abcdef");

    /// <summary>A record opens when it deciphers with valid padding to UTF-8 text without control characters.</summary>
    private static bool Opens(ICryptoTransform decryptor, string value)
    {
        string text;
        try
        {
            var cipherText = Convert.FromBase64String(value);
            text = StrictUtf8.GetString(decryptor.TransformFinalBlock(cipherText, 0, cipherText.Length));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return false;
        }
        foreach (var ch in text)
        {
            if (char.IsControl(ch) && ch is not ('\t' or '\n' or '\r'))
            {
                return false;
            }
        }
        return true;
    }
}
