namespace Platform.Tests;

public sealed class AdsAndStoreTests : EngineTest
{
    /// <summary>
    /// Turns each store callback into a line of text, so that one list comparison checks kind,
    /// order, ids and transaction numbers together.
    /// </summary>
    private sealed class Listener : IStoreListener
    {
        /// <summary>
        /// Null until set-up is done, so a test must tick after Setup before it uses the
        /// controller.
        /// </summary>
        public IStoreController? Controller;
        public List<string> Heard { get; } = [];

        public void OnSetupDone(IStoreController controller, IStoreExtensions extensions)
        {
            Controller = controller;
            Heard.Add("setup " + extensions.StoreKey);
        }

        public void OnSetupFailed(StoreSetupFailure reason) => Heard.Add("setup failed " + reason);

        public void OnPurchaseDelivered(DeliveredPurchase purchase) => Heard.Add("delivered " + purchase.Product.StoreId + " " + purchase.TransactionId);

        /// <summary>
        /// Failures are logged under the catalogue id ("pack"), deliveries under the store's own id
        /// ("store.pack").
        /// </summary>
        public void OnPurchaseFailed(StoreProduct product, PurchaseFailure reason) => Heard.Add("failed " + product.Id + " " + reason);
    }

    /// <summary>
    /// One product with an id for each of two stores. The tests run as GooglePlay, so deliveries
    /// carry store.pack and never other.pack.
    /// </summary>
    private static ProductCatalog Catalog() => new ProductCatalog()
        .Add("pack", ProductKind.Consumable, ("GooglePlay", "store.pack"), ("Other", "other.pack"));

    [Fact]
    public void Offline_services_are_the_defaults_and_come_back_after_a_reset()
    {
        // Services holds these globally, so a scripted service would reach later tests if Reset
        // did not put the offline ones back.
        Services.Ads = new ScriptedAdsService();
        Services.Store = new ScriptedPurchasingService();
        Services.AdNetwork = new ScriptedAdNetwork();
        Engine.Reset();

        Assert.IsType<OfflineAdsService>(Services.Ads);
        Assert.IsType<OfflinePurchasingService>(Services.Store);
        Assert.IsType<OfflineAdNetwork>(Services.AdNetwork);
    }

    [Fact]
    public void The_offline_ad_network_loads_on_the_next_frame_and_closes_a_shown_ad_on_the_one_after()
    {
        var network = new OfflineAdNetwork();
        var started = 0;
        network.Start(() => started++);
        Engine.Tick(0.1f);
        var request = new AdRequest(["device-1"]);
        var banner = network.CreateBanner("banner", AdSize.MediumRectangle, AdPosition.Center);
        banner.Load(request);
        // Hidden before the load is finished, so the banner must end up loaded but not shown.
        banner.Hide();
        var interstitial = network.CreateInterstitial("interstitial");
        var closes = 0;
        interstitial.Closed += () => closes++;

        // Shown before anything is loaded. The count of closes ends at 1, so this call brings no
        // Closed event.
        interstitial.Show();
        interstitial.Load(request);
        Engine.Tick(0.1f);
        Assert.Equal((1, true, false, true), (started, banner.IsLoaded, banner.IsShown, interstitial.IsLoaded));

        interstitial.Show();
        // Showing uses up the loaded ad at once, while Closed waits for the next frame.
        Assert.False(interstitial.IsLoaded);
        Engine.Tick(0.1f);
        Assert.Equal(1, closes);
        Assert.True(Engine.DevConsole.Contains("Ads: Interstitial shown", ConsoleLevel.Info));
    }

    [Fact]
    public void An_offline_video_counts_as_watched_on_the_next_frame_once_the_service_started()
    {
        var ads = new OfflineAdsService();
        var seen = new List<RewardedVideoClosed>();
        Assert.False(ads.IsRewardedVideoReady);
        ads.Start();

        ads.ShowRewardedVideo(seen.Add);
        // The callback must not run inside ShowRewardedVideo; it comes with the next tick.
        Assert.Empty(seen);
        Engine.Tick(0.1f);

        Assert.True(Assert.Single(seen).Completed);
    }

    [Fact]
    public void An_offline_native_load_brings_a_placeholder_ad_with_a_picture_on_the_next_frame()
    {
        var loader = new OfflineAdsService().CreateNativeAdLoader("unit");
        NativeAd? ad = null;
        loader.Loaded += a => ad = a;

        loader.Load(new NativeAdRequest([]));
        Assert.True(loader.IsLoading);
        Engine.Tick(0.1f);

        Assert.False(loader.IsLoading);
        Assert.NotEmpty(ad!.Images);
    }

