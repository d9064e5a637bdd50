/*
 * Exercises IapManager in the in-game scene against a scripted store, from set-up to the crediting
 * and completion of packs. A purchase goes through BuyProductID with a callback, and the store's
 * answer arrives over the following frames. The callback's return value says whether the buyer
 * credited the pack: on false, or when no buyer is waiting, the pack's shop row credits it
 * instead. The store's Completed and Unfinished lists show whether a delivery was closed, and
 * failures are read from the HDL.sLog text.
 */
using Platform;

namespace Game.Tests.Startup;

public sealed class IapTests : IDisposable
{
    /// <summary>
    /// Replaced by tests that need another installer or a failing set-up, so it is not readonly.
    /// </summary>
    private GameWorld _world;
    private readonly List<(bool Success, EIAP Kind)> _answers = [];

    public IapTests() => _world = StartInGame();

    public void Dispose() => _world.Dispose();

    private static GameWorld StartInGame(string installer = "com.android.vending")
    {
        // The installer package name decides which store the game believes it came from, and so
        // whether purchasing is set up at all.
        var world = GameWorld.Start(s => s.Set("Device:InstallerPackageName", installer));
        world.Load(GameScenes.InGameScene);
        // Set-up answers over several frames; without these a purchase could meet a store that is
        // not initialized yet.
        world.Tick(3);
        return world;
    }

    private static IapManager Iap => IapManager.Instance!;

    private ScriptedPurchasingService Store => _world.Store;

    /// <summary>
    /// Returns the success flag as the credited answer, so a delivered pack counts as taken care of
    /// here although no stars are added by the test.
    /// </summary>
    private void Buy(string id) => Iap.BuyProductID(id, (ok, kind) =>
    {
        _answers.Add((ok, kind));
        return ok;
    });

    [Fact]
    public void The_store_is_set_up_once_with_the_four_consumable_packs_under_both_store_keys()
    {
        // A second manager must not set the store up again, so one Setup line is expected after it
        // has run its frames.
        new GameObject("Later").AddComponent<IapManager>();
        _world.Tick(3);

        Assert.Equal(
            ["Setup com.morvek.tessavorna_star_1100,com.morvek.tessavorna_star_5500,com.morvek.tessavorna_star_11000,com.morvek.tessavorna_star_22000"],
            Store.Calls);
        Assert.All(Store.Products, p => Assert.Equal(ProductKind.Consumable, p.Kind));
        Assert.NotNull(IapManager.storeController);
    }

    [Theory]
    [InlineData("com.morvek.tessavorna_star_1100", EIAP.CASH1)]
    [InlineData("com.morvek.tessavorna_star_5500", EIAP.CASH2)]
    [InlineData("com.morvek.tessavorna_star_11000", EIAP.CASH3)]
    [InlineData("com.morvek.tessavorna_star_22000", EIAP.CASH4)]
    public void A_delivered_pack_reaches_its_buyer_once_and_is_then_completed(string id, EIAP kind)
    {
        Buy(id);
        Assert.Contains("Purchasing product asychronously: '" + id + "'", HDL.sLog, StringComparison.Ordinal);
        _world.Tick(5);

        Assert.Equal([(true, kind)], _answers);
        // The waiting callback is cleared once it has been answered, so a later delivery cannot
        // reach this buyer again.
        Assert.Null(Iap.IAPEventMessage);
        Assert.Single(Store.Completed);
        Assert.Empty(Store.Unfinished);
    }

    [Fact]
    public void A_cancelled_purchase_tells_the_buyer_and_a_later_purchase_works()
    {
        Store.FailNextPurchase(PurchaseFailure.UserCancelled);
        Buy(IapManager.iap2);
        _world.Tick(5);
        // A failure reports the kind FAIL, not the pack that was asked for.
        Assert.Equal([(false, EIAP.FAIL)], _answers);
        Assert.Contains("OnPurchaseFailed: FAIL. Product: 'com.morvek.tessavorna_star_5500', PurchaseFailureReason: UserCancelled", HDL.sLog, StringComparison.Ordinal);
        // Clears the purchase event before the next attempt.
        Iap.InitEvent();

        Buy(IapManager.iap2);
        _world.Tick(5);

        Assert.Equal((true, EIAP.CASH2), _answers[^1]);
    }

    [Fact]
    public void With_the_second_store_nothing_is_set_up_and_a_purchase_is_only_logged()
    {
        _world.Dispose();
        _world = StartInGame("com.skt.skaf.A000Z00040");

        Buy(IapManager.iap1);
        _world.Tick(5);

        // Not even a Setup call is made, which is why the purchase ends at the not-initialized
        // check and no callback runs.
        Assert.Empty(_world.Store.Calls);
        Assert.Empty(_answers);
        Assert.Contains("BuyProductID FAIL. Not initialized.", HDL.sLog, StringComparison.Ordinal);
    }

