using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Game;

/// <summary>
/// Keeps every saved item of the player state as one enciphered record in the preferences store: stored under the
/// MD5 digest of its readable name, its text enciphered with two-key Triple DES under the digest of the save
/// secret. It is the only code that reads or writes these records.
/// </summary>
public partial class RecordManager : Behaviour
{
    public static RecordManager? Instance;

    /// <summary>Set once a cloud restore has read its snapshot: from then on only the restore's own writes pass.</summary>
    public bool bDownload;

    /// <summary>The record-name prefix of each record kind, "SaveLoader" + the kind's name.</summary>
    public Dictionary<SaveType, string> dicKey;

    // Listed numbers the load left out of play (a member record that cannot be read, a medal without its table
    // row): they stay in the stored index with their records, so nothing saved is lost.
    private readonly List<int> _soldiersOutOfPlay = [];
    private readonly List<int> _medalsOutOfPlay = [];
    private readonly HashSet<int> _soldiersOutOfPlaySet = [];
    private readonly HashSet<int> _medalsOutOfPlaySet = [];

    // The load's own tally, for its one summary line.
    private static int s_readCount;
    private static int s_damagedCount;

    private static string? s_cipherSecret;
    private static TripleDES? s_cipher;
    private static ICryptoTransform? s_encryptor;
    private static ICryptoTransform? s_decryptor;
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private const int StorageKeyCacheSize = 32_768;
    private static readonly ConcurrentDictionary<string, string> s_storageKeys = new(StringComparer.Ordinal);

    // The cache's own count: the dictionary's takes every one of its locks, and a start asks it at every miss.
    private static int s_storageKeyCount;

    // Set while the start rewrites records the load has just read; see SkippingUnchanged.
    private static bool s_skipUnchanged;

    // Set while the load reads (see HoldingCipher), and once the cipher is keyed in it.
    private static bool s_cipherHeld;
    private static bool s_cipherKeyedInHold;

    // The base and unlock records whose value in play stands in for a stored one that cannot be read: a write of the
    // whole group leaves them as stored, and only a write of that record for the player's own action (for the
    // refresh moment, the refresh itself) or a restore replaces them.
    private readonly HashSet<string> _standsIn = new(StringComparer.Ordinal);

    public RecordManager() => dicKey = [];

    /// <summary>The save secret: a setting of the build, never logged.</summary>
    public static string sSecretKey => SC.SAVE_SECRET_KEY;

    protected override void OnCreate()
    {
        Instance = this;
        dicKey.Clear();
        for (var t = SaveType.BASE; t < SaveType.MAX; t++)
        {
            dicKey[t] = SC.SAVE_KEY + t.ToString();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Enciphers <paramref name="Value"/> and stores it under the storage key of the record name.</summary>
    public static string SaveInfo(string Key, string Value) => SetEncodingString(Key, Value, Encryptor());

    /// <summary>The record's text, or null when it is absent; a record that cannot be read throws <see cref="RecordDamagedException"/>.</summary>
    public static string? LoadInfo(string Key) => GetDecodingString(Key, Cipher());

    /// <summary>Whether the store has an entry for the record (an empty one counts).</summary>
    public static bool HasData(string Key) => HasEncodingString(Key);

    public static void DeleteData(string Key) => DeleteEncodingString(Key);

    /// <summary>The record's JSON object as member name to text, or null when it is absent.</summary>
    public static Dictionary<string, string>? GetLoadData(string _sKey)
    {
        var decryptor = Cipher();
        var key = StorageKey(_sKey);
        if (Ahead(key, Engine.Prefs.GetString(key)) is { Members: { } members } entry)
        {
            entry.Members = null;
            return members;
        }
        var bytes = GetDecodingBytes(_sKey, decryptor);
        return bytes is null ? null : RecordText.ParseObject(bytes);
    }

    /// <summary>The storage key of a record name: the 32 lower-case hexadecimal digits of its MD5 digest.</summary>
    public static string StorageKey(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (s_storageKeys.TryGetValue(name, out var key))
        {
            return key;
        }
        key = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(name)));
        // A name's key never changes; past the bound (a guild of tens of thousands of members) keys are worked out each
        // time. A guild of 8,000 members and its other records fit, so neither its start nor its backup hashes a name twice.
        if (Volatile.Read(ref s_storageKeyCount) < StorageKeyCacheSize && s_storageKeys.TryAdd(name, key))
        {
            Interlocked.Increment(ref s_storageKeyCount);
        }
        return key;
    }

