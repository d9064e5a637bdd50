using System.Globalization;

namespace Game.Tests.LongPlay;

/// <summary>
/// The counters a player can see held to what the player played: a mission's result moves the milestone bar,
/// the book and the statistics by one success or not at all, a milestone taken starts the next bar at nothing,
/// and the bar and a medal's row read what their figures say.
/// </summary>
internal sealed partial class ScriptedPlayer
{
    /// <summary>What one mission kind's counters stood at: the milestone bar, the kind's count of successes, the mission's book entry.</summary>
    private readonly record struct MissionCounters(int Milestone, int MilestoneId, int Target, ulong Successes, ReceiveState? Book);

    private static MissionCounters Counters(MissionType kind, int missionId)
    {
        var p = Player;
        var progress = p.dicMiddleComplete[kind];
        var row = TableManager.Instance!.cTableMC[kind].Find(r => r.nId == progress.nTableIndex)
            ?? throw new Breach("the " + kind + " milestone " + progress.nTableIndex + " is not in its table");
        var stats = p.cStatsInfo;
        var (successes, book) = kind switch
        {
            MissionType.WORK => (stats.nWorkCount, p.cLibraryInfo.WorkIndexList),
            MissionType.TRAINING => (stats.nTrainningCount, p.cLibraryInfo.TrainningIndexList),
            MissionType.PLAN => ((ulong)stats.nTacticCount, p.cLibraryInfo.TacticIndexList),
            _ => (stats.nErrandCount, p.cLibraryInfo.ErrandIndexList),
        };
        return new MissionCounters(progress.nCompleteNumber, progress.nTableIndex, row.nCompleteNumber, successes,
            book.Find(e => e.nIndex == missionId)?.eReceiveState);
    }

    /// <summary>After a mission's result: a success moves each counter by one (the bar no further than its target), a failure none.</summary>
    private void HoldCounters(MissionType kind, int missionId, MissionCounters before, bool success)
    {
        var after = Counters(kind, missionId);
        var expected = success
            ? before with
            {
                Milestone = Math.Min(before.Milestone + 1, before.Target),
                Successes = before.Successes + 1,
                Book = before.Book == ReceiveState.NONE ? ReceiveState.RECEPTIABLE : before.Book,
            }
            : before;
        if (after != expected)
        {
            throw new Breach("after a " + (success ? "successful" : "failed") + " " + kind + " mission " + missionId + " the counters read " + after
                + " where the play makes them " + expected);
        }
        ReadTheBar(kind);
    }

    /// <summary>The kind's milestone bar on the shown screen reads its count and its target.</summary>
    private void ReadTheBar(MissionType kind)
    {
        _world.Tick();
        var bar = UIManager.Instance!.GetUI(UIManager.Instance.eNowUI).GameObject.GetComponentInChildren<UIMiddleComplete>();
        if (bar?.TXT_MC_State is not { IsActiveAndEnabled: true } label)
        {
            return;
        }
        var now = Counters(kind, 0);
        var shown = "(" + now.Milestone.ToString(CultureInfo.InvariantCulture) + "/" + now.Target.ToString(CultureInfo.InvariantCulture) + ")";
        if (label.Text != shown)
        {
            throw new Breach("the " + kind + " milestone bar reads " + label.Text + " where its count and target are " + shown);
        }
    }

    /// <summary>A medal's row reads the medal's name and level and its two bonus lines at that level, from the medal table.</summary>
    private static void ReadTheMedal(UIMedalSlot row)
    {
        var medal = row.cMedalInfo;
        var t = TableManager.Instance!.GetMedal(medal.nIndex) ?? throw new Breach("medal " + medal.nIndex + " is not in its table");
        static string N(long n) => n.ToString(CultureInfo.InvariantCulture);
        var sign = t.nBonusAmount1 >= 0 ? "+" : "";
        var first = t.nBonusAttribute1 switch
        {
            1 => t.sBonusInfo1 + sign + N(t.nBonusAmount1 + ((long)medal.nLevel * t.nBonusAmountPerLevel1)) + "\n",
            2 => t.sBonusInfo1 + sign + N((t.nBonusAmount1 + (medal.nLevel * t.nBonusAmountPerLevel1)) / 1000) + "%\n",
            _ => "",
        };
        var lines = first + t.sBonusInfo2 + sign + N(t.nBonusAmount2 + ((long)medal.nLevel * t.nBonusAmountPerLevel2)) + (t.nBonusAttribute2 == 1 ? "" : "%");
        var name = t.sName + "(Lv." + N(medal.nLevel) + ")";
        if (row.TXT_Upgrade_Descript?.Text != name || row.TXT_Upgrade_Descript_Detail?.Text != lines)
        {
            throw new Breach("medal " + medal.nIndex + " at level " + medal.nLevel + " reads \"" + row.TXT_Upgrade_Descript?.Text + "\" / \""
                + row.TXT_Upgrade_Descript_Detail?.Text?.ReplaceLineEndings(" | ") + "\" where its table makes it \"" + name + "\" / \"" + lines.ReplaceLineEndings(" | ") + "\"");
        }
    }
}
