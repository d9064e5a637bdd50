using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>Each value the saved state leaves out is one that a restart does not read back, and nothing else is left out.</summary>
public sealed class LiveStateTests : IDisposable
{
    private readonly MemoryPreferences _prefs = new();

    public void Dispose() => Engine.Reset();

    public static TheoryData<string> Unsaved => ["attack with medals", "mission number of a busy member", "supported slot", "PX wait", "PX refresh moment", "time of a waiting pet bonus"];

    /// <summary>Changes the named value in memory only, as the game does.</summary>
    private static void Change(PlayerInfo p, string value)
    {
        var now = Engine.Now;
        switch (value)
        {
            case "attack with medals":
                p.SoldierList[0].nAttackFinal = 12_345;
                break;
            case "mission number of a busy member":
                p.SoldierList[0].cMissionInfo.nIndex = 77;
                break;
            case "supported slot":
                p.dicSlot[MissionType.WORK][0].eProgressType = ProgressType.PLAY;
                break;
            case "PX wait":
                p.PXList[0].bWait = true;
                p.PXList[0].tWaitTime = now.AddMinutes(-3);
                break;
            case "PX refresh moment":
                p.PXList[0].tTomorrowTime = now.AddDays(3);
                break;
            case "time of a waiting pet bonus":
                p.PetList[0].dTime = now.AddHours(-2);
                break;
            default:
                p.uCoin += 1;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Unsaved))]
    public void A_value_that_is_not_saved_is_left_out_of_the_saved_state(string value)
    {
        var p = Start();
        Change(p, value);
        var (live, saved) = (new RecordData(false).ToJson(), LiveState.Saved());

        p = Start();

        Assert.NotEqual(live, new RecordData(false).ToJson());
        Assert.Equal(saved, LiveState.Saved());
    }

    [Fact]
    public void A_saved_value_changed_without_its_save_shows_in_the_saved_state()
    {
        var p = Start();
        Change(p, "coins");
        var saved = LiveState.Saved();

        Start();

        Assert.NotEqual(saved, LiveState.Saved());
    }

    /// <summary>Starts the game on the store and reads it; the first start sets up a running, supported work slot, a member on it and a waiting pet bonus, all saved.</summary>
    private PlayerInfo Start()
    {
        var first = _prefs.Keys.Count == 0;
        var p = SaveWorld.StartGame(_prefs);
        SaveWorld.Tick();
        if (first)
        {
            var work = p.dicSlot[MissionType.WORK][0];
            work.eProgressType = ProgressType.TAB;
            work.uTraningValue = 10_000;
            work.MSTime = Engine.Now;
            work.nTotalAttack = 40;
            work.SoldierList = [p.SoldierList[0].nIndex];
            p.SoldierList[0].cMissionInfo.nIndex = 1;
            p.SoldierList[0].cMissionInfo.eMissionType = MissionType.WORK;
            p.PetList[0].bBonus = true;
            SaveWorld.Records.Save(false);
        }
        return p;
    }
}