    /// <summary>
    /// Runs <paramref name="save"/> with every write whose record already holds the very value to store left out:
    /// the cipher gives one text the same stored value every time, so the store ends as if it were written.
    /// </summary>
    internal static void SkippingUnchanged(Action save)
    {
        var outer = s_skipUnchanged;
        s_skipUnchanged = true;
        try
        {
            save();
        }
        finally
        {
            s_skipUnchanged = outer;
        }
    }

    /// <summary>
    /// Runs <paramref name="read"/> with the record cipher keyed once, at its first record: the secret setting is read
    /// then, not again at each of a large guild's thousands of records. Nothing in a load changes the setting.
    /// </summary>
    internal static void HoldingCipher(Action read)
    {
        var outer = (s_cipherHeld, s_cipherKeyedInHold);
        (s_cipherHeld, s_cipherKeyedInHold) = (true, false);
        try
        {
            read();
        }
        finally
        {
            (s_cipherHeld, s_cipherKeyedInHold) = outer;
        }
    }

    private static string SetEncodingString(string name, string text, ICryptoTransform encryptor)
    {
        var plain = Encoding.UTF8.GetBytes(text);
        var value = Convert.ToBase64String(encryptor.TransformFinalBlock(plain, 0, plain.Length));
        var key = StorageKey(name);
        if (s_skipUnchanged && string.Equals(Engine.Prefs.GetString(key), value, StringComparison.Ordinal))
        {
            return value;
        }
        // A stored time is never beyond the furthest moment stored with it.
        GameClock.Keep();
        Engine.Prefs.SetString(key, value);
        return value;
    }

