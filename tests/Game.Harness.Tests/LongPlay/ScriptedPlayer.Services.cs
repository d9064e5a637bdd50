using Platform;

namespace Game.Tests.LongPlay;

/// <summary>The side channels: the settings window's backup and restore, the reward-points windows, the video for stars.</summary>
internal sealed partial class ScriptedPlayer
{
    private PopUpOption OpenSettings()
        => OpenFromHud<PopUpOption>(Hud.BTN_Set) ?? throw new Breach("the settings window did not open");

    /// <summary>Backs the game up from the settings window and waits for the message that it is done.</summary>
    public void BackUp()
    {
        CloseEverything();
        var settings = OpenSettings();
        Tap(settings.BTN_Upload);
        var ask = Expect<PopUpMessage>("the backup button");
        Close(ask, ask.BTN_Check);
        var done = Expect<PopUpMessage>("the backup", 10f);
        if (done.TXT_Info?.Text != "게임을 백업하였습니다.")
        {
            throw new Breach("the backup ended with: " + done.TXT_Info?.Text);
        }
        Close(done, done.BTN_Check);
        Reached("cloud backup");
        CloseEverything();
    }

    /// <summary>Restores the backup from the settings window; dismissing the final message quits the game.</summary>
    public void Restore()
    {
        CloseEverything();
        var settings = OpenSettings();
        Tap(settings.BTN_Download);
        var ask = Expect<PopUpMessage>("the restore button");
        Close(ask, ask.BTN_Check);
        var done = Expect<PopUpMessage>("the restore", 10f);
        if (done.TXT_Title?.Text != "불러오기 완료")
        {
            throw new Breach("the restore ended with: " + done.TXT_Info?.Text);
        }
        Tap(done.BTN_Check);
        _world.RunFor(0.5f);
        Reached("cloud restore");
    }

    /// <summary>The reward-points button: the link question and page for an unlinked player, the service's window once linked.</summary>
    public bool PlayRewardPoints()
    {
        if (!CanTap(Hud.BTN_QF))
        {
            return false;
        }
        Tap(Hud.BTN_QF);
        _world.RunFor(0.6f);
        if (PopUpManager.Top is PopUpDefault { bInputPossible: true } ask)
        {
            // Not linked: yes opens the link page, where this player links the account.
            Close(ask, ask.BTN_Check_1);
            Reached("reward-points link");
            return true;
        }
        if (WaitFor<QFPopUp>(1f) is { } window)
        {
            Reached("reward-points window");
            if (Chance(0.4) && CanTap(window.btn_buy) && Player.nStar >= (int)EQF.Price_Buy)
            {
                var stars = Player.nStar;
                var granted = _world.Quillfair.Granted.Values.Sum();
                Tap(window.btn_buy);
                _world.RunFor(0.5f);
                var points = _world.Quillfair.Granted.Values.Sum() - granted;
                // Bought points cost their stars exactly when the service granted them.
                if ((points > 0) != (stars - Player.nStar == (int)EQF.Price_Buy) || stars - Player.nStar is not (0 or (int)EQF.Price_Buy))
                {
                    throw new Breach("reward points bought: " + points + " granted, " + (stars - Player.nStar) + " stars taken");
                }
                _ledger.Granted("reward points");
                Reached("reward points bought");
            }
            if (window.Exists())
            {
                Close(window, window.btn_exit);
            }
        }
        CloseEverything();
        return true;
    }

    /// <summary>The HUD's video for stars, on the offline ads stand-in that counts every video as watched.</summary>
    public bool WatchVideo()
    {
        if (!CanTap(Hud.BTN_Ad))
        {
            return false;
        }
        var stars = Player.nStar;
        // Each video of the day pays the row's stars and its step for every video watched before.
        var promised = Hud.TS is { } row && Hud.cPXInfo is { } item ? row.nRewardAmount + (row.nRewardAmountAdd * item.nCount) : throw new Breach("the video button has no row");
        Tap(Hud.BTN_Ad);
        _world.RunFor(1f);
        Settle(null);
        _ledger.Granted("video for stars", Player.nStar - stars, promised);
        Reached("rewarded video");
        return true;
    }
}
