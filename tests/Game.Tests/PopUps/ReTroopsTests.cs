/*
 * Drives the re-founding pop-up in a started guild world and checks its grant, its reset, its
 * reported event and when its two buttons are on. Each test shapes the player first, mostly
 * through OpenTiers and Grades, then opens the window and reads or clicks it. The test framework
 * builds a new instance for each case, so a case starts its own world and Dispose ends it.
 */
using Platform;

namespace Game.Tests.PopUps;

public sealed class ReTroopsTests : IDisposable
{
    private readonly ScriptedMessagingService _analytics = new();
    private readonly GuildWindowWorld _world;

    public ReTroopsTests()
    {
        _world = GuildWindowWorld.Start(messaging: _analytics);
        new GameObject("TopData").AddComponent<TopData>().bAnalyticsReady = true;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Read through the world on each access rather than stored, so after a restart it gives the
    /// player the world then holds.
    /// </summary>
    private PlayerInfo Player => _world.Player;

    /// <summary>
    /// Opens each line of tiers 1 to the given one and leaves higher tiers as they were. The flags
    /// are written straight into the dictionaries, so the player is told once at the end.
    /// </summary>
    private void OpenTiers(int tiers)
    {
        for (var tier = 1; tier <= tiers; tier++)
        {
            // The keys are copied first, so the loop does not walk the collection it is writing
            // to.
            foreach (var line in Player.dicTroops[tier].Keys.ToList())
            {
                Player.dicTroops[tier][line] = true;
            }
        }
        Player.NoteTroopsChanged();
    }

    /// <summary>
    /// Grades go out by list position: 2, 4, 3 makes soldiers 0-1 generals, 2-5 officers and 6-8
    /// noncoms. Everyone after them becomes a plain soldier, so grades the world started with
    /// cannot add to the bonus.
    /// </summary>
    private void Grades(int generals, int officers, int noncoms)
    {
        var grades = Enumerable.Repeat(SoldierGrade.GENERAL, generals)
            .Concat(Enumerable.Repeat(SoldierGrade.OFFICER, officers))
            .Concat(Enumerable.Repeat(SoldierGrade.NONCOM, noncoms)).ToList();
        while (Player.SoldierList.Count < grades.Count)
        {
            Player.AddSoldier(1);
        }
        for (var i = 0; i < Player.SoldierList.Count; i++)
        {
            Player.SoldierList[i].eGrade = i < grades.Count ? grades[i] : SoldierGrade.SOLDIER;
            Player.SoldierList[i].nLevel = 5;
        }
    }

    /// <summary>
    /// The window previews the single amount in both ways; only the grant doubles, as with 3,525
    /// shown and 7,050 given for stars. The star way also takes 100 of the 500 stars.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 10, false, "[F4AD0C]없음", "750", 750)]
    [InlineData(0, 0, 0, 10, true, "[F4AD0C]없음", "750", 1500)]
    [InlineData(2, 4, 3, 12, false, "[F4AD0C]x3", "3,525", 3525)]
    [InlineData(2, 4, 3, 12, true, "[F4AD0C]x3", "3,525", 7050)]
    public void Re_founding_grants_the_previewed_honour_or_twice_it_for_stars(int generals, int officers, int noncoms, int tiers, bool star, string generalText, string honorText, int granted)
    {
        OpenTiers(tiers);
        Grades(generals, officers, noncoms);
        Player.nStar = 500;
        var honour = Player.nHonor;
        var w = _world.Open<PopUpReTroops>(PopUpType.RE_TROOPS);
        Assert.Equal(generalText, w.TXT_GBonus_Value!.Text);
        Assert.Equal("<honor>[B8F37D]" + honorText, w.TXT_Honor_Value!.Text);
        Assert.Equal("재창단!", w.TXT_ReFree_Name!.Text);

        (star ? w.BTN_Re_Star : w.BTN_Re_Free)!.PerformClick();

        Assert.Equal(honour + granted, Player.nHonor);
        Assert.Equal(star ? 400 : 500, Player.nStar);
        var message = _world.TopMessage();
        Assert.Equal("재창단 완료", message.TXT_Title!.Text);
        // This format groups thousands, so 1500 reads "1,500". It would give an empty text for
        // zero, which no row grants.
        Assert.Equal("<honor> 획득 명예: " + granted.ToString("#,#", System.Globalization.CultureInfo.InvariantCulture) + "개", message.TXT_Info!.Text);
        Assert.False(w.Exists());
    }

    [Fact]
    public void Re_founding_resets_the_guild_keeps_its_medals_returns_to_errands_and_reports_the_event()
    {
        OpenTiers(10);
        Grades(1, 0, 0);
        // Coins, screen and soldier level all start away from their expected end values, so each
        // check below can only pass if the reset really happened.
        Player.uCoin = 9000;
        UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
        var w = _world.Open<PopUpReTroops>(PopUpType.RE_TROOPS);

        w.BTN_Re_Free!.PerformClick();

        Assert.Equal(0, Player.uCoin);
        Assert.Equal(3, Utility.Instance!.OpenTroops());
        Assert.All(Player.SoldierList, m => Assert.Equal(1, m.nLevel));
        Assert.True(UIManager.Instance.GetUI(UIType.ERRAND)!.GameObject.ActiveSelf);
        Assert.False(w.BTN_Re_Free.IsEnabled);
        Assert.False(w.BTN_Re_Star!.IsEnabled);
        Assert.Equal("재창단", Assert.Single(_analytics.Events).Name);
        // Taken after the grant and compared after a restart, which shows that the emptied purse
        // and the new honour were both saved.
        var honour = Player.nHonor;
        _world.Restart();
        Assert.Equal((0L, honour), (_world.Player.uCoin, _world.Player.nHonor));
    }

    [Fact]
    public void Below_tier_ten_on_a_line_both_ways_are_off_and_the_free_button_names_the_condition()
    {
        OpenTiers(10);
        // One closed line in tier 10 is enough to block both ways. The 500 stars cover the price
        // of 100, so a lack of stars cannot be the cause.
        Player.dicTroops[10][3] = false;
        Player.NoteTroopsChanged();
        Player.nStar = 500;
        var w = _world.Open<PopUpReTroops>(PopUpType.RE_TROOPS);
        var honour = Player.nHonor;

        w.BTN_Re_Free!.PerformClick();
        w.BTN_Re_Star!.PerformClick();

        Assert.Equal("각 부대 Lv.10\n(훈련,작전,전투)", w.TXT_ReFree_Name!.Text);
        Assert.Equal(PopUpReTroops.PLATE_OFF, w.UI_Re_Star!.SpriteName);
        Assert.Equal((honour, 500), (Player.nHonor, Player.nStar));
        Assert.Empty(_analytics.Events);
    }

    /// <summary>
    /// The two rows sit on either side of the price: 99 stars are too few and exactly 100 are
    /// enough. The free way stays on in both.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void The_star_way_is_on_only_when_the_stars_reach_the_price(int stars, bool on)
    {
        OpenTiers(10);
        Player.nStar = stars;

        var w = _world.Open<PopUpReTroops>(PopUpType.RE_TROOPS);

        Assert.Equal("100", w.TXT_ReStar_Value!.Text);
        Assert.Equal(on, w.BTN_Re_Star!.IsEnabled);
        Assert.True(w.BTN_Re_Free!.IsEnabled);
    }
}
