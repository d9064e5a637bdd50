/*
 * Covers the grid of troop fields, three lines by twelve tiers, and two smaller rules: the lab
 * buff by guild grade and the daily refresh. The constructor replaces the loaded field table and
 * the player's open cells with a small known grid, and each grid test opens more cells and asks
 * the utility component what is current, next or complete.
 */
using Game;

namespace Game.Tests.Rules;

public sealed class TroopGridTests : RulesFixture
{
    private const int Tiers = 12;

    public TroopGridTests()
    {
        // The game starts first, so that the table and the cells set below replace what the start
        // put there.
        StartGame();
        Tables.cTableFieldList = [];
        Player.dicTroops.Clear();
        var id = 1;
        for (var tier = 1; tier <= Tiers; tier++)
        {
            Player.dicTroops[tier] = new Dictionary<int, bool>();
            for (var line = 1; line <= 3; line++)
            {
                Tables.cTableFieldList.Add(new Table_Field { nId = id++, nUpper = tier, nLine = line });
                Player.dicTroops[tier][line] = tier == 1;
            }
        }
        // The cells were written directly, so the player is told of the change before a test asks
        // about them.
        Player.NoteTroopsChanged();
    }

    private void OpenUpTo(int line, int tier)
    {
        for (var t = 1; t <= tier; t++)
        {
            Player.dicTroops[t][line] = true;
        }
        Player.NoteTroopsChanged();
    }

    [Fact]
    public void A_fresh_grid_stands_at_tier_1_with_tier_2_next()
    {
        var current = Util.GetSelectTroopIndex(MissionType.WORK);
        var next = Util.GetNextTroopIndex(MissionType.WORK);
        Assert.Equal((1, 1), (current!.nUpper, current.nLine));
        Assert.Equal((2, 1), (next!.nUpper, next.nLine));
        Assert.Null(Util.GetSelectTroopIndex(MissionType.ERRAND));
        Assert.Null(Util.GetNextTroopIndex(MissionType.NONE));
        Assert.Equal(3, Util.OpenTroops());
    }

    [Fact]
    public void Opening_the_next_field_opens_the_cell_above_on_the_kinds_line()
    {
        Util.SetNextTroop(MissionType.TRAINING);
        Assert.True(Player.dicTroops[2][2]);
        Assert.False(Player.dicTroops[2][1]);
        Assert.Equal(2, Util.GetSelectTroopIndex(MissionType.TRAINING)!.nUpper);
        Assert.Equal(4, Util.OpenTroops());
    }

    [Fact]
    public void A_line_open_to_the_top_tier_has_no_next_field()
    {
        OpenUpTo(3, Tiers);
        Assert.Null(Util.GetNextTroopIndex(MissionType.PLAN));
        Util.SetNextTroop(MissionType.PLAN);
        Assert.Equal(Tiers + 2, Util.OpenTroops());
    }

    /// <summary>
    /// The lowest line decides, not the total: 12, 12 and 9 make 33 open cells and fail, while 10,
    /// 10 and 10 make 30 and pass.
    /// </summary>
    [Theory]
    [InlineData(12, 12, 9, false)]
    [InlineData(10, 10, 10, true)]
    [InlineData(9, 12, 12, false)]
    public void Every_line_needs_ten_open_tiers(int line1, int line2, int line3, bool check)
    {
        OpenUpTo(1, line1);
        OpenUpTo(2, line2);
        OpenUpTo(3, line3);
        Assert.Equal(check, Util.OpenCheck());
    }

    /// <summary>
    /// Grades outside 1 to 5 give 0 for both the time and the factor.
    /// </summary>
    [Theory]
    [InlineData(1, 300, 2)]
    [InlineData(2, 480, 2)]
    [InlineData(3, 600, 2)]
    [InlineData(4, 900, 3)]
    [InlineData(5, 1200, 3)]
    [InlineData(0, 0, 0)]
    [InlineData(6, 0, 0)]
    public void The_lab_buff_lasts_and_multiplies_by_guild_grade(int grade, int seconds, int factor)
    {
        Assert.Equal(seconds, Util.UpgradeTime(grade));
        Assert.Equal(factor, Util.UpgradePower(grade));
    }

    /// <summary>
    /// The whole date counts: 2 January is due although its month and day numbers are below those
    /// of 31 December. The exact second is due, the one before it is not.
    /// </summary>
    [Theory]
    [InlineData("2027-01-02 07:00:00", true)]
    [InlineData("2026-12-31 06:00:00", true)]
    [InlineData("2026-12-31 05:59:59", false)]
    public void The_daily_refresh_is_due_from_its_time_on(string now, bool due)
    {
        SetNow(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(due, Util.TimeCheck(new DateTime(2026, 12, 31, 6, 0, 0)));
    }
}
