using Game;
using Platform;

namespace Game.Tests.Save;

public sealed class RecordStoreTests : IDisposable
{
    private readonly MemoryPreferences _prefs = new();

    public RecordStoreTests()
    {
        Engine.Reset(new EngineOptions { Prefs = _prefs, Settings = new Settings().Set("Save:SecretKey", "TESTKEY1") });
        var root = new GameObject("Managers");
        root.AddComponent<RecordManager>();
    }

    public void Dispose() => Engine.Reset();

    [Fact]
    public void A_tap_record_is_stored_under_its_digest_as_the_known_cipher_text()
    {
        RecordManager.SaveInfo("SaveLoaderTAPWORK.2", "1500");

        Assert.Equal("hBXdp6JpVSI=", _prefs.GetString("f2957595ff0a94a702eddc2d2b747f36"));
        Assert.Equal("1500", RecordManager.LoadInfo("SaveLoaderTAPWORK.2"));
    }
}
