/*
 * Checks how the TopData flags get their values when the title scene loads: the store from the
 * installer package, the developer switches from settings, and bQuillfair from a geo lookup or,
 * failing that, the system language. Tests that need other settings call Restart before loading
 * the title, because the flags are worked out during that load.
 */
using Platform;

namespace Game.Tests.Startup;

public sealed class TopDataTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart puts a new world in its place; Dispose then releases whichever
    /// is current.
    /// </summary>
    private GameWorld _world = GameWorld.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The old world is disposed before the new one starts, since both work on the same static
    /// Engine. Passing prefs lets a test fill the store beforehand and inspect it afterwards.
    /// </summary>
    private void Restart(Action<Settings> configure, MemoryPreferences? prefs = null)
    {
        _world.Dispose();
        _world = GameWorld.Start(configure, prefs);
    }

    [Theory]
    [InlineData("com.android.vending", EMARKET.GOOGLE)]
    [InlineData("com.skt.skaf.A000Z00040", EMARKET.ONESTORE)]
    [InlineData("", EMARKET.GOOGLE)]
    [InlineData("com.example.sideload", EMARKET.GOOGLE)]
    public void The_store_comes_from_the_installer_package(string installer, EMARKET market)
    {
        Restart(s => s.Set("Device:InstallerPackageName", installer));
        _world.Load(GameScenes.TitleScene);

        Assert.Equal(market, TopData.Instance!.eMarket);
    }

    [Fact]
    public void Every_developer_switch_is_off_unless_the_settings_turn_it_on()
    {
        _world.Load(GameScenes.TitleScene);

        var t = TopData.Instance!;
        Assert.False(t.bReset || t.bCheat || t.bQFFlag || t.bQuillfair);
        // With the lookup switch off, loading the title must send no web request.
        Assert.Empty(_world.Web.Requests);
    }

    [Fact]
    public void The_reset_switch_erases_the_store_before_the_gate_reads_it()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(Terms.AgreeKey, 1);
        prefs.SetString("ADSCNT_ERRAND", "3");
        Restart(s => s.Set("TopData:Reset", "true"), prefs);

        _world.Load(GameScenes.TitleScene);
        _world.RunFor(1f);

        // The consent stored above is erased too, which is why the panel opens again.
        Assert.Empty(prefs.Keys);
        Assert.True(Engine.Find("Title/Terms")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("{\"country\":\"KOR\"}", true)]
    [InlineData("country=KOR;city=Seoul", true)]
    [InlineData("{\"country\":\"USA\"}", false)]
    [InlineData("kor", false)]
    public void The_geo_reply_decides_the_reward_points_client(string reply, bool on)
    {
        // The switch starts at the opposite of the expected value, so only the reply can produce
        // the right result. The lower-case "kor" case shows that the match is case-sensitive.
        Restart(s => s.Set("TopData:GeoLookup", "true").Set("TopData:Quillfair", on ? "false" : "true").Set("GeoIP:Host", "127.0.0.1:9"));
        _world.Web.Respond(200, reply);

        _world.Load(GameScenes.TitleScene);
        _world.Tick(2);

        Assert.Equal("http://127.0.0.1:9/self", _world.Web.Requests.Single().Url);
        Assert.Equal(on, TopData.Instance!.bQuillfair);
    }

    [Theory]
    [InlineData("Korean", true)]
    [InlineData("English", false)]
    public void A_failed_lookup_falls_back_to_the_system_language(string language, bool on)
    {
        Restart(s => s.Set("TopData:GeoLookup", "true").Set("GeoIP:Host", "127.0.0.1:9").Set("Device:SystemLanguage", language));
        _world.Web.FailNext();

        _world.Load(GameScenes.TitleScene);
        _world.Tick(2);

        Assert.Equal(on, TopData.Instance!.bQuillfair);
    }

    [Fact]
    public void An_error_status_counts_as_a_failed_lookup()
    {
        // The body holds "KOR" and the switch starts on, so false can only come from ignoring the
        // body and falling back to English.
        Restart(s => s.Set("TopData:GeoLookup", "true").Set("GeoIP:Host", "127.0.0.1:9").Set("Device:SystemLanguage", "English").Set("TopData:Quillfair", "true"));
        _world.Web.Respond(503, "KOR");

        _world.Load(GameScenes.TitleScene);
        _world.Tick(2);

        Assert.False(TopData.Instance!.bQuillfair);
    }

    [Fact]
    public void The_flags_object_outlives_the_title_scene()
    {
        _world.Prefs.SetInt(Terms.AgreeKey, 1);
        _world.Load(GameScenes.TitleScene);
        var flags = TopData.Instance;

        _world.RunUntil(() => Engine.Scenes.ActiveSceneName == GameScenes.DontDestroyScene, 2f);

        Assert.Same(flags, TopData.Instance);
        // A reference can outlast the object it points to, so being the same instance is not
        // enough.
        Assert.True(flags.Exists());
    }
}
