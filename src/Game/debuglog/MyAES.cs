using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Game;

/// <summary>
/// Text-to-text AES (CBC, PKCS7, UTF-8, Base64). The "128" pair uses the static key as key and vector and
/// standard Base64 (cloud snapshot); the "256" functions use a zero vector and write "@" for "+" (reward-points
/// requests with the caller's key, the stored log-mail settings with the static key). Cloud backups and the
/// reward-points service depend on these exact bytes.
/// </summary>
public static class MyAES
{
    /// <summary>The setting that holds the cipher password (its first 16 characters are the static key).</summary>
    public const string PasswordSetting = "Cipher:Password";

    internal const int KeyLength = 16;
    private static readonly byte[] ZeroVector = new byte[16];
    private static string? key;

    static MyAES() => Engine.OnReset(() => key = null);

    /// <summary>The static key, read from the settings on first use.</summary>
    public static string KEY => key ??= GameSettings.CipherPassword.Read(Engine.Settings)[..KeyLength];

    public static string AESEncrypt128(string plain)
    {
        var k = Encoding.UTF8.GetBytes(KEY);
        return Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(plain), k, k));
    }

    /// <summary>
    /// The 128 cipher of UTF-8 text given as its bytes, as the UTF-8 bytes of the Base64 text
    /// <see cref="AESEncrypt128"/> gives: the text of a large snapshot is never held as a string.
    /// </summary>
    public static byte[] AESEncrypt128Utf8(ReadOnlySpan<byte> plain)
    {
        var k = Encoding.UTF8.GetBytes(KEY);
        using var aes = Aes.Create();
        aes.Key = k;
        var cipherLength = aes.GetCiphertextLengthCbc(plain.Length, PaddingMode.PKCS7);
        // The cipher is written at the start of the text's own bytes and turned into Base64 where it stands.
        var text = new byte[Base64.GetMaxEncodedToUtf8Length(cipherLength)];
        aes.EncryptCbc(plain, k, text.AsSpan(0, cipherLength), PaddingMode.PKCS7);
        Base64.EncodeToUtf8InPlace(text, cipherLength, out _);
        return text;
    }

    public static string AESDecrypt128(string encrypt)
    {
        var k = Encoding.UTF8.GetBytes(KEY);
        return Encoding.UTF8.GetString(Decrypt(Convert.FromBase64String(encrypt), k, k));
    }

    public static string AESEncrypt256(string Input, string key)
    {
        var cipher = Encrypt(Encoding.UTF8.GetBytes(Input), Encoding.UTF8.GetBytes(key), ZeroVector);
        return Convert.ToBase64String(cipher).Replace('+', '@');
    }

    public static string AESDecrypt256(string Input, string key)
    {
        var cipher = Convert.FromBase64String(Input.Replace('@', '+'));
        return Encoding.UTF8.GetString(Decrypt(cipher, Encoding.UTF8.GetBytes(key), ZeroVector));
    }

    /// <summary>Opens a text enciphered with the static key (a 128-bit key, the name notwithstanding).</summary>
    public static string AESDecrypt256(string Input) => AESDecrypt256(Input, KEY);

    private static byte[] Encrypt(byte[] plain, byte[] keyBytes, byte[] vector)
    {
        using var aes = Aes.Create();
        aes.Key = keyBytes;
        return aes.EncryptCbc(plain, vector, PaddingMode.PKCS7);
    }

    private static byte[] Decrypt(byte[] cipher, byte[] keyBytes, byte[] vector)
    {
        using var aes = Aes.Create();
        aes.Key = keyBytes;
        return aes.DecryptCbc(cipher, vector, PaddingMode.PKCS7);
    }
}
