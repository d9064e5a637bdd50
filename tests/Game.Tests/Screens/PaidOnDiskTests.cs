using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Screens;

/// <summary>
/// A shop purchase on a durable store is paid and granted in one saved step: the file holds both the moment the
/// step returns, however the rest of that frame ends (its commit failing, or the game killed there).
/// </summary>
public sealed class PaidOnDiskTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "px-paid-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly string _lostFrame = Path.Combine(Path.GetTempPath(), "px-paid-lost-" + Guid.NewGuid().ToString("N") + ".db");

    public void Dispose()
    {
        Engine.Reset();
        StoreFile.Delete(_file);
        StoreFile.Delete(_lostFrame);
    }

    [Fact]
    public void A_recruit_bought_with_coins_is_on_disk_paid_and_granted_when_the_unit_returns_though_the_rest_of_that_frame_is_lost()
    {
        int members;
        using (var world = ShopWorld.Start(storeFile: _file))
        {
            var recruit = PopUpManager.ExecutePopUp(PopUpType.ADDSOLDIER)!.GetComponentInChildren<UIPXSlotManager>()!;
            world.Run(0.3f);
            var player = world.Player;
            player.uCoin = 10_000;
            RecordManager.Instance!.Save_Base(SaveCategory.COIN, false, false);
            members = player.SoldierList.Count;
            player.nMaxSoldier = members + 1;
            world.Run(1.1f);

            var lost = FrameLostAfterUnit.Install(_lostFrame);
            // Pressed inside a frame, as a player's press is: a write beside the unit waits for the frame's commit.
            MainThread.Post(() => recruit.cPXSlotList[3].BTN_Buy!.PerformClick());
            world.Run(ShopWorld.Frame);
            lost.Remove();
            Assert.True(lost.Copied);
            Assert.Equal((5_000L, members + 1), (player.uCoin, player.SoldierList.Count));
        }

        using var again = PlayWorld.Start(storeFile: _lostFrame);
        again.Tick();

        Assert.Equal((5_000L, members + 1), (again.Player.uCoin, again.Player.SoldierList.Count));
    }
}