    [Fact]
    public void A_failed_set_up_is_logged_and_leaves_purchases_off()
    {
        _world.Dispose();
        _world = GameWorld.Start();
        // Has to be arranged before the scene loads, because loading it starts the set-up.
        _world.Store.FailSetup(StoreSetupFailure.AppNotKnown);
        _world.Load(GameScenes.InGameScene);
        _world.Tick(3);

        Buy(IapManager.iap1);

        Assert.Contains("OnInitializeFailed InitializationFailureReason:AppNotKnown", HDL.sLog, StringComparison.Ordinal);
        Assert.Contains("BuyProductID FAIL. Not initialized.", HDL.sLog, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pack_that_cannot_be_bought_is_logged_and_the_buyer_never_hears(bool throws)
    {
        // Two ways to fail before a purchase is under way: the store throws, or the product is
        // marked unavailable. Both must clear the waiting callback, or it would catch a later
        // delivery.
        if (throws)
        {
            Store.ThrowOnNextPurchase();
        }
        else
        {
            Store.SetUnavailable(IapManager.iap3);
        }

        Buy(IapManager.iap3);
        _world.Tick(5);

        Assert.Empty(_answers);
        Assert.Contains(
            throws ? "BuyProductID: FAIL. Exception during purchase. The store app stopped." : "BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase",
            HDL.sLog, StringComparison.Ordinal);
        Assert.Null(Iap.IAPEventMessage);
    }

    [Fact]
    public void A_second_purchase_while_the_first_is_under_way_is_refused_so_no_buyer_gets_the_wrong_pack()
    {
        var other = new List<EIAP>();
        Buy(IapManager.iap1);
        // Returns true if called, so a wrongly routed pack would be taken as credited; the empty
        // list shows that it was never called.
        Iap.BuyProductID(IapManager.iap4, (_, kind) =>
        {
            other.Add(kind);
            return true;
        });
        _world.Tick(5);

        Assert.Equal([(true, EIAP.CASH1)], _answers);
        Assert.Empty(other);
        Assert.Single(Store.Completed);
    }

    [Fact]
    public void A_purchase_the_store_hands_over_again_is_not_credited_twice()
    {
        Buy(IapManager.iap4);
        _world.Tick(5);
        // Read after the first delivery, so any difference at the end comes from the repeated one.
        var stars = PlayerInfo.Instance!.nStar;

        Store.DeliverAgain(Store.Completed[0]);
        _world.Tick(2);

        Assert.Single(_answers);
        Assert.Equal(stars, PlayerInfo.Instance.nStar);
    }

    [Fact]
    public void A_pack_its_buyer_did_not_credit_is_credited_by_its_shop_row_and_then_completed()
    {
        var player = PlayerInfo.Instance!;
        var before = player.nStar;

        // Answering false hands the crediting to the pack's shop row, which adds 550 stars, and
        // the purchase is completed all the same.
        Iap.BuyProductID(IapManager.iap2, (_, _) => false);
        _world.Tick(5);

        Assert.Equal(before + 550, player.nStar);
        Assert.Single(Store.Completed);
        Assert.Empty(Store.Unfinished);
    }

    [Theory]
    [InlineData("com.morvek.tessavorna_star_1100", 100, false)]
    [InlineData("com.morvek.tessavorna_star_5500", 550, false)]
    [InlineData("com.morvek.tessavorna_star_11000", 1200, true)]
    [InlineData("com.morvek.tessavorna_star_22000", 2500, true)]
    public void A_pack_paid_with_no_buyer_waiting_is_credited_as_its_shop_row_gives_it(string id, int stars, bool noAds)
    {
        var player = PlayerInfo.Instance!;
        var before = player.nStar;

        // Delivers a paid pack without a preceding BuyProductID call, so the shop row is the sole
        // source for the stars and the no-ads flag.
        Store.DeliverUnasked(id);
        _world.Tick(2);

        Assert.Equal(before + stars, player.nStar);
        Assert.Equal(noAds, player.bNoAds);
        Assert.Empty(Store.Unfinished);
        Assert.Empty(_answers);
    }

    [Theory]
    [InlineData(8, "com.morvek.tessavorna_star_1100", 100, false)]
    [InlineData(9, "com.morvek.tessavorna_star_5500", 550, false)]
    [InlineData(10, "com.morvek.tessavorna_star_11000", 1200, true)]
    [InlineData(11, "com.morvek.tessavorna_star_22000", 2500, true)]
    public void A_pack_pays_the_same_bought_from_its_shop_row_as_delivered_with_no_buyer_waiting(int position, string id, int stars, bool noAds)
    {
        var player = PlayerInfo.Instance!;
        // The rows are found by position, 8 to 11 in the slot list; the product id check below
        // guards against a changed order.
        var row = PopUpManager.ExecutePopUp(PopUpType.SHOP)!.GetComponentInChildren<UIPXSlotManager>()!.cPXSlotList[position];
        _world.RunFor(0.5f);
        Assert.Equal(id, row.InAppProductID());
        var before = player.nStar;
        row.BTN_Buy!.PerformClick();
        _world.Tick(5);
        var atOnce = (player.nStar - before, player.bNoAds);

        // Cleared so that the second delivery has to set the flag itself; otherwise the first
        // purchase's value would hide a difference.
        player.bNoAds = false;
        before = player.nStar;
        Store.DeliverUnasked(id);
        _world.Tick(2);
        var late = (player.nStar - before, player.bNoAds);

        Assert.Equal((stars, noAds), atOnce);
        // Both routes must give the same pair, for instance 1200 stars and no ads for position 10,
        // and both deliveries must be completed.
        Assert.Equal(atOnce, late);
        Assert.Equal(2, Store.Completed.Count);
    }
}
