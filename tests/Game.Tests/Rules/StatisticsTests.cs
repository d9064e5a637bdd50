/*
 * Covers StatsInfo.CheckAchievement, which raises a counter or a best value, saves the statistics
 * record and reports some milestones to the games service. The constructors create a temporary
 * folder and a scripted games service, hand the service to the base world and then start the game.
 * Tests set the fields directly, make one or more calls, and then read the fields, the number of
 * writes to the statistics key, or the service's call log.
 */
using Game;

namespace Game.Tests.Rules;

public sealed class StatisticsTests : RulesFixture
{
    private static readonly string StatsKey = RecordManager.StorageKey("SaveLoaderSTATS");

    private readonly string _gamesFolder;
    private readonly Platform.ScriptedGamesService _games;

    /// <summary>
    /// The folder and the service have to exist before the base constructor runs, so each
    /// constructor in the chain makes one and passes it on.
    /// </summary>
    public StatisticsTests()
        : this(Directory.CreateTempSubdirectory("rules-games-").FullName)
    {
    }

    private StatisticsTests(string gamesFolder)
        : this(gamesFolder, new Platform.ScriptedGamesService(gamesFolder, "Player1", []))
    {
    }

    private StatisticsTests(string gamesFolder, Platform.ScriptedGamesService games)
        : base(games: games)
    {
        (_gamesFolder, _games) = (gamesFolder, games);
        StartGame();
    }

