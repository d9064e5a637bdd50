/*
 * Pins the output of MyAES to known cipher texts, so that stored or exchanged texts stay readable
 * when the cipher code changes. The constructor resets the engine with a test password before each
 * case, and MyAES takes its static key from that setting's first 16 characters. The vector tests
 * check both directions for the 128 and 256 functions; the rest check wrong keys, unusable
 * passwords and that a reset brings a new key into use. Tests that need another password call
 * Start again.
 */
using System.Security.Cryptography;
using System.Text;
using Game;
using Platform;

namespace Game.Tests.debuglog;

/// <summary>Expected texts were computed apart from this code, with a command-line AES tool.</summary>
public sealed class MyAESTests : IDisposable
{
    // Test-only values: the cipher password (33 characters, static key "k7Ly4Qz1Ee4Ra5Do") and a 32-byte caller key.
    internal const string TestPassword = "k7Ly4Qz1Ee4Ra5Do-test-only-secret";
    /// <summary>
    /// 32 ASCII characters make 32 bytes, the key length of AES-256.
    /// </summary>
    private const string CallerKey = "abcdefghijklmnopqrstuvwxyz012345";

    public MyAESTests() => Start(TestPassword);

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Replaces the engine's options as a whole; a null password stands for a setting that is not
    /// there.
    /// </summary>
    private static void Start(string? password) =>
        Engine.Reset(new EngineOptions { Settings = new Settings().Set(MyAES.PasswordSetting, password) });

    /// <summary>
    /// Padding always adds to the text: 16 characters fill one block and get a second, so 32 bytes
    /// become 44 base64 characters. The Korean row is 32 bytes in UTF-8 and becomes 48.
    /// </summary>
    [Theory]
    [InlineData("", "H7/Xb7P0Y9EArqrtIlIcMQ==")]
    [InlineData("0123456789abcdef", "UcmgjTkbTff3uXuj2kWJuIiAI4sxkAqe4FynTCmLR53=")]
    [InlineData("{\"nCoin\":\"100\",\"sName\":\"길드\"}", "CG4kY29fnfFRu5zUYzxmcsglVYxUEyDdurxMCirMdkCWWZXkI/I5S2wKGDZALb3R")]
    public void The_128_pair_uses_the_static_key_as_key_and_vector(string plain, string cipher)
    {
        Assert.Equal("k7Ly4Qz1Ee4Ra5Do", MyAES.KEY);
        Assert.Equal(cipher, MyAES.AESEncrypt128(plain));
        Assert.Equal(cipher, Encoding.UTF8.GetString(MyAES.AESEncrypt128Utf8(Encoding.UTF8.GetBytes(plain))));
        Assert.Equal(plain, MyAES.AESDecrypt128(cipher));
    }

    [Theory]
    [InlineData("hello", "ieoys1yqMaZdGop3ggD25A==")]
    [InlineData("{\"nSerial\":\"12345\",\"nPoint\":\"10\"}", "pV9J71sDcT1ogShASn9FjGOel8JvmY3jVV7T@3baD7Ovoptignk@TX5x4Ut0SlOy")]
    [InlineData("포인트", "5cp@ARyYfesa5jQq8k5HmQ==")]
    public void The_256_functions_use_the_callers_key_a_zero_vector_and_at_for_plus(string plain, string cipher)
    {
        Assert.Equal(cipher, MyAES.AESEncrypt256(plain, CallerKey));
        Assert.Equal(plain, MyAES.AESDecrypt256(cipher, CallerKey));
        // The opener takes ordinary base64 as well, with "+" where the encryptor writes "@".
        Assert.Equal(plain, MyAES.AESDecrypt256(cipher.Replace('@', '+'), CallerKey));
    }

    [Theory]
    [InlineData("", "wsgICpMQpWUnW7owe4IAug==")]
    [InlineData("0123456789abcdef", "pTfZtu4dAE5@oT8ngm/U/r0wZKMA9JKTT/XyAeiY@fk=")]
    [InlineData("{\"nCoin\":\"100\",\"sName\":\"길드\"}", "oMoU67P8EYBjpH3mqkpJyPR3C4ROVz3V8B4ZWbV5aOhJ47M0xRD0b1Rw8u/wxHOR")]
    public void The_one_argument_opener_uses_the_static_key_with_a_zero_vector(string plain, string cipher)
    {
        Assert.Equal(plain, MyAES.AESDecrypt256(cipher));
        Assert.Equal(cipher, MyAES.AESEncrypt256(plain, MyAES.KEY));
        // The key is the same in both; the 128 pair uses it as the vector too, so the first block
        // already differs.
        Assert.NotEqual(MyAES.AESEncrypt128(plain), cipher);
    }

    [Fact]
    public void Opening_with_another_key_or_broken_text_raises_an_error()
    {
        var other = MyAES.AESEncrypt256("some longer secret text", CallerKey);

        // The text was made with CallerKey, and the one-argument opener tries the static key, so
        // the padding does not check out.
        Assert.Throws<CryptographicException>(() => MyAES.AESDecrypt256(other));
        Assert.Throws<FormatException>(() => MyAES.AESDecrypt128("not base64!"));
        // Nine bytes are no AES key: only 16, 24 or 32 are.
        Assert.Throws<CryptographicException>(() => MyAES.AESEncrypt256("x", "short key"));
    }

    /// <summary>
    /// The third value is one character short of the 16 the key needs. The last has 20 characters,
    /// but 16 of them take 48 bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("fifteen-chars!!")]
    [InlineData("비밀번호비밀번호비밀번호비밀번호비밀번호")]
    public void An_unusable_cipher_password_is_a_clear_configuration_error_without_its_value(string? password)
    {
        Start(password);

        var e = Assert.Throws<InvalidOperationException>(() => MyAES.AESEncrypt128("x"));

        Assert.Contains(MyAES.PasswordSetting, e.Message, StringComparison.Ordinal);
        // Every text contains the empty string, so without this guard the check would fail for it.
        if (!string.IsNullOrEmpty(password))
        {
            Assert.DoesNotContain(password, e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_key_is_read_again_after_a_reset()
    {
        // Reading the key before the reset matters: a key kept from this first read would show in
        // the last check.
        Assert.Equal("k7Ly4Qz1Ee4Ra5Do", MyAES.KEY);

        Start("ZYXWVUTSRQPONMLKJIHGFEDCBA9876543");

        Assert.Equal("ZYXWVUTSRQPONMLK", MyAES.KEY);
    }
}
