using System.Security.Cryptography;

namespace Game;

// The records deciphered ahead of the load, while the loader waits: the scene's first frame then only reads them.
// An entry holds the stored text it came from and serves only while the store holds that very text under the
// same secret, so a record written after it was read, or a secret changed, is deciphered afresh as before.
public partial class RecordManager
{
    private sealed class AheadEntry(string stored, byte[] plain, Dictionary<string, string>? members)
    {
        public string Stored { get; } = stored;
        public byte[] Plain { get; } = plain;
        // Handed out once: the reader may change it, so a second read parses the plain text again.
        public Dictionary<string, string>? Members { get; set; } = members;
    }

    private static readonly Dictionary<string, AheadEntry> s_ahead = new(StringComparer.Ordinal);
    private static string? s_aheadSecret;

    static RecordManager() => Engine.OnReset(DropReadAhead);

    /// <summary>
    /// Deciphers and parses every stored record, a record a step, and keeps the result for the load; a record it
    /// cannot read is left for the load to report. It writes nothing and says nothing.
    /// </summary>
    public static IEnumerable<int> ReadAhead()
    {
        DropReadAhead();
        ICryptoTransform decryptor;
        try
        {
            decryptor = Cipher();
        }
        catch (InvalidOperationException)
        {
            yield break;
        }
        s_aheadSecret = s_cipherSecret;
        var read = 0;
        foreach (var key in Engine.Prefs.Keys.ToArray())
        {
            if (IsStorageKey(key) && Engine.Prefs.GetString(key) is { Length: > 0 } stored && Decipher(decryptor, stored) is { } entry)
            {
                s_ahead[key] = entry;
            }
            yield return ++read;
        }
    }

    /// <summary>
    /// Works out the storage keys of the slot and tap records the load looks for, a kind a step: the load tries a
    /// hundred numbers past the last record of each kind it finds, and a name's key, a digest, is kept once made,
    /// so the scene's first frame only looks them up. It reads nothing into the game and writes nothing.
    /// </summary>
    public static IEnumerable<int> KeysAhead()
    {
        var step = 0;
        foreach (var kind in SlotKinds)
        {
            foreach (var type in new[] { SaveType.SLOT, SaveType.TAP })
            {
                var prefix = string.Concat(SC.SAVE_KEY, type.ToString(), kind.ToString(), ".");
                Rebuild(n => prefix + RecordText.Number(n), SlotGap);
                yield return ++step;
            }
        }
    }

    /// <summary>Forgets what was read ahead: the load has taken it, or it will not come.</summary>
    public static void DropReadAhead()
    {
        s_ahead.Clear();
        s_aheadSecret = null;
    }

    private static AheadEntry? Decipher(ICryptoTransform decryptor, string stored)
    {
        try
        {
            var cipherText = Convert.FromBase64String(stored);
            var plain = decryptor.TransformFinalBlock(cipherText, 0, cipherText.Length);
            var members = plain.Length > 0 && plain[0] == (byte)'{' ? RecordText.ParseObject(plain) : null;
            return new AheadEntry(stored, plain, members);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException or RecordDamagedException)
        {
            return null;
        }
    }

    /// <summary>The entry read ahead for the storage key, while the store still holds the text it came from.</summary>
    private static AheadEntry? Ahead(string key, string stored)
        => s_ahead.Count > 0 && s_ahead.TryGetValue(key, out var entry) && string.Equals(s_aheadSecret, s_cipherSecret, StringComparison.Ordinal)
            && string.Equals(entry.Stored, stored, StringComparison.Ordinal) ? entry : null;
}
