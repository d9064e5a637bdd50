/*
 * Pins the exact text QFPacket sends and how strictly it reads what comes back: request addresses,
 * compact JSON bodies, the AES envelope and two plain replies. The sending tests compare whole
 * strings, so a changed member order, letter case or escape fails them. The reading tests expect
 * either a CryptographicException or a false return from the TryRead methods. Engine is static
 * state shared between tests, so it is reset before and after each one.
 */
using System.Security.Cryptography;
using Platform;

namespace Game.Tests.RewardPoints;

public sealed class QFPacketTests : IDisposable
{
    public QFPacketTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public void The_addresses_append_the_query_values_and_escape_an_account_id_that_could_add_its_own()
    {
        Assert.Equal(
            "https://h:21040/ZMLGame/?CSN=11&GSN=22&GameAccountType=2&GameAccountTypeID=g.P1&GameMarketType=1",
            QFPacket.LinkPageUrl("https://h:21040/ZMLGame/", 11, 22, "g.P1"));
        // The ampersand, equals sign and space must come out as %26, %3D and %20; left raw,
        // "&CSN=1" would reach the server as a second CSN parameter.
        Assert.Equal(
            "https://h:21040/ZMLGame/?CSN=11&GSN=22&GameAccountType=2&GameAccountTypeID=g%26CSN%3D1%20x&GameMarketType=1",
            QFPacket.LinkPageUrl("https://h:21040/ZMLGame/", 11, 22, "g&CSN=1 x"));
        Assert.Equal(
            "https://h:21050/GameGetDAccount?CSN=11&GSN=22&GameAccountType=2&GameAccountTypeID=Guest",
            QFPacket.LookupUrl("https://h:21050/GameGetDAccount", 11, 22, "Guest"));
    }

    [Fact]
    public void The_bodies_are_compact_with_their_members_in_order_and_case()
    {
        Assert.Equal("{\"cSN\":11,\"gSN\":22,\"qf\":3,\"GameAccountTypeID\":\"P<1>+\",\"GameAccountType\":2,\"dAccountSN\":12345}",
            QFPacket.PointBody(11, 22, 3, "P<1>+", 12345));
        Assert.Equal("{\"cSN\":11,\"gSN\":22,\"GameAccountType\":2,\"GameAccountTypeID\":\"Guest\"}", QFPacket.LoginBody(11, 22, "Guest"));
        Assert.Equal("{\"cSN\":11,\"gSN\":22,\"gameAccountType\":2,\"gameAccountTypeID\":\"P1\"}", QFPacket.LookupInner(11, 22, "P1"));
        // Casing differs between bodies: GSN here, gSN in the lookup. The trailing dAccountSN is
        // written as 0 although the caller passes no serial.
        Assert.Equal("{\"cSN\":11,\"GSN\":22,\"gameAccountType\":2,\"gameAccountTypeID\":\"P1\",\"qf\":3,\"dAccountSN\":0}",
            QFPacket.AwardInner(11, 22, "P1", 3));
    }

    [Fact]
    public void The_cipher_writes_at_signs_for_plus_signs_and_reads_them_back()
    {
        // AES-256-CBC, zero vector, of {"qf":3} under the key is "ELnW5MRFntdvGW+byeXKxg==" in standard Base64.
        var sent = QFPacket.Encipher("{\"qf\":3}", QFWorld.Key);

        Assert.Equal("ELnW5MRFntdvGW@byeXKxg==", sent);
        Assert.Equal("{\"qf\":3}", QFPacket.Decipher(sent, QFWorld.Key));
        Assert.Equal("{\"id\":22,\"data\":\"ELnW5MRFntdvGW@byeXKxg==\"}", QFPacket.Envelope(22, "{\"qf\":3}", QFWorld.Key));
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    public void An_unusable_key_or_cipher_text_is_refused_without_the_key_in_the_message(string key)
    {
        var e = Assert.Throws<CryptographicException>(() => QFPacket.Encipher("{}", key));
        Assert.DoesNotContain(QFWorld.Key, e.Message, StringComparison.Ordinal);
        // An asterisk is outside the Base64 alphabet, and this failure must surface as the same
        // exception type as a bad key.
        Assert.Throws<CryptographicException>(() => QFPacket.Decipher("not*base64", QFWorld.Key));
        Assert.Throws<CryptographicException>(() => QFPacket.Decipher(QFPacket.Encipher("{}", QFWorld.Key), QFWorld.TestKey));
    }

    /// <summary>
    /// Result 1 needs a numeric dAccountSN, while 10300 is readable without one and gives serial 0.
    /// Numbers written as text are refused.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":1,\"dAccountSN\":12345,\"data\":\"\"}", true, 1, 12345L)]
    [InlineData("{\"result\":10300,\"data\":null}", true, 10300, 0L)]
    [InlineData("{\"result\":1,\"data\":\"\"}", false, 1, 0L)]
    [InlineData("{\"result\":\"1\",\"dAccountSN\":5}", false, 0, 0L)]
    [InlineData("{\"result\":1,\"dAccountSN\":\"5\"}", false, 1, 0L)]
    [InlineData("[1]", false, 0, 0L)]
    [InlineData("<html>busy</html>", false, 0, 0L)]
    [InlineData("", false, 0, 0L)]
    public void A_lookup_reply_is_trusted_only_when_it_is_the_expected_object(string text, bool readable, int result, long serial)
    {
        Assert.Equal(readable, QFPacket.TryReadSerialReply(text, out var r, out var s));
        if (readable)
        {
            Assert.Equal((result, serial), (r, s));
        }
    }

    /// <summary>
    /// A bare result is enough for 10201, but result 1 needs its whole-number members: 3.5 and
    /// 99999999999 do not fit an int.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":1,\"qf\":3,\"overUserQF\":7,\"overGameQF\":9,\"data\":\"\"}", true)]
    [InlineData("{\"result\":10201}", true)]
    [InlineData("{\"result\":1,\"overUserQF\":0}", false)]
    [InlineData("{\"result\":1,\"qf\":3.5}", false)]
    [InlineData("{\"result\":1,\"qf\":99999999999}", false)]
    public void An_award_reply_is_trusted_only_when_it_is_the_expected_object(string text, bool readable)
    {
        Assert.Equal(readable, QFPacket.TryReadPointReply(text, out var reply));
        if (text.Contains("overUserQF\":7", StringComparison.Ordinal))
        {
            // Four different numbers, so two swapped members would show.
            Assert.Equal(new QFPointRes(1, 3, 7, 9), reply);
        }
    }
}
