/*
 * Runs purchases through a GameWorld on its own SQLite file, with a ScriptedPurchasingService that
 * can hold, drop or fail its answers. A press or BuyProductID leads to a delivery; IapManager then
 * credits the stars, notes the pack as credited and completes the purchase with the store. The
 * tests break this path at one point and look at both sides: Player.nStar for the credit,
 * Store.Unfinished and Store.Completed for the purchase. Restart carries the store over to a new
 * world, where unfinished packs are handled again.
 */
using Platform;

namespace Game.Tests.Startup;

/// <summary>
/// Star packs bought from the shop's cash row on a durable store: a pack is credited exactly once, whatever the
/// store or the buyer does, and the game is started again on the same store file with the same store behind it.
/// </summary>
public sealed class StarPackTests : IDisposable
{
    /// <summary>
    /// Position of the pack's row in cPXSlotList; OpenPackRow checks that it still sells iap1.
    /// </summary>
    private const int PackRow = 8;
    private const int PackStars = 100;

    /// <summary>
    /// A new name for each test case keeps cases from sharing a store file.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "packs-" + Guid.NewGuid().ToString("N") + ".db");
    /// <summary>
    /// Receives the copy of the store made in the lost-frame test, which then restarts from it.
    /// </summary>
    private readonly string _lostFrame = Path.Combine(Path.GetTempPath(), "packs-lost-" + Guid.NewGuid().ToString("N") + ".db");
    private SqlitePreferences _prefs;
    private GameWorld _world;

    public StarPackTests()
    {
        _prefs = new SqlitePreferences(_path);
        _world = StartInGame(null);
    }

    public void Dispose()
    {
        // The world goes first because it uses the preferences, and the files are deleted only
        // after the preferences have let go of them.
        _world.Dispose();
        _prefs.Dispose();
        StoreFile.Delete(_path);
        StoreFile.Delete(_lostFrame);
    }

    /// <summary>
    /// Looked up at each use, because a restart replaces the player object; a kept reference would
    /// show the old world's stars.
    /// </summary>
    private static PlayerInfo Player => PlayerInfo.Instance!;

    private ScriptedPurchasingService Store => _world.Store;

    private GameWorld StartInGame(ScriptedPurchasingService? store)
    {
        var world = GameWorld.Start(s => s.Set("Device:InstallerPackageName", "com.android.vending"), _prefs, store);
        world.Load(GameScenes.InGameScene);
        // Tests read the stars right after a restart, so packs left with the store must be handled
        // within these three frames.
        world.Tick(3);
        return world;
    }

    /// <summary>Closes the game and starts it again on the same store file (or the one given); the store keeps what it had.</summary>
    private void Restart(string? file = null)
    {
        // Taken from the old world before the field is replaced, so that unfinished purchases live
        // through the restart.
        var store = _world.Store;
        _world.Dispose();
        _prefs.Dispose();
        _prefs = new SqlitePreferences(file ?? _path);
        _world = StartInGame(store);
    }

