using Game.Tests.Screens;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// The re-founding and the PX recall pressed twice in one frame pay and reset once; the back key while the
/// re-founding's message is up closes that message alone, over the errand tab the re-founding left.
/// </summary>
public sealed class DoublePressTests : IDisposable
{
    private readonly ShopWorld _world = ShopWorld.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>Opens the re-founding window from the HUD over the work list, with every troop line open to tier 10.</summary>
    private PopUpReTroops OpenRefounding(int stars)
    {
        var p = _world.Player;
        p.uCoin = 1_000_000;
        p.PurchaseDefaultSlot(MissionType.WORK, 2);
        (p.nStar, p.nHonor) = (stars, 0);
        for (var tier = 1; tier <= 10; tier++)
        {
            p.dicTroops[tier] = new() { [1] = true, [2] = true, [3] = true };
        }
        p.NoteTroopsChanged();
        RecordManager.Instance!.Save_Base(false);
        _world.Show<UIWork>(UIType.WORK);
        UIManager.Instance!.MainUI!.BTN_StageAdd!.PerformClick();
        _world.Run(0.5f);
        return ShopWorld.Top<PopUpReTroops>();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_refounding_pressed_twice_in_one_frame_pays_and_gives_its_honour_once(bool star)
    {
        var window = OpenRefounding(stars: 500);
        var button = star ? window.BTN_Re_Star! : window.BTN_Re_Free!;
        var (price, honour) = (window.nPrice, (star ? 2 : 1) * window.Honor);
        Assert.True(price > 0 && honour > 0);

        button.PerformClick();
        var once = (_world.Player.nStar, _world.Player.nHonor);
        button.PerformClick();
        Assert.Equal(once, (_world.Player.nStar, _world.Player.nHonor));
        _world.Run(0.5f);

        Assert.Equal((star ? 500 - price : 500, honour), (_world.Player.nStar, _world.Player.nHonor));
        _world.Restart();
        Assert.Equal((star ? 500 - price : 500, honour), (_world.Player.nStar, _world.Player.nHonor));
    }

    [Fact]
    public void The_back_key_while_the_refoundings_message_is_up_closes_that_message_over_the_errand_tab()
    {
        var window = OpenRefounding(stars: 0);
        var honour = window.Honor;
        window.BTN_Re_Free!.PerformClick();
        var message = ShopWorld.Top<PopUpMessage>();

        InputState.PressBack();
        _world.Run(1f);

        // Under it the re-founding's window has gone; the medal's unlock, which ten open tiers earn, may show.
        Assert.DoesNotContain(PopUpManager.cStack, w => w is PopUpMessage or PopUpReTroops);
        Assert.Equal(UIType.ERRAND, UIManager.Instance!.eNowUI);
        Assert.Equal(honour, _world.Player.nHonor);
        _world.Restart();
        Assert.Equal(honour, _world.Player.nHonor);
    }

    [Fact]
    public void A_recall_confirmed_twice_in_one_frame_pays_its_stars_once()
    {
        var p = _world.Player;
        p.nStar = 50;
        RecordManager.Instance!.Save_Base(false);
        _world.StartMission(MissionType.WORK, 1, 10, 1_000, p.SoldierList[0].nIndex);
        var panel = _world.Show<UIPX>(UIType.PX).GetComponentInChildren<UIPXMain>()!;
        _world.Run(1.1f);
        panel.BTN_Alert!.PerformClick();
        _world.Run(0.3f);
        var dialog = ShopWorld.Top<PopUpDefault>();

        dialog.BTN_Check_1!.PerformClick();
        dialog.BTN_Check_1!.PerformClick();
        _world.Run(0.3f);

        Assert.Equal(50 - UIPXMain.ALERT_PRICE, p.nStar);
        Assert.Equal(MissionType.NONE, p.SoldierList[0].cMissionInfo.eMissionType);
        _world.Restart();
        Assert.Equal(50 - UIPXMain.ALERT_PRICE, _world.Player.nStar);
    }
}