    [Fact]
    public void The_scripted_ads_service_answers_videos_as_scripted_and_fails_when_none_is_ready()
    {
        // The first video is skipped by script: not completed, but no failure to show. The second
        // is asked for when none is ready and so reports ShowFailed. Both requests are counted.
        var ads = new ScriptedAdsService().SkipNextVideo();
        var seen = new List<RewardedVideoClosed>();
        ads.ShowRewardedVideo(seen.Add);
        ads.RewardedReady = false;
        ads.ShowRewardedVideo(seen.Add);
        Engine.Tick(0.1f);

        Assert.Equal([false, false], seen.Select(s => s.Completed));
        Assert.Equal([false, true], seen.Select(s => s.ShowFailed));
        Assert.Equal(2, ads.Count("ShowRewardedVideo"));
    }

    [Fact]
    public void An_offline_purchase_is_delivered_a_few_frames_later_under_the_stores_own_id()
    {
        var store = new OfflinePurchasingService();
        var listener = new Listener();
        store.Setup(Catalog(), listener);
        Engine.Tick(0.1f);

        listener.Controller!.StartPurchase(listener.Controller.FindProduct("pack")!);
        Engine.Tick(0.1f);
        // One frame after the request only the set-up has been heard; the delivery arrives within
        // the two frames that follow.
        Assert.Equal(["setup GooglePlay"], listener.Heard);
        Engine.Tick(0.1f);
        Engine.Tick(0.1f);

        Assert.Equal(["setup GooglePlay", "delivered store.pack T1"], listener.Heard);
    }

    [Fact]
    public void A_purchase_left_uncompleted_is_delivered_again_at_the_next_set_up_and_not_after_completion()
    {
        var store = new ScriptedPurchasingService();
        var listener = new Listener();
        store.Setup(Catalog(), listener);
        Engine.Tick(0.1f);
        store.DeliverUnasked("pack");
        Engine.Tick(0.1f);

        // T1 was never completed, so this set-up delivers it again under the same transaction
        // number. Once it is completed, the third set-up brings no delivery.
        store.Setup(Catalog(), listener);
        Engine.Tick(0.1f);
        store.CompletePurchase(store.Unfinished[0]);
        store.Setup(Catalog(), listener);
        Engine.Tick(0.1f);

        Assert.Equal(["setup GooglePlay", "delivered store.pack T1", "setup GooglePlay", "delivered store.pack T1", "setup GooglePlay"], listener.Heard);
    }

    [Fact]
    public void With_a_ledger_an_unfinished_purchase_is_delivered_at_the_next_start_and_no_number_is_given_twice()
    {
        // A file name of its own keeps the ledger apart from that of any other run.
        var file = Path.Combine(Path.GetTempPath(), "store-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            var first = new OfflinePurchasingService(delayFrames: 1, ledgerFile: file);
            first.Setup(Catalog(), new Listener());
            Engine.Tick(0.1f);
            // Delivered as T1 but left uncompleted, so the ledger carries it over to the next
            // service.
            first.StartPurchase(first.FindProduct("pack")!);
            Engine.Tick(0.1f);

            // The process ends with the purchase unfinished; the next one's store hands it over at its set-up.
            var second = new OfflinePurchasingService(delayFrames: 1, ledgerFile: file);
            var listener = new Listener();
            second.Setup(Catalog(), listener);
            Engine.Tick(0.1f);
            // Completes the T1 handed over at set-up. The purchase after it becomes T2, so
            // numbering goes on from the ledger instead of starting again at T1.
            second.CompletePurchase(second.Unfinished[0]);
            second.StartPurchase(second.FindProduct("pack")!);
            Engine.Tick(0.1f);

            var third = new OfflinePurchasingService(delayFrames: 1, ledgerFile: file);
            var last = new Listener();
            third.Setup(Catalog(), last);
            Engine.Tick(0.1f);

            Assert.Equal(["setup GooglePlay", "delivered store.pack T1", "delivered store.pack T2"], listener.Heard);
            // T1 was completed and stays away; T2 was left unfinished and is delivered once more.
            Assert.Equal(["setup GooglePlay", "delivered store.pack T2"], last.Heard);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_second_purchase_during_the_first_fails_as_pending_and_scripted_failures_reach_the_listener()
    {
        var store = new ScriptedPurchasingService().FailNextPurchase(PurchaseFailure.PaymentDeclined);
        var listener = new Listener();
        store.Setup(Catalog(), listener);
        Engine.Tick(0.1f);
        var pack = store.FindProduct("pack")!;

        store.StartPurchase(pack);
        // Refused because the first purchase is still pending, and heard before the first one's
        // result. The refusal does not use up the scripted PaymentDeclined, which still goes to
        // the first purchase.
        store.StartPurchase(pack);
        Engine.RunFor(0.5f, 0.1f);

        Assert.Equal(["setup GooglePlay", "failed pack ExistingPurchasePending", "failed pack PaymentDeclined"], listener.Heard);
        // Calls records requests, not results, so the refused purchase is listed too.
        Assert.Equal(["Setup pack", "StartPurchase pack", "StartPurchase pack"], store.Calls);
    }
}