    /// <summary>
    /// The world goes first because the service it holds works in this folder; only then is the
    /// folder deleted.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_gamesFolder, recursive: true);
    }

    private StatsInfo Stats => Player.cStatsInfo;

    /// <summary>
    /// Counts each write of the statistics key and ignores other records, so a test can tell one
    /// save from two.
    /// </summary>
    private int StatsWrites => Prefs.Written.Count(k => k == StatsKey);

    /// <summary>
    /// A best value is saved only when it rises: against a stored 100, both 99 and an equal 100
    /// write nothing. 5,000,000,000 is beyond a uint and stops at 4,294,967,295. The row with -7
    /// guards the comparison, since cast to uint it would become a huge number and pass as a new
    /// best.
    /// </summary>
    [Theory]
    [InlineData(AchievementType.ATTACK, 500L, 500u, 1)]
    [InlineData(AchievementType.ATTACK, 100L, 100u, 0)]
    [InlineData(AchievementType.ATTACK, 99L, 100u, 0)]
    [InlineData(AchievementType.ATTACK, 5_000_000_000L, uint.MaxValue, 1)]
    [InlineData(AchievementType.REWARD, 101L, 101u, 1)]
    [InlineData(AchievementType.REWARD, -7L, 100u, 0)]
    public void Best_values_rise_only_above_the_stored_best_and_stop_at_the_fields_maximum(AchievementType kind, long value, uint best, int writes)
    {
        Stats.nBestAttack = 100;
        Stats.nBestCoinReward = 100;
        Stats.CheckAchievement(kind, value);
        Assert.Equal(best, kind == AchievementType.ATTACK ? Stats.nBestAttack : Stats.nBestCoinReward);
        Assert.Equal(writes, StatsWrites);
    }

    [Theory]
    [InlineData(AchievementType.GENERAL)]
    [InlineData(AchievementType.SOLDIER)]
    [InlineData(AchievementType.NONCOM)]
    [InlineData(AchievementType.OFFICER)]
    public void A_recruit_counts_in_its_grade_and_the_total_strength(AchievementType kind)
    {
        Stats.CheckAchievement(kind, 0);
        Assert.Equal(1u, Stats.nTotalStrength);
        // Comparing all four counters at once also shows that the other three stayed at zero.
        Assert.Equal(
            (kind == AchievementType.SOLDIER ? 1u : 0u, kind == AchievementType.NONCOM ? 1u : 0u, kind == AchievementType.OFFICER ? 1u : 0u, kind == AchievementType.GENERAL ? 1u : 0u),
            (Stats.nTotalSoldier, Stats.nTotalNoncom, Stats.nTotalOfficer, Stats.nTotalGeneral));
        Assert.Equal(1, StatsWrites);
    }

    [Fact]
    public void Mission_medal_and_promotion_kinds_raise_their_own_counter_and_save()
    {
        AchievementType[] kinds =
        [
            AchievementType.ERRAND, AchievementType.WORK, AchievementType.TRAINNING, AchievementType.TACTIC, AchievementType.MEDAL,
            AchievementType.PROMOTION_NONCOM, AchievementType.PROMOTION_OFFICER, AchievementType.PROMOTION_GENERAL,
        ];
        foreach (var kind in kinds)
        {
            Stats.CheckAchievement(kind, 0);
        }
        // nErrandCount is a ulong and the other counters are uint, so it is compared apart from
        // the list.
        Assert.Equal(1ul, Stats.nErrandCount);
        Assert.Equal<uint>(
            [1, 1, 1, 1, 1, 1, 1],
            [Stats.nWorkCount, Stats.nTrainningCount, Stats.nTacticCount, Stats.nTotalMedal, Stats.nPromotionNoncomCount, Stats.nPromotionOfficerCount, Stats.nPromotionGeneralCount]);
        // Promotions move a member who has already been counted, so they must leave the total
        // strength alone.
        Assert.Equal(0u, Stats.nTotalStrength);
        Assert.Equal(kinds.Length, StatsWrites);
    }

    /// <summary>
    /// The save does not depend on a counter having changed, unlike the best values, which skip it.
    /// </summary>
    [Theory]
    [InlineData(AchievementType.STRENGTH)]
    [InlineData(AchievementType.PROMOTION_SOLDIER)]
    [InlineData(AchievementType.NONE)]
    public void Kinds_without_a_counter_change_nothing_but_still_save(AchievementType kind)
    {
        Stats.CheckAchievement(kind, 0);
        Assert.Equal(0u, Stats.nTotalStrength + Stats.nTotalMedal + Stats.nWorkCount);
        Assert.Equal(1, StatsWrites);
    }

    /// <summary>
    /// Adding one to a full unsigned field would normally wrap to 0 and lose the whole count.
    /// </summary>
    [Fact]
    public void A_full_counter_stays_at_its_maximum()
    {
        Stats.nWorkCount = uint.MaxValue;
        Stats.nErrandCount = ulong.MaxValue;
        Stats.CheckAchievement(AchievementType.WORK, 0);
        Stats.CheckAchievement(AchievementType.ERRAND, 0);
        Assert.Equal(uint.MaxValue, Stats.nWorkCount);
        Assert.Equal(ulong.MaxValue, Stats.nErrandCount);
    }

    /// <summary>
    /// The gate stops the write only: the counter still goes from 0 to 1 in memory.
    /// </summary>
    [Fact]
    public void Nothing_is_written_once_a_cloud_restore_holds_the_gate()
    {
        Records.bDownload = true;
        Stats.CheckAchievement(AchievementType.WORK, 0);
        Assert.Equal(1u, Stats.nWorkCount);
        Assert.Equal(0, StatsWrites);
    }

    /// <summary>
    /// The report is tied to reaching the exact number. From 99 the errand count becomes 100 and
    /// reports; from 98 it becomes 99 and from 100 it becomes 101, and neither does. For the
    /// general's promotion that number is 1.
    /// </summary>
    [Theory]
    [InlineData(AchievementType.ERRAND, 98, false)]
    [InlineData(AchievementType.ERRAND, 99, true)]
    [InlineData(AchievementType.ERRAND, 100, false)]
    [InlineData(AchievementType.TACTIC, 99, true)]
    [InlineData(AchievementType.PROMOTION_GENERAL, 0, true)]
    [InlineData(AchievementType.PROMOTION_GENERAL, 1, false)]
    public void Only_the_hundredth_mission_and_the_first_promotion_report_their_achievement(AchievementType kind, int before, bool reported)
    {
        var social = Managers.AddComponent<SocialManager>();
        (social.AchievementErrand, social.AchievementTactic, social.AchievementGeneral) = ("ach.errand", "ach.tactic", "ach.general");
        // Sign-in answers only after frames have run, so the ticks must come before the calls that
        // may report.
        social.Authenticate(null);
        Tick(2);
        Stats.nErrandCount = (ulong)before;
        Stats.nTacticCount = (uint)before;
        Stats.nPromotionGeneralCount = (uint)before;
        // Recruiting a general is not a promotion. If it reported too, the count below would be
        // one too high in each row.
        Stats.CheckAchievement(AchievementType.GENERAL, 0);

        Stats.CheckAchievement(kind, 0);
        Tick();

        // The log is filtered by name, so other calls to the service do not disturb the count.
        var reports = _games.Calls.Where(c => c.StartsWith("ReportProgress", StringComparison.Ordinal)).ToList();
        Assert.Equal(reported ? 1 : 0, reports.Count);
    }
}
