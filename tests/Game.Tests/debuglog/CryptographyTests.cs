/*
 * Checks that Cryptography replaces ASCII characters through a table drawn from the engine's
 * random source and that Decode reverses Encode on the same instance. The constructor seeds that
 * source with 11, which makes the table repeatable.
 */
using Game.Hexalune;
using Platform;

namespace Game.Tests.debuglog;

public sealed class CryptographyTests : IDisposable
{
    public CryptographyTests() => Engine.Reset(new EngineOptions { Random = new SeededRandom(11) });

    public void Dispose() => Engine.Reset();

    [Theory]
    [InlineData("")]
    [InlineData("LogMail")]
    [InlineData("smtp.example.test")]
    [InlineData("\0\u007f~ !@#$%^&*()_+{}|:\"<>?`-=[]\\;',./")]
    public void Decode_undoes_Encode_for_every_ascii_text(string value)
    {
        var crypt = new Cryptography();

        var masked = crypt.Encode(value);

        Assert.Equal(value.Length, masked.Length);
        Assert.Equal(value, crypt.Decode(masked));
    }

    /// <summary>
    /// Two seeds stand for two processes. The first assertion rules out a table that leaves this
    /// text as it is, the second a table that ignores the seed.
    /// </summary>
    [Fact]
    public void Every_process_draws_its_own_table()
    {
        const string all = "abcdefghijklmnopqrstuvwxyz0123456789";
        var first = new Cryptography().Encode(all);

        Engine.Reset(new EngineOptions { Random = new SeededRandom(12) });
        var second = new Cryptography().Encode(all);

        Assert.NotEqual(all, first);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void A_text_outside_ascii_is_kept_unchanged_with_a_console_error()
    {
        // Text with a character outside ASCII comes back whole, including its "abc" part, and the
        // failed calls leave the table usable for the round trip at the end.
        var crypt = new Cryptography();

        Assert.Equal("비밀abc", crypt.Encode("비밀abc"));
        Assert.Equal("é", crypt.Decode("é"));

        Assert.True(Engine.DevConsole.Contains("Can not be encoded value. \n", ConsoleLevel.Error));
        Assert.True(Engine.DevConsole.Contains("Can not be decoded value. \n", ConsoleLevel.Error));
        Assert.Equal("abc", crypt.Decode(crypt.Encode("abc")));
    }
}
