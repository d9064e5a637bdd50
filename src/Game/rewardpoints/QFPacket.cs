using System.Globalization;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Game;

/// <summary>Plain award body.</summary>
public sealed class QFPoint
{
    public long cSN { get; set; }
    public long gSN { get; set; }
    public int qf { get; set; }
    public string GameAccountTypeID { get; set; } = "";
    public int GameAccountType { get; set; }
    public long dAccountSN { get; set; }
}

/// <summary>Daily login body.</summary>
public sealed class QFLogin
{
    public long cSN { get; set; }
    public long gSN { get; set; }
    public int GameAccountType { get; set; }
    public string GameAccountTypeID { get; set; } = "";
}

/// <summary>Envelope of an enciphered request: who asks, and the enciphered inner request.</summary>
public sealed class PacketReq
{
    public long id { get; set; }
    public string data { get; set; } = "";
}

/// <summary>Inner request of the enciphered lookup, enciphered with the configured key.</summary>
public sealed class GameGetDAccountReq
{
    public long cSN { get; set; }
    public long gSN { get; set; }
    public byte gameAccountType { get; set; }
    public string gameAccountTypeID { get; set; } = "";
}

/// <summary>Inner request of the enciphered award, enciphered with the rolling key; the member travels as the envelope id.</summary>
public sealed class GameQFUPDReq
{
    public long cSN { get; set; }
    public long GSN { get; set; }
    public byte gameAccountType { get; set; }
    public string gameAccountTypeID { get; set; } = "";
    public int qf { get; set; }
    public long dAccountSN { get; set; }
}

/// <summary>Inner reply of the enciphered lookup.</summary>
public readonly record struct GameGetDAccountRes(long dAccountSN, string auk);

/// <summary>Inner reply of the enciphered award.</summary>
public readonly record struct GameQFUPDRes(int qf, int overUserQF, int overGameQF, string auk);

/// <summary>A reply of the plain award.</summary>
public readonly record struct QFPointRes(int result, int qf, int overUserQF, int overGameQF);

/// <summary>
/// What the reward-points service reads and answers: compact JSON in a fixed member order, query values
/// appended as they are, and the enciphered envelope. The other firm's service depends on these exact texts.
/// </summary>
public static class QFPacket
{
    private const byte GameAccountType = QFManager._gameAccountType;
    private const int GameMarketType = QFManager._gameMarketType;

    public const string ContentType = "application/json";

