using System.Text;
using System.Text.Json.Nodes;
using Game.Tests.RewardPoints;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// Money settled with a party outside the game (a star pack the store charged for, points the reward-points
/// service granted for stars) stays settled across a cloud restore: the restored balance holds it once, through
/// the settings window's presses and restarts on the same SQLite store, on this device or another.
/// </summary>
public sealed class SettledMoneyTests : IDisposable
{
    private const int PackRow = 8;
    private const int PackStars = 100;

    /// <summary>The recruit for 100 stars, in the recruits' window.</summary>
    private const int RecruitRow = 4;
    private const string Granted = "{\"result\":1,\"qf\":3,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "settled-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedPurchasingService _store = new();
    private readonly List<SqlitePreferences> _stores = [];
    private QFWorld? _world;

    public SettledMoneyTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _world?.Dispose();
        foreach (var s in _stores)
        {
            s.Dispose();
        }
        Directory.Delete(_folder, true);
    }

    private static PlayerInfo Player => PlayerInfo.Instance!;

    /// <summary>Starts the game on the device's store file, signed in and linked; the cloud and the store stay the same.</summary>
    private QFWorld Start(string device = "a")
    {
        _world?.Dispose();
        foreach (var s in _stores)
        {
            s.Dispose();
        }
        _stores.Clear();
        var prefs = new SqlitePreferences(Path.Combine(_folder, device + ".db"));
        _stores.Add(prefs);
        _world = QFWorld.Start(prefs: prefs, store: _store, games: new ScriptedGamesService(Path.Combine(_folder, "cloud"), "Player1"),
            configure: s => s.Set("Cipher:Password", "uO7eKce6qkG6EMfRXZEaXTQ9vpqRTmpg4").Set("Device:InstallerPackageName", "com.android.vending"));
        _world.SignIn().Linked();
        _world.Tick(3);
        return _world;
    }

    private void SetStars(int stars)
    {
        Player.nStar = stars;
        RecordManager.Instance!.Save_Base(SaveCategory.STAR, false, false);
    }

    private PopUpOption Settings()
    {
        UIManager.Instance!.MainUI!.BTN_Set!.PerformClick();
        return _world!.Window<PopUpOption>();
    }

    private PopUpMessage Confirm(Button? button)
    {
        button!.PerformClick();
        _world!.RunFor(0.3f);
        ((PopUpMessage)PopUpManager.Top!).BTN_Check!.PerformClick();
        _world.Game.RunUntil(() => PopUpManager.Top is PopUpMessage { TXT_Title.Text: "저장하기 완료" or "불러오기 완료" or "저장하기 실패" or "불러오기 실패" }, maxSeconds: 300);
        _world.RunFor(0.5f);
        return (PopUpMessage)PopUpManager.Top!;
    }

    private void BackUp()
    {
        var done = Confirm(Settings().BTN_Upload);
        Assert.Equal("저장하기 완료", done.TXT_Title!.Text);
        done.BTN_Check!.PerformClick();
        _world!.RunFor(0.3f);
        InputState.PressBack();
        _world.RunFor(0.5f);
    }

    /// <summary>Writes the backup over as a game from before the ledger of settled money wrote it: the same snapshot without it.</summary>
    private void BackUpWithoutLedger()
    {
        var snapshot = JsonNode.Parse(new RecordData(false).ToJson())!.AsObject();
        Assert.True(snapshot.Remove(nameof(RecordData.cSettleInfo)));
        var data = Encoding.UTF8.GetBytes(MyAES.AESEncrypt128(snapshot.ToJsonString()));
        var written = false;
        Services.Games.OpenSavedGame(SocialManager.SavedGameName, (_, game) =>
            Services.Games.CommitSavedGame(game!, data, TimeSpan.FromHours(1), "older game", (status, _) => written = status == SavedGameStatus.Success));
        _world!.Tick(5);
        Assert.True(written);
    }

    /// <summary>Restores the backup from the settings window; its final message quits, and the game starts again.</summary>
    private void Restore(string device = "a", Action? beforeQuit = null)
    {
        var done = Confirm(Settings().BTN_Download);
        Assert.Equal("불러오기 완료", done.TXT_Title!.Text);
        beforeQuit?.Invoke();
        var quit = false;
        Engine.QuitRequested += () => quit = true;
        done.BTN_Check!.PerformClick();
        _world!.RunFor(0.5f);
        Assert.True(quit);
        Start(device);
    }

    private void BuyPack(int position = PackRow)
    {
        var window = position == RecruitRow ? PopUpType.ADDSOLDIER : PopUpType.SHOP;
        var row = PopUpManager.ExecutePopUp(window)!.GetComponentInChildren<UIPXSlotManager>()!.cPXSlotList[position];
        _world!.RunFor(0.5f);
        Assert.True(position != PackRow || row.InAppProductID() == IapManager.iap1);
        row.BTN_Buy!.PerformClick();
        _world.Tick(5);
        InputState.PressBack();
        _world.RunFor(0.5f);
    }

    private void BuyPoints(string answer = Granted)
    {
        PopUpManager.ExecutePopUp(PopUpType.QUILLFAIR);
        _world!.Reply(answer).Window<QFPopUp>().btn_buy!.PerformClick();
        _world.Tick(3);
        Assert.False(QFData.bBuyPending);
        InputState.PressBack();
        _world.RunFor(0.5f);
    }

    private void Settle(string what)
    {
        if (what == "pack")
        {
            BuyPack();
        }
        else
        {
            BuyPoints();
        }
    }

    /// <summary>Copies a device's store to another while neither runs, as a phone's move of its apps' data does: every file of it.</summary>
    private void CopyStore(string from, string to)
    {
        _world?.Dispose();
        _world = null;
        foreach (var s in _stores)
        {
            s.Dispose();
        }
        _stores.Clear();
        var source = Path.Combine(_folder, from + ".db");
        foreach (var file in Directory.GetFiles(_folder, from + ".db*"))
        {
            File.Copy(file, Path.Combine(_folder, to + ".db" + file[source.Length..]), overwrite: true);
        }
    }

    /// <summary>Buys an item of the operations room's first tab with its buy button and the price's confirm.</summary>
    private void BuyRoomItem(int item)
    {
        var room = (PopUpOperate)PopUpManager.ExecutePopUp(PopUpType.OPERATE)!;
        _world!.RunFor(0.5f);
        room.cOperateList.Single(r => r.cTable!.nId == item).TOG_Slot!.Value = true;
        room.BTN_Equip!.PerformClick();
        _world.RunFor(0.3f);
        ((PopUpButtonValue)PopUpManager.Top!).BTN_Check!.PerformClick();
        _world.RunFor(0.3f);
        InputState.PressBack();
        _world.RunFor(0.5f);
    }

    private static (int Stars, long Coins, int Honor) Balance() => (Player.nStar, Player.uCoin, Player.nHonor);

    [Theory]
    [InlineData("pack", false, 150 + PackStars)]
    [InlineData("points", false, 150 - (int)EQF.Price_Buy)]
    [InlineData("pack", true, 150 + PackStars)]
    [InlineData("points", true, 150 - (int)EQF.Price_Buy)]
    public void What_was_settled_since_the_backup_is_in_the_restored_balance_once_however_often_it_is_restored(string what, bool olderGame, int stars)
    {
        Start();
        SetStars(150);
        BackUp();
        if (olderGame)
        {
            BackUpWithoutLedger();
        }
        Settle(what);
        Assert.Equal(stars, Player.nStar);

        Restore();
        Assert.Equal(stars, Player.nStar);

        // The same backup again, and once more after a restart: the settlement is held once, not added again.
        Restore();
        Assert.Equal(stars, Player.nStar);
        Start();
        Assert.Equal(stars, Player.nStar);
        Assert.Empty(_store.Unfinished);
    }

    [Fact]
    public void A_pack_the_store_delivers_while_a_restore_writes_is_credited_at_the_next_start_and_kept_by_a_second_restore()
    {
        Start();
        SetStars(150);
        BackUp();
        _store.HoldAnswers = true;
        BuyPack();
        Assert.Equal(150, Player.nStar);

        Restore(beforeQuit: () =>
        {
            // The store answers after the restore has written: the pack stays with the store.
            _store.HoldAnswers = false;
            _store.Release();
            _world!.Tick(3);
        });
        Assert.Equal(150 + PackStars, Player.nStar);
        Assert.Empty(_store.Unfinished);

        Restore();
        Assert.Equal(150 + PackStars, Player.nStar);
    }

    [Fact]
    public void A_backup_taken_after_a_settlement_holds_it_and_its_restore_adds_only_what_came_after()
    {
        Start();
        SetStars(150);
        BuyPack();
        BackUp();
        BuyPoints();
        BuyPack();

        Restore();

        Assert.Equal(150 + PackStars - (int)EQF.Price_Buy + PackStars, Player.nStar);
    }

    [Fact]
    public void A_restore_on_another_device_keeps_what_each_device_settled_since_the_backup_it_restores_and_nothing_twice()
    {
        // Device a backs up with a pack in it; device b takes that backup, buys a pack of its own and backs up.
        Start("a");
        SetStars(150);
        BuyPack();
        BackUp();
        Start("b");
        Restore("b");
        Assert.Equal(150 + PackStars, Player.nStar);
        BuyPack();
        BackUp();

        // Device a, which bought points since its own backup, restores b's: a's points and b's pack, each once.
        Start("a");
        BuyPoints();
        Restore("a");
        Assert.Equal(150 + PackStars + PackStars - (int)EQF.Price_Buy, Player.nStar);

        // Device b restores the same backup: a's points never reached a backup, so b holds both packs, each once.
        Start("b");
        Restore("b");
        Assert.Equal(150 + PackStars + PackStars, Player.nStar);
    }

    [Theory]
    [InlineData("pack", "pack", 150 + (3 * PackStars))]
    [InlineData("points", "points", 150 + PackStars - (2 * (int)EQF.Price_Buy))]
    [InlineData("pack", "points", 150 + (2 * PackStars) - (int)EQF.Price_Buy)]
    [InlineData("points", "pack", 150 + (2 * PackStars) - (int)EQF.Price_Buy)]
    public void Two_devices_on_copies_of_one_store_each_keep_their_own_settlements_at_a_restore(string onB, string onA, int stars)
    {
        // Device a has settled once when its store is copied to device b; both are played on.
        Start("a");
        SetStars(150);
        BuyPack();
        CopyStore("a", "b");
        Start("b");
        Settle(onB);
        BackUp();
        // a is played on an hour later.
        Start("a");
        _world!.Game.Clock.Advance(TimeSpan.FromHours(1));
        Settle(onA);

        // a restores b's backup: b's settlement is in it, a's is added, once.
        Restore("a");
        Assert.Equal(stars, Player.nStar);
        Restore("a");
        Assert.Equal(stars, Player.nStar);
    }

    [Fact]
    public void Settlements_undone_with_their_failed_steps_on_both_copies_leave_the_next_ones_apart()
    {
        Start("a");
        SetStars(150);
        BuyPack();
        CopyStore("a", "b");

        // On each copy the run's first settlement goes with its step, which throws after it was noted: the ledger
        // put back is the store's, under the name both copies carry.
        void FailedSettlement() => Assert.False(RecordManager.RunUnit("a step that fails", () =>
        {
            Player.cSettleInfo.Add(ItemType.STAR, 1, "undone");
            throw new IOException("disk full");
        }));
        Start("b");
        FailedSettlement();
        BuyPack();
        BackUp();
        Start("a");
        _world!.Game.Clock.Advance(TimeSpan.FromHours(1));
        FailedSettlement();
        BuyPack();

        Restore("a");
        Assert.Equal(150 + (3 * PackStars), Player.nStar);
    }

    [Theory]
    [InlineData(102, ItemType.COIN, false)]
    [InlineData(102, ItemType.COIN, true)]
    [InlineData(103, ItemType.STAR, false)]
    [InlineData(103, ItemType.STAR, true)]
    [InlineData(104, ItemType.HONOR, false)]
    [InlineData(104, ItemType.HONOR, true)]
    public void An_operations_room_item_stays_on_the_device_and_stays_paid_across_restores(int item, ItemType currency, bool afterBackup)
    {
        StartWithRoomOpenAndFunds();
        var price = TableManager.Instance!.cTableOperate.Single(r => r.nId == item).nPrice;
        if (!afterBackup)
        {
            BuyRoomItem(item);
        }
        BackUp();
        if (afterBackup)
        {
            BuyRoomItem(item);
        }
        var paid = currency switch
        {
            ItemType.COIN => (500, 20000L - price, 500),
            ItemType.STAR => (500 - price, 20000L, 500),
            _ => (500, 20000L, 500 - price),
        };
        Assert.Equal((true, paid), (Player.dicOperate[item], Balance()));

        Restore();
        Assert.Equal((true, paid), (Player.dicOperate[item], Balance()));
        Restore();
        Assert.Equal((true, paid), (Player.dicOperate[item], Balance()));
    }

    // The guild grade that opens the operations room, with 500 stars, 20,000 coins and 500 honour to spend in it.
    private void StartWithRoomOpenAndFunds()
    {
        Start();
        Player.nGuildGrade = 4;
        RecordManager.Instance!.Save_Base(SaveCategory.GUILDGRADE, false, false);
        Player.uCoin = 20000;
        RecordManager.Instance.Save_Base(SaveCategory.COIN, false, false);
        Player.nHonor = 500;
        RecordManager.Instance.Save_Base(SaveCategory.HONOR, false, false);
        SetStars(500);
    }

    [Fact]
    public void Operations_room_items_bought_around_backups_and_restores_on_two_devices_are_each_paid_once()
    {
        StartWithRoomOpenAndFunds();
        int Price(int item) => TableManager.Instance!.cTableOperate.Single(r => r.nId == item).nPrice;
        var (coinItem, starItem, honorItem) = (Price(102), Price(103), Price(104));

        // Device a: a coin item before its backup, a star item after; restored, an honour item and a pack; restored again.
        BuyRoomItem(102);
        BackUp();
        BuyRoomItem(103);
        Restore();
        Assert.Equal((500 - starItem, 20000L - coinItem, 500), Balance());
        BuyRoomItem(104);
        BuyPack();
        Restore();
        Assert.Equal((500 - starItem + PackStars, 20000L - coinItem, 500 - honorItem), Balance());

        // Device b restores a's backup, owns none of a's room, buys its own star item and backs up; a restores that.
        Start("b");
        Restore("b");
        Assert.Equal((500, 20000L - coinItem, 500), Balance());
        Assert.False(Player.dicOperate.GetValueOrDefault(103));
        BuyRoomItem(103);
        BackUp();
        Start();
        Restore();
        Assert.Equal((500 - (2 * starItem) + PackStars, 20000L - coinItem, 500 - honorItem), Balance());
        Assert.True(Player.dicOperate[102] && Player.dicOperate[103] && Player.dicOperate[104]);
        Restore();
        Assert.Equal((500 - (2 * starItem) + PackStars, 20000L - coinItem, 500 - honorItem), Balance());
    }

    [Theory]
    [InlineData(PackRow, 100, false)]
    [InlineData(PackRow + 1, 550, false)]
    [InlineData(PackRow + 2, 1200, true)]
    [InlineData(PackRow + 3, 2500, true)]
    public void Each_pack_bought_since_the_backup_and_spent_on_a_recruit_comes_back_as_its_stars_and_the_no_ads_it_brought_stays(int position, int pack, bool noAds)
    {
        Start();
        SetStars(150);
        var members = Player.SoldierList.Count;
        BackUp();
        BuyPack(position);
        Assert.Equal(150 + pack, Player.nStar);
        Assert.Equal(noAds, Player.bNoAds);
        BuyPack(RecruitRow);
        Assert.Equal((150 + pack - 100, members + 1), (Player.nStar, Player.SoldierList.Count));

        // The recruit goes with the restore; the stars the store was paid for are back, once.
        Restore();
        Assert.Equal((150 + pack, members, noAds), (Player.nStar, Player.SoldierList.Count, Player.bNoAds));
        Restore();
        Assert.Equal((150 + pack, members, noAds), (Player.nStar, Player.SoldierList.Count, Player.bNoAds));
    }

    [Fact]
    public void Points_refused_since_the_backup_leave_the_restored_balance_as_the_backup_has_it()
    {
        Start();
        SetStars(150);
        BackUp();
        BuyPoints("{\"result\":1001}");
        Assert.Equal(150, Player.nStar);

        Restore();

        Assert.Equal(150, Player.nStar);
        Assert.Empty(Player.cSettleInfo.SettleList);
    }

    [Fact]
    public void Points_bought_with_stars_earned_after_the_backup_bring_the_restored_balance_to_nothing_never_below()
    {
        Start();
        SetStars(10);
        BackUp();
        SetStars(50);
        BuyPoints();
        Assert.Equal(0, Player.nStar);

        Restore();
        Assert.Equal(0, Player.nStar);
        Restore();
        Assert.Equal(0, Player.nStar);
    }

    [Fact]
    public void A_restore_then_a_backup_then_a_restore_holds_each_pack_once()
    {
        Start();
        SetStars(150);
        BackUp();
        BuyPack();
        Restore();
        Assert.Equal(150 + PackStars, Player.nStar);
        BuyPack();
        BackUp();
        BuyPack();

        Restore();
        Assert.Equal(150 + (3 * PackStars), Player.nStar);
        Restore();
        Assert.Equal(150 + (3 * PackStars), Player.nStar);
    }

    [Fact]
    public void A_pack_the_store_delivers_while_a_backup_writes_is_not_in_that_backup_and_its_restore_keeps_it()
    {
        Start();
        SetStars(150);
        _store.HoldAnswers = true;
        BuyPack();
        Settings().BTN_Upload!.PerformClick();
        _world!.RunFor(0.3f);
        ((PopUpMessage)PopUpManager.Top!).BTN_Check!.PerformClick();
        // The snapshot is taken; the pack comes while the saved game is written.
        _store.HoldAnswers = false;
        _store.Release();
        _world.Game.RunUntil(() => PopUpManager.Top is PopUpMessage { TXT_Title.Text: "저장하기 완료" or "저장하기 실패" }, maxSeconds: 300);
        Assert.Equal("저장하기 완료", ((PopUpMessage)PopUpManager.Top!).TXT_Title!.Text);
        Assert.Equal(150 + PackStars, Player.nStar);
        ((PopUpMessage)PopUpManager.Top!).BTN_Check!.PerformClick();
        _world.RunFor(0.3f);
        InputState.PressBack();
        _world.RunFor(0.5f);

        Restore();

        Assert.Equal(150 + PackStars, Player.nStar);
    }

    [Fact]
    public void A_ledger_stored_by_the_game_of_fifteen_record_kinds_is_read_on_and_its_pack_kept_by_a_restore()
    {
        Start();
        SetStars(150);
        BackUp();
        // A pack bought since the backup, the ledger's row as that game stored it under the test secret.
        Engine.Prefs.SetString(
            "8a39d1551646c912029daa0db7950ade",
            "YakDiuZq5h4tjXYE6j3LwKyNgG1EZPtj5Dp0/JsyK3ybHJ23PGV9sNpXSOZCxXGSAmF081MPaN/xkGsoRf8wzEwvsM6ZTvmU+FwTxZoQfMoI+0qcoQN9tfFeHRRRSzO2lJWh95NZrg68SfWl7oxnbFmHbJX/kPsR0w+uwPSiUYA=");
        SetStars(150 + PackStars);
        Start();

        // The record kinds are the fourteen, BASE to TAP, and the ledger is no kind of them.
        Assert.Equal(15, (int)SaveType.MAX);
        Assert.Equal(14, RecordManager.Instance!.dicKey.Count);
        Assert.Equal("SaveLoaderTAP", RecordManager.Instance.dicKey[SaveType.TAP]);
        Assert.Equal([100], Player.cSettleInfo.SettleList.ConvertAll(static e => e.nStar));

        Restore();
        Assert.Equal(150 + PackStars, Player.nStar);
    }

    [Theory]
    [InlineData(SettleInfo.KEPT, SettleInfo.KEPT)]
    [InlineData(SettleInfo.KEPT + 1, SettleInfo.KEPT)]
    public void A_restore_gives_back_the_settlements_since_its_backup_as_far_as_the_ledger_keeps_them(int since, int back)
    {
        Start();
        var device = new SettleInfo();
        for (var i = 1; i <= since; i++)
        {
            device.Add(ItemType.STAR, 1, "pack " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Player.cSettleInfo = device;
        RecordManager.Instance!.Save_Settle();
        Start();
        Assert.Equal(SettleInfo.KEPT, Player.cSettleInfo.SettleList.Count);

        var backup = new SettleInfo();
        Assert.Equal(back, backup.TakeIn(Player.cSettleInfo).nStar);
        Assert.Equal(0, backup.TakeIn(Player.cSettleInfo).nStar);
        Assert.Equal(since, backup.dicSeen[device.sDevice]);
    }
}