    private UIPXSlot OpenPackRow()
    {
        var row = PopUpManager.ExecutePopUp(PopUpType.SHOP)!.GetComponentInChildren<UIPXSlotManager>()!.cPXSlotList[PackRow];
        // Gives the shop half a second to open before its row is pressed.
        _world.RunFor(0.5f);
        Assert.Equal(IapManager.iap1, row.InAppProductID());
        return row;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_purchase_the_store_never_answers_ends_as_failed_and_the_next_press_buys_the_pack(bool backAtTheFront)
    {
        var row = OpenPackRow();
        var stars = Player.nStar;
        // Set before the press, so the answer is held back; dropping it then leaves the purchase
        // with no answer at all.
        Store.HoldAnswers = true;
        row.BTN_Buy!.PerformClick();
        _world.Tick();
        Store.DropHeldAnswers();
        Store.HoldAnswers = false;

        if (backAtTheFront)
        {
            // Coming back from a pause ends the open purchase within 3.5 s; without a pause the
            // test waits 61 s for the failure.
            Engine.SetPaused(true);
            _world.Tick();
            Engine.SetPaused(false);
            _world.RunFor(3.5f);
        }
        else
        {
            _world.RunFor(61f);
        }

        var message = Assert.IsType<PopUpMessage>(PopUpManager.Top);
        Assert.Equal(("상품 구입 실패", row.TS!.sName + "\n아이템을 구입에 실패하였습니다."), (message.TXT_Title!.Text, message.TXT_Info!.Text));
        message.BackKeyExit();
        _world.RunFor(0.5f);

        row.BTN_Buy.PerformClick();
        _world.Tick(5);

        Assert.Equal(stars + PackStars, Player.nStar);
        // Two presses but one completed purchase: the unanswered one counts for nothing.
        Assert.Single(Store.Completed);
    }

    [Fact]
    public void A_pack_its_buyer_failed_to_credit_stays_with_the_store_and_is_credited_once_at_the_next_start()
    {
        var stars = Player.nStar;
        // The callback throws, so no stars are added and the pack is not completed.
        IapManager.Instance!.BuyProductID(IapManager.iap1, (_, _) => throw new InvalidOperationException("the shop row is gone"));
        _world.Tick(5);
        Assert.Equal(stars, Player.nStar);
        Assert.Single(Store.Unfinished);

        Restart();
        Assert.Equal(stars + PackStars, Player.nStar);
        Assert.Empty(Store.Unfinished);

        // A second restart shows that the credit made at the first one is not repeated.
        Restart();
        Assert.Equal(stars + PackStars, Player.nStar);
    }

    [Fact]
    public void A_pack_and_its_credited_note_are_on_disk_when_the_unit_returns_though_the_rest_of_that_frame_is_lost()
    {
        var row = OpenPackRow();
        var stars = Player.nStar;
        // The store delivers the pack again at the next start: only the note on disk keeps it from a second credit.
        Store.FailNextCompletion();
        var lost = Game.Tests.PlayRules.FrameLostAfterUnit.Install(_lostFrame);
        row.BTN_Buy!.PerformClick();
        _world.Tick(5);
        lost.Remove();
        // Without this check the test could pass although no copy was taken at the end of the
        // unit.
        Assert.True(lost.Copied);

        // The copy holds only what was written by that moment; what the frame did later is not in
        // it.
        Restart(_lostFrame);

        Assert.Equal(stars + PackStars, Player.nStar);
        Assert.Empty(Store.Unfinished);
    }

    [Fact]
    public void A_pack_credited_just_before_the_game_died_is_completed_at_the_next_start_without_a_second_credit()
    {
        var row = OpenPackRow();
        var stars = Player.nStar;
        // Crediting succeeds and only the completion fails, so the pack is paid out and unfinished
        // at the same time.
        Store.FailNextCompletion();
        row.BTN_Buy!.PerformClick();
        _world.Tick(5);
        Assert.Equal(stars + PackStars, Player.nStar);
        Assert.Single(Store.Unfinished);

        Restart();

        Assert.Equal(stars + PackStars, Player.nStar);
        Assert.Empty(Store.Unfinished);
        Assert.Single(Store.Completed);
    }

    [Fact]
    public void A_pack_that_arrives_after_its_purchase_timed_out_is_credited_once_and_the_player_is_told()
    {
        var row = OpenPackRow();
        var stars = Player.nStar;
        Store.HoldAnswers = true;
        row.BTN_Buy!.PerformClick();
        _world.Tick();
        _world.RunFor(61f);
        var failed = Assert.IsType<PopUpMessage>(PopUpManager.Top);
        // Closed first, so the message on top later can only be the one for the late pack.
        failed.BackKeyExit();
        _world.RunFor(0.5f);

        Store.HoldAnswers = false;
        // The held answer arrives now, long after the purchase was reported as failed.
        Store.Release();
        _world.Tick(5);

        Assert.Equal(stars + PackStars, Player.nStar);
        var late = Assert.IsType<PopUpMessage>(PopUpManager.Top);
        Assert.Equal((IapManager.LATE_TITLE, row.TS!.sName + IapManager.LATE_TEXT), (late.TXT_Title!.Text, late.TXT_Info!.Text));
        Assert.Single(Store.Completed);
    }

    [Fact]
    public void A_pack_delivered_while_a_restore_stopped_the_saves_stays_with_the_store_and_is_credited_once_at_the_next_start()
    {
        var row = OpenPackRow();
        var stars = Player.nStar;
        // While this flag is set, a delivered pack must be left alone: no credit and no
        // completion, since the credit could not be kept.
        RecordManager.Instance!.bDownload = true;
        row.BTN_Buy!.PerformClick();
        _world.Tick(5);

        Assert.Equal(stars, Player.nStar);
        Assert.Single(Store.Unfinished);
        Assert.Empty(Store.Completed);

        Restart();
        Assert.Equal(stars + PackStars, Player.nStar);
        Assert.Empty(Store.Unfinished);
        Restart();
        Assert.Equal(stars + PackStars, Player.nStar);
    }

    [Fact]
    public void A_pack_the_store_still_holds_is_not_credited_again_however_many_packs_come_after_it()
    {
        var stars = Player.nStar;
        Store.FailNextCompletion();
        // Returning false does not prevent the credit; the total below counts each of these packs.
        IapManager.Instance!.BuyProductID(IapManager.iap1, (_, _) => false);
        _world.Tick(5);
        Assert.Single(Store.Unfinished);
        // One more than the number of notes kept, so keeping merely the latest notes would lose
        // the one for the pack still held.
        for (var i = 0; i < IapManager.CREDITED_KEPT + 1; i++)
        {
            IapManager.Instance!.BuyProductID(IapManager.iap1, (_, _) => false);
            _world.Tick(5);
        }
        // One held pack and CREDITED_KEPT + 1 later ones make CREDITED_KEPT + 2 packs of 100
        // stars.
        var paid = stars + ((IapManager.CREDITED_KEPT + 2) * PackStars);
        Assert.Equal(paid, Player.nStar);

        Restart();

        Assert.Equal(paid, Player.nStar);
        Assert.Empty(Store.Unfinished);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pack_whose_credit_cannot_be_saved_credits_nothing_stays_with_the_store_and_is_credited_once_at_the_next_start(bool failCommit)
    {
        var row = OpenPackRow();
        var stars = Player.nStar;
        var store = Game.Tests.PlayRules.FailingWrites.Install();
        // Only the write of the credited note is chosen to fail, yet the stars must stay unchanged
        // too: both are kept or neither is.
        store.FailOn = key => key == IapManager.KEY_CREDITED;
        store.FailCommit = failCommit;
        row.BTN_Buy!.PerformClick();
        _world.Tick(5);
        // Removed before the restart, so that the next start can save the credit.
        store.Remove();

        // Shows that the failure really occurred; otherwise the checks below would prove nothing.
        Assert.True(store.Failures > 0);
        Assert.Equal(stars, Player.nStar);
        Assert.Single(Store.Unfinished);
        Assert.Empty(Store.Completed);

        Restart();
        Assert.Equal(stars + PackStars, Player.nStar);
        Assert.Empty(Store.Unfinished);
    }
}
