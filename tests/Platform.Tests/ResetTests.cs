/*
 * Checks what Engine.Reset leaves behind. The first test fills the engine with an object, a
 * running step, a delayed call, a template, a scene and a posted action, resets, and then runs on
 * to see that none of it comes back. The second checks that services named in the options are
 * installed as given and that a plain reset puts new defaults in their place.
 */
using System.Collections;

namespace Platform.Tests;

public sealed class ResetTests : EngineTest
{
    private sealed class Manager : Behaviour
    {
        /// <summary>
        /// Static, so it outlives the object; it turns null only if the destroy notice really ran.
        /// </summary>
        public static Manager? Instance;

        protected internal override void OnCreate() => Instance = this;

        protected internal override void OnDestroy() => Instance = null;

        public IEnumerator Forever()
        {
            // The loop never ends, so the finally block can run only when the iterator is
            // disposed. An iterator that was never advanced would skip it, so the step must have
            // begun before the reset.
            try
            {
                while (true)
                {
                    yield return null;
                }
            }
            finally
            {
                Calls.Add("step disposed");
            }
        }

        private void Later() => Calls.Add("delayed ran");
    }

    private static int _hookRuns;

    /// <summary>
    /// Registered once for the class and kept across resets. Other resets raise the count as well,
    /// so the test compares it with the value noted just before its own.
    /// </summary>
    static ResetTests() => Engine.OnReset(() => _hookRuns++);

    [Fact]
    public void Reset_destroys_every_object_and_clears_templates_scenes_steps_calls_time_and_the_queue()
    {
        var m = Make<Manager>("m");
        Engine.Tick();
        m.StartStep(m.Forever());
        m.Invoke("Later", 1f);
        Engine.Templates.Register("t", GameObject.CreateTemplate("t"));
        Engine.Scenes.Register("s", () => Calls.Add("scene built"));
        Engine.Scenes.Load("s");
        MainThread.Post(() => Calls.Add("posted ran"));
        GameTime.TimeScale = 0f;
        var hooks = _hookRuns;

        Engine.Reset();
        // Two seconds is longer than the one-second delayed call, so anything that survived the
        // reset would show up in Calls.
        Engine.RunFor(2f);

        Assert.Null(Manager.Instance);
        Assert.False(m.Exists());
        Assert.Empty(Engine.Roots);
        Assert.False(Engine.Templates.Has("t"));
        Assert.False(Engine.Scenes.IsRegistered("s"));
        Assert.Equal(["step disposed"], Calls);
        Assert.Equal(1f, GameTime.TimeScale);
        // Two seconds give 120 frames at 60 a second, and the count is exact only if it began
        // again at zero, without the tick made earlier.
        Assert.Equal(120, GameTime.FrameCount);
        Assert.Equal(hooks + 1, _hookRuns);
    }

    [Fact]
    public void Reset_puts_every_service_its_options_name_in_place_and_fresh_defaults_for_the_rest()
    {
        var folder = Path.Combine(Path.GetTempPath(), "reset-games-" + Guid.NewGuid().ToString("N"));
        var console = new DevConsole();
        var games = new ScriptedGamesService(folder);
        var ads = new ScriptedAdsService();
        var network = new ScriptedAdNetwork();
        var store = new ScriptedPurchasingService();
        var messaging = new ScriptedMessagingService();
        var web = new ScriptedWebTransport();
        var mail = new NoMail();

        Engine.Reset(new EngineOptions { DevConsole = console, Games = games, Ads = ads, AdNetwork = network, Store = store, Messaging = messaging, Web = web, Mail = mail });

        Assert.Same(console, Engine.DevConsole);
        Assert.Equal<object>([games, ads, network, store, messaging, web, mail], [Services.Games, Services.Ads, Services.AdNetwork, Services.Store, Services.Messaging, Services.Web, Services.Mail]);

        Engine.Reset();

        Assert.NotSame(console, Engine.DevConsole);
        Assert.Equal(
            [typeof(LocalGamesService), typeof(OfflineAdsService), typeof(OfflineAdNetwork), typeof(OfflinePurchasingService), typeof(OfflineMessagingService), typeof(HttpWebTransport), typeof(SmtpMailTransport)],
            [Services.Games.GetType(), Services.Ads.GetType(), Services.AdNetwork.GetType(), Services.Store.GetType(), Services.Messaging.GetType(), Services.Web.GetType(), Services.Mail.GetType()]);
        // The scripted games service was given this folder and may or may not have created it.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Does nothing with mail; the test only needs an instance it can recognise.
    /// </summary>
    private sealed class NoMail : IMailTransport
    {
        public void Send(SmtpAccount server, OutgoingMail mail)
        {
        }
    }
}
