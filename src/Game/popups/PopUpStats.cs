/*
 * Shows two columns of text, fixed names on one side and figures on the other, matched by line
 * position alone. StartDirection writes the names and then calls SetInfo, which reads the player's
 * statistics, library and medals and builds the whole value column as one string. A line added,
 * removed or moved in one column needs the same change in the other, or every figure below it
 * stands beside the wrong name.
 */
using System.Globalization;
using System.Text;

namespace Game;

/// <summary>The statistics window: the guild's figures, one value beside each label, filled once when it opens.</summary>
public class PopUpStats : IPopUp
{
    /// <summary>
    /// Blocks of 4, 6, 7 and 6 names with a blank line between them, 26 lines in all; SetInfo
    /// writes the same 26, its double line breaks giving the blank ones.
    /// </summary>
    public const string LABELS = "업무 보상 증가\n훈장 전투력(인원당)\n[F4AD0C]누적 탭 횟수[-]\n누적 플레이 시간\n\n병력 도감 완성도\n업무 도감 완성도\n훈련 도감 완성도\n작전 도감 완성도\n전투 도감 완성도\n부대 훈장 보유\n\n거쳐간 병력\n입대한 병사\n임관한 부사관\n임관한 장교\n부사관 진급자\n장교 진급자\n[F4AD0C]장군 진급자[-]\n\n완료한 업무\n성공한 훈련\n성공한 작전\n성공한 전투\n임무 중 최고 전투력\n임무 중 최고 코인 보상";

    public Button? BTN_Exit;
    public Label? TXT_Title;
    public Label? TXT_Sub;
    public Label? TXT_Desc;

    public override void StartDirection()
    {
        SetDelegate(BTN_Exit, ExitButton);
        SetText(TXT_Title, "통계");
        SetText(TXT_Sub, LABELS);
        SetInfo();
    }

    public void ExitButton() => ClickClose(PopUpResultType.EXIT);

    public void SetInfo()
    {
        // Without a player or the utility the names stay on view and the value column is left as
        // it was.
        if (PlayerInfo.Instance is not { } player || Utility.Instance is not { } utility)
        {
            return;
        }
        var stats = player.cStatsInfo;
        var book = player.cLibraryInfo;
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append('+').Append(MedalManager.ErrandCalculate().ToString("#,0", inv)).Append("%\n");
        sb.Append('+').Append(MedalManager.AttackCalculate().ToString("#,0", inv)).Append('\n');
        sb.Append("[F4AD0C]").Append(stats.nTabCount.ToString(inv)).Append("[-]\n");
        sb.Append(utility.GetTime(stats.nTotalPlayTime)).Append("\n\n");
        // The order follows the names, whose wording differs from the enum's: WORK fills the 훈련
        // line, TRAINING the 작전 line and PLAN the 전투 line.
        foreach (var eType in (ReadOnlySpan<LibraryType>)[LibraryType.SOLDIER, LibraryType.ERRAND, LibraryType.WORK, LibraryType.TRAINING, LibraryType.PLAN])
        {
            sb.Append(book.Complete(eType)).Append("%\n");
        }
        sb.Append(player.MedalList.Count.ToString(inv)).Append("\n\n");
        foreach (var n in (ReadOnlySpan<uint>)[stats.nTotalStrength, stats.nTotalSoldier, stats.nTotalNoncom, stats.nTotalOfficer, stats.nPromotionNoncomCount, stats.nPromotionOfficerCount])
        {
            sb.Append(n.ToString(inv)).Append('\n');
        }
        sb.Append("[F4AD0C]").Append(stats.nPromotionGeneralCount.ToString(inv)).Append("[-]\n\n");
        sb.Append(utility.GetChangeCoin(stats.nErrandCount)).Append('\n');
        // The same shift as in the library block: nWorkCount stands beside 훈련, nTrainningCount
        // beside 작전 and nTacticCount beside 전투.
        sb.Append(utility.GetChangeCoin((long)stats.nWorkCount)).Append('\n');
        sb.Append(utility.GetChangeCoin((long)stats.nTrainningCount)).Append('\n');
        sb.Append(utility.GetChangeCoin((long)stats.nTacticCount)).Append('\n');
        sb.Append(stats.nBestAttack.ToString(inv)).Append('\n');
        sb.Append(utility.GetChangeCoin((long)stats.nBestCoinReward));
        SetText(TXT_Desc, sb.ToString());
    }
}