    private static string? GetDecodingString(string name, ICryptoTransform decryptor)
    {
        var bytes = GetDecodingBytes(name, decryptor);
        if (bytes is null)
        {
            return null;
        }
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new RecordDamagedException("the deciphered text is not UTF-8", e);
        }
    }

    /// <summary>The deciphered bytes of the record, or null when it is absent.</summary>
    private static byte[]? GetDecodingBytes(string name, ICryptoTransform decryptor)
    {
        var key = StorageKey(name);
        var value = Engine.Prefs.GetString(key);
        if (value.Length == 0)
        {
            return EmptyEntry(name, key);
        }
        if (Ahead(key, value) is { } ahead)
        {
            return ahead.Plain;
        }
        try
        {
            var cipherText = Convert.FromBase64String(value);
            return decryptor.TransformFinalBlock(cipherText, 0, cipherText.Length);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            throw new RecordDamagedException("the stored value cannot be deciphered", e);
        }
    }

    /// <summary>
    /// No entry, or an empty text, is an absent record; the game never stores an empty text, so one is worth a
    /// line. A number where the record's text belongs was written by no record writer: that is damage.
    /// </summary>
    private static byte[]? EmptyEntry(string name, string key)
    {
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(key))
        {
            return null;
        }
        // A number row answers with its own value whatever the default; any other row with the default given.
        if (prefs.GetInt(key, 1) == prefs.GetInt(key, 2))
        {
            throw new RecordDamagedException("the stored entry is a number, not a text");
        }
        HDL.Log("empty record read as absent", name);
        return null;
    }

    private static bool HasEncodingString(string name) => Engine.Prefs.HasKey(StorageKey(name));

    private static void DeleteEncodingString(string name) => Engine.Prefs.DeleteKey(StorageKey(name));

    /// <summary>The encryptor of the record cipher.</summary>
    private static ICryptoTransform Encryptor()
    {
        Rekey();
        return s_encryptor!;
    }

    /// <summary>The decryptor of the record cipher.</summary>
    private static ICryptoTransform Cipher()
    {
        Rekey();
        return s_decryptor!;
    }

    /// <summary>
    /// Keys the cipher with the MD5 digest of the secret as two-key Triple DES, handed over in the standard 24-byte
    /// form (first 8, second 8, first 8 bytes again). Done again only when the secret setting changes; the ECB
    /// transforms reset after every final block, so one pair serves every record.
    /// </summary>
    private static void Rekey()
    {
        if (s_cipherKeyedInHold)
        {
            return;
        }
        var secret = sSecretKey;
        if (s_cipher is null || !string.Equals(secret, s_cipherSecret, StringComparison.Ordinal))
        {
            s_encryptor?.Dispose();
            s_decryptor?.Dispose();
            s_cipher?.Dispose();
            s_cipher = CreateCipher(secret);
            s_encryptor = s_cipher.CreateEncryptor();
            s_decryptor = s_cipher.CreateDecryptor();
            s_cipherSecret = secret;
        }
        s_cipherKeyedInHold = s_cipherHeld;
    }

    private static TripleDES CreateCipher(string secret)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(secret));
        var key = new byte[24];
        digest.CopyTo(key, 0);
        Array.Copy(digest, 0, key, 16, 8);
        var cipher = TripleDES.Create();
        cipher.Mode = CipherMode.ECB;
        cipher.Padding = PaddingMode.PKCS7;
        cipher.Key = key;
        CryptographicOperations.ZeroMemory(key);
        CryptographicOperations.ZeroMemory(digest);
        return cipher;
    }

    /// <summary>
    /// Forgets the numbers left out of play, which a cloud restore's erase of the store takes with it; the returned
    /// lists put them back with <see cref="RestoreOutOfPlay"/> when the restore's write-back fails.
    /// </summary>
    internal (int[] Soldiers, int[] Medals) ForgetOutOfPlay()
    {
        var kept = (_soldiersOutOfPlay.ToArray(), _medalsOutOfPlay.ToArray());
        ClearOutOfPlay(_soldiersOutOfPlay, _soldiersOutOfPlaySet);
        ClearOutOfPlay(_medalsOutOfPlay, _medalsOutOfPlaySet);
        return kept;
    }

    internal void RestoreOutOfPlay((int[] Soldiers, int[] Medals) kept)
    {
        ClearOutOfPlay(_soldiersOutOfPlay, _soldiersOutOfPlaySet);
        ClearOutOfPlay(_medalsOutOfPlay, _medalsOutOfPlaySet);
        foreach (var n in kept.Soldiers)
        {
            AddOutOfPlay(_soldiersOutOfPlay, _soldiersOutOfPlaySet, n);
        }
        foreach (var n in kept.Medals)
        {
            AddOutOfPlay(_medalsOutOfPlay, _medalsOutOfPlaySet, n);
        }
    }

    private static void ClearOutOfPlay(List<int> list, HashSet<int> set)
    {
        list.Clear();
        set.Clear();
    }

    /// <summary>The list keeps the order of the stored index; the set answers lookups in constant time.</summary>
    private static void AddOutOfPlay(List<int> list, HashSet<int> set, int n)
    {
        if (set.Add(n))
        {
            list.Add(n);
        }
    }

    /// <summary>True when the download gate stops an ordinary write.</summary>
    private bool Gated(bool _bWating) => bDownload && !_bWating;

    internal static PlayerInfo Player => PlayerInfo.Instance ?? throw new InvalidOperationException("The player state does not exist.");

    private string K(SaveType t) => dicKey[t];
}
