/*
 * Exercises Util.OpenPXCheck, which decides from the shop table, the player's PX entries, the
 * clock and the ads service whether a badge is due. The constructor builds thirteen entries with
 * nothing left today, and each test then opens up one or two of them. The check also writes to the
 * entries: it clears bWait once a wait is over, so some tests read the entry again after the call.
 */
using Game;
using Platform;

namespace Game.Tests.Rules;

public sealed class PxBadgeTests : RulesFixture
{
    private static readonly DateTime Now = new(2026, 12, 18, 9, 0, 0);
    private readonly ScriptedAdsService _ads;

    /// <summary>
    /// The chained private constructor lets one ads object reach both the base world and _ads, so a
    /// test can switch RewardedReady while the world is running.
    /// </summary>
    public PxBadgeTests()
        : this(new ScriptedAdsService { RewardedReady = false })
    {
    }

    private PxBadgeTests(ScriptedAdsService ads)
        : base(ads: ads)
    {
        _ads = ads;
        StartGame();
        Managers.AddComponent<AdsManager>();
        SetNow(Now);
        Tables.cTableShopList = [];
        Player.PXList.Clear();
        for (var id = 1; id <= 13; id++)
        {
            Tables.cTableShopList.Add(new Table_Shop { nId = id, nWaitTime = 600 });
            // Nothing is left today unless a test says so.
            Player.PXList.Add(new PXInfo { nIndex = id, nCount = 1, nLimit = 1, tWaitTime = Now, bWait = true });
        }
        Player.nGuildGrade = 1;
    }

    /// <summary>
    /// Takes a list position, not an id: Item(2) is the entry with nIndex 3, and Item(12) the one
    /// with nIndex 13.
    /// </summary>
    private PXInfo Item(int position) => Player.PXList[position];

    [Fact]
    public void Nothing_left_today_shows_no_badge()
        => Assert.False(Util.OpenPXCheck());

    /// <summary>
    /// The wait is 600 seconds and its end is inclusive: 599 leaves bWait set, 600 clears it.
    /// </summary>
    [Theory]
    [InlineData(599, false)]
    [InlineData(600, true)]
    public void The_free_recruit_raises_the_badge_once_its_wait_is_over(int secondsWaited, bool badge)
    {
        Item(2).nCount = 0;
        Item(2).tWaitTime = Now.AddSeconds(-secondsWaited);
        Assert.Equal(badge, Util.OpenPXCheck());
        Assert.Equal(!badge, Item(2).bWait);
    }

    [Fact]
    public void The_video_item_counts_only_while_a_video_is_ready()
    {
        Item(12).nCount = 0;
        Item(12).tWaitTime = Now.AddHours(-1);
        Assert.False(Util.OpenPXCheck());
        _ads.RewardedReady = true;
        Assert.True(Util.OpenPXCheck());
        Assert.False(Item(12).bWait);
    }

    [Fact]
    public void An_item_without_a_daily_limit_never_raises_the_badge()
    {
        Item(2).nCount = 0;
        Item(2).nLimit = 0;
        Item(2).tWaitTime = Now.AddHours(-1);
        Item(0).nCount = 0;
        Item(0).nLimit = 0;
        Assert.False(Util.OpenPXCheck());
    }

    /// <summary>
    /// The last two rows keep the roulette at 1 spin under guild grade 1, so position 1 cannot
    /// raise the badge itself.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1, true)]
    [InlineData(true, 0, 1, false)]
    [InlineData(true, 1, 1, false)]
    public void A_lab_buff_left_counts_only_while_no_buff_runs(bool running, int buffCount, int rouletteCount, bool badge)
    {
        Item(0).bBuff = running;
        Item(0).nCount = buffCount;
        Item(1).nCount = rouletteCount;
        Assert.Equal(badge, Util.OpenPXCheck());
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(3, 2, true)]
    public void A_roulette_spin_is_left_while_the_days_spins_are_below_the_guild_grade(int grade, int spins, bool badge)
    {
        Player.nGuildGrade = grade;
        Item(0).bBuff = true;
        Item(1).nCount = spins;
        Assert.Equal(badge, Util.OpenPXCheck());
    }
}
