/*
 * Checks that SC.SAVE_SECRET_KEY is read from the engine settings and refused when missing or
 * malformed. Engine is static, so it is reset before and after each test.
 */
using Platform;

namespace Game.Tests.Tables;

public sealed class SaveSecretTests : IDisposable
{
    public SaveSecretTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public void The_save_secret_comes_from_its_setting()
    {
        Engine.Reset(new EngineOptions { Settings = new Settings().Set(SC.SAVE_SECRET_KEY_SETTING, "Ab3$efG!") });
        Assert.Equal("Ab3$efG!", SC.SAVE_SECRET_KEY);
    }

    /// <summary>
    /// Covers a missing value, one that is too short, one with a space and one outside ASCII.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("short")]
    [InlineData("has space")]
    [InlineData("한글비밀키입니다")]
    public void A_missing_or_malformed_save_secret_is_refused_without_showing_it(string? value)
    {
        Engine.Reset(new EngineOptions { Settings = new Settings().Set(SC.SAVE_SECRET_KEY_SETTING, value) });
        var e = Assert.Throws<InvalidOperationException>(() => SC.SAVE_SECRET_KEY);
        // The error names the setting to correct but must not repeat the rejected value.
        Assert.Contains(SC.SAVE_SECRET_KEY_SETTING, e.Message, StringComparison.Ordinal);
        if (value is not null)
        {
            Assert.DoesNotContain(value, e.Message, StringComparison.Ordinal);
        }
    }
}