    private static readonly JsonSerializerOptions Compact = new()
    {
        // The service reads the texts as they are; no HTML-safe escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string LinkPageUrl(string endpoint, long cSN, long gSN, string accountId)
        => LookupUrl(endpoint, cSN, gSN, accountId) + "&GameMarketType=" + Num(GameMarketType);

    public static string LookupUrl(string endpoint, long cSN, long gSN, string accountId)
        => endpoint + "?CSN=" + Num(cSN) + "&GSN=" + Num(gSN) + "&GameAccountType=" + Num(GameAccountType)
            + "&GameAccountTypeID=" + Uri.EscapeDataString(accountId);

    public static string PointBody(long cSN, long gSN, int points, string accountId, long memberSerial)
        => Write(new QFPoint { cSN = cSN, gSN = gSN, qf = points, GameAccountTypeID = accountId, GameAccountType = GameAccountType, dAccountSN = memberSerial });

    public static string LoginBody(long cSN, long gSN, string accountId)
        => Write(new QFLogin { cSN = cSN, gSN = gSN, GameAccountType = GameAccountType, GameAccountTypeID = accountId });

    public static string LookupInner(long cSN, long gSN, string accountId)
        => Write(new GameGetDAccountReq { cSN = cSN, gSN = gSN, gameAccountType = GameAccountType, gameAccountTypeID = accountId });

    public static string AwardInner(long cSN, long gSN, string accountId, int points)
        => Write(new GameQFUPDReq { cSN = cSN, GSN = gSN, gameAccountType = GameAccountType, gameAccountTypeID = accountId, qf = points, dAccountSN = 0 });

    /// <summary>The envelope with the inner text enciphered by the key.</summary>
    /// <exception cref="CryptographicException">The key is not a usable AES key.</exception>
    public static string Envelope(long id, string inner, string key)
        => Write(new PacketReq { id = id, data = Encipher(inner, key) });

    /// <summary>AES-CBC with a zero vector under the key's UTF-8 bytes; Base64 with "@" for "+".</summary>
    /// <exception cref="CryptographicException">The key is not a usable AES key.</exception>
    public static string Encipher(string plain, string key)
    {
        CheckKey(key);
        return MyAES.AESEncrypt256(plain, key);
    }

    /// <exception cref="CryptographicException">The key is unusable, or the text is not a cipher text of it.</exception>
    public static string Decipher(string cipher, string key)
    {
        CheckKey(key);
        try
        {
            return MyAES.AESDecrypt256(cipher, key);
        }
        catch (FormatException e)
        {
            throw new CryptographicException("The enciphered data is not Base64.", e);
        }
    }

    /// <summary>The plain lookup's reply; false when it is no object with a whole "result" (and, for 1, a "dAccountSN").</summary>
    public static bool TryReadSerialReply(string text, out int result, out long serial)
    {
        result = 0;
        serial = 0;
        if (!TryParse(text, out var doc))
        {
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            var ok = TryInt(root, "result", out result)
                && OptionalLong(root, "dAccountSN", out serial)
                && OptionalString(root, "data");
            return ok && (result != 1 || root.TryGetProperty("dAccountSN", out _));
        }
    }

    /// <summary>The plain award's reply; false when it is no object with a whole "result" (and, for 1, a "qf").</summary>
    public static bool TryReadPointReply(string text, out QFPointRes reply)
    {
        reply = default;
        if (!TryParse(text, out var doc))
        {
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            var ok = TryInt(root, "result", out var result)
                & OptionalInt(root, "qf", out var qf)
                & OptionalInt(root, "overUserQF", out var overUser)
                & OptionalInt(root, "overGameQF", out var overGame)
                & OptionalString(root, "data");
            reply = new QFPointRes(result, qf, overUser, overGame);
            return ok && (result != 1 || root.TryGetProperty("qf", out _));
        }
    }

    /// <summary>An enciphered reply's envelope; the data is only there to be read when the result is 1.</summary>
    public static bool TryReadEnvelope(string text, out int result, out string data)
    {
        result = 0;
        data = "";
        if (!TryParse(text, out var doc))
        {
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (!TryInt(root, "result", out result))
            {
                return false;
            }
            if (result != 1)
            {
                return true;
            }
            return TryString(root, "data", out data) && data.Length > 0;
        }
    }

    public static bool TryReadLookupInner(string text, out GameGetDAccountRes reply)
    {
        reply = default;
        if (!TryParse(text, out var doc))
        {
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (!TryLong(root, "dAccountSN", out var serial) || !TryString(root, "auk", out var auk) || auk.Length == 0)
            {
                return false;
            }
            reply = new GameGetDAccountRes(serial, auk);
            return true;
        }
    }

    public static bool TryReadAwardInner(string text, out GameQFUPDRes reply)
    {
        reply = default;
        if (!TryParse(text, out var doc))
        {
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (!TryInt(root, "qf", out var qf) || !OptionalInt(root, "overUserQF", out var overUser)
                || !OptionalInt(root, "overGameQF", out var overGame) || !TryString(root, "auk", out var auk) || auk.Length == 0)
            {
                return false;
            }
            reply = new GameQFUPDRes(qf, overUser, overGame, auk);
            return true;
        }
    }

    private static string Write<T>(T value) => JsonSerializer.Serialize(value, Compact);

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    // An AES key of the wrong size would fail deep inside the cipher with a message of its own.
    private static void CheckKey(string key)
    {
        var n = System.Text.Encoding.UTF8.GetByteCount(key ?? "");
        if (n is not (16 or 24 or 32))
        {
            throw new CryptographicException("The reward-points key is missing or has the wrong length.");
        }
    }

    private static bool TryParse(string text, out JsonDocument doc)
    {
        doc = null!;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return false;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            return false;
        }
        return true;
    }

    private static bool TryInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    private static bool TryLong(JsonElement root, string name, out long value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out value);
    }

    private static bool TryString(JsonElement root, string name, out string value)
    {
        value = "";
        if (!root.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.String)
        {
            return false;
        }
        value = e.GetString() ?? "";
        return true;
    }

    private static bool OptionalInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return !root.TryGetProperty(name, out _) || TryInt(root, name, out value);
    }

    private static bool OptionalLong(JsonElement root, string name, out long value)
    {
        value = 0;
        return !root.TryGetProperty(name, out _) || TryLong(root, name, out value);
    }

    // "data" is read and not used; the service may send it as text or leave it out, even as null.
    private static bool OptionalString(JsonElement root, string name)
        => !root.TryGetProperty(name, out var e) || e.ValueKind is JsonValueKind.String or JsonValueKind.Null;
}
