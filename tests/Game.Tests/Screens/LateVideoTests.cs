using Platform;

namespace Game.Tests.Screens;

/// <summary>
/// A rewarded video watched to the end pays its reward whether the window that asked for it is still open or
/// not: reported after its time-out, with the window left by the back key meanwhile, and kept across a restart.
/// </summary>
public sealed class LateVideoTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "late-video-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly ShopWorld _world;

    public LateVideoTests() => _world = ShopWorld.Start(storeFile: _path);

    public void Dispose()
    {
        _world.Dispose();
        StoreFile.Delete(_path);
    }

    private PlayerInfo Player => _world.Player;

    /// <summary>The video is shown and not reported; the game goes to the back and returns, and its request ends.</summary>
    private void WatchedUnreported()
    {
        _world.Run(0.1f);
        Engine.SetPaused(true);
        _world.Run(0.1f);
        Engine.SetPaused(false);
        _world.Run(3.5f);
    }

    /// <summary>The row's video is asked for from its window and not reported, and the window is left by the back key.</summary>
    private void WatchedAndLeft(PopUpType shop, int position)
    {
        var window = PopUpManager.ExecutePopUp(shop)!;
        var row = window.GetComponentInChildren<UIPXSlotManager>()!.cPXSlotList[position];
        _world.Run(0.5f);
        _world.Ads.HoldAnswers = true;
        row.BTN_Buy!.PerformClick();
        WatchedUnreported();
        InputState.PressBack();
        _world.Run(0.5f);
        Assert.False(window.Exists());
    }

    private void Report()
    {
        _world.Ads.HoldAnswers = false;
        _world.Ads.Release();
        _world.Run(0.1f);
    }

    [Theory]
    [InlineData(PopUpType.SHOP, 12)]
    [InlineData(PopUpType.ADDSOLDIER, 2)]
    public void A_shop_video_reported_after_the_shop_was_left_by_the_back_key_pays_its_item_once_and_keeps_it(PopUpType shop, int position)
    {
        var (stars, members) = (Player.nStar, Player.SoldierList.Count);
        WatchedAndLeft(shop, position);

        Report();
        _world.Run(1f);

        var paid = (Player.nStar - stars, Player.SoldierList.Count - members, Player.PXList[position].nCount);
        Assert.Equal(position == 12 ? (10, 0, 1) : (0, 1, 1), paid);
        Assert.Contains(_world.Ads.Calls, c => c.StartsWith("ShowRewardedVideo", StringComparison.Ordinal));
        _world.Restart();
        Assert.Equal(paid, (Player.nStar - stars, Player.SoldierList.Count - members, Player.PXList[position].nCount));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_reported_after_its_time_out_with_its_window_still_open_pays_once(bool fromHud)
    {
        // The HUD's ad-for-stars button and the shop's row 12 ask for the same item's video, and both hand over
        // what pays it without them; the window still open pays it itself.
        var stars = Player.nStar;
        if (fromHud)
        {
            _world.Ads.HoldAnswers = true;
            UIManager.Instance!.MainUI!.BTN_Ad!.PerformClick();
        }
        else
        {
            var row = PopUpManager.ExecutePopUp(PopUpType.SHOP)!.GetComponentInChildren<UIPXSlotManager>()!.cPXSlotList[12];
            _world.Run(0.5f);
            _world.Ads.HoldAnswers = true;
            row.BTN_Buy!.PerformClick();
        }
        WatchedUnreported();

        Report();
        _world.Run(1f);

        Assert.Equal((10, 1), (Player.nStar - stars, Player.PXList[12].nCount));
    }

    [Theory]
    [InlineData("lab")]
    [InlineData("pet")]
    public void A_video_of_the_px_screen_reported_after_the_screen_is_gone_pays_its_buff_or_stars(string what)
    {
        UIManager.Instance!.NextUI(UIType.PX, UIType.NONE);
        _world.Run(0.5f);
        var screen = UIManager.Instance.GetUI(UIType.PX).GameObject;
        var px = screen.GetComponentInChildren<UIPXMain>(true)!;
        var stars = Player.nStar;
        _world.Ads.HoldAnswers = true;
        if (what == "lab")
        {
            px.Click_Lap();
        }
        else
        {
            screen.GetComponentInChildren<PetAni>(true)!.CheckButton();
        }
        WatchedUnreported();
        Engine.DestroyImmediate(screen);

        Report();

        if (what == "lab")
        {
            Assert.True(Player.PXList[UIPXMain.PX_LAB].bBuff);
        }
        else
        {
            Assert.InRange(Player.nStar - stars, 20, 30);
            Assert.False(Player.PetList.Single(p => p.eType == UIType.PX).bBonus);
        }
        _world.Restart();
        Assert.Equal(what == "lab", Player.PXList[UIPXMain.PX_LAB].bBuff);
    }

    [Fact]
    public void A_late_recruit_video_with_the_barracks_filled_meanwhile_says_so_pays_nothing_and_leaves_the_row_to_watch_again()
    {
        var members = Player.SoldierList.Count;
        WatchedAndLeft(PopUpType.ADDSOLDIER, 2);
        Player.nMaxSoldier = members;

        Report();
        _world.Run(1f);

        Assert.Equal(PlayerInfo.SOLDIER_FULL_TITLE, Assert.IsType<PopUpMessage>(PopUpManager.Top).TXT_Title!.Text);
        Assert.Equal((members, 0, false), (Player.SoldierList.Count, Player.PXList[2].nCount, Player.PXList[2].bWait));
    }

    [Fact]
    public void A_late_lab_video_reported_while_a_buff_runs_starts_the_buff_again_from_the_report_and_counts_once()
    {
        UIManager.Instance!.NextUI(UIType.PX, UIType.NONE);
        _world.Run(0.5f);
        var screen = UIManager.Instance.GetUI(UIType.PX).GameObject;
        _world.Ads.HoldAnswers = true;
        screen.GetComponentInChildren<UIPXMain>(true)!.Click_Lap();
        WatchedUnreported();
        Engine.DestroyImmediate(screen);
        var lab = Player.PXList[UIPXMain.PX_LAB];
        (lab.bBuff, lab.tBuffStartTime) = (true, GameClock.Now.AddMinutes(-1));

        Report();

        Assert.Equal((true, GameClock.Now, 1), (lab.bBuff, lab.tBuffStartTime, lab.nCount));
        _world.Restart();
        lab = Player.PXList[UIPXMain.PX_LAB];
        Assert.Equal((true, 1), (lab.bBuff, lab.nCount));
    }
}
