/*
 * Checks the milestone bar on its errand entry: counting completions, drawing the next row by
 * weight, paying the reward and recovering from a bad row index. UpdateMiddleComplete counts, and
 * ReceiveReward_MiddleComplete pays, draws the next row and resets the count. Draws are fixed by
 * queueing the roll before the call.
 */
using Game;
using Platform;

namespace Game.Tests.PlayRules;

public sealed class MilestoneTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on each use, so after a restart it gives the entry of the newly loaded player.
    /// </summary>
    private MiddleComplete Errands => _world.Player.dicMiddleComplete[MissionType.ERRAND];

    [Fact]
    public void Completions_count_up_to_the_target_and_stay_there_across_a_restart()
    {
        // Row 2 has a target of 3, so the fourth completion below must not count.
        Errands.nTableIndex = 2;
        for (var i = 0; i < 4; i++)
        {
            _world.Player.UpdateMiddleComplete(MissionType.ERRAND);
        }

        Assert.Equal(3, Errands.nCompleteNumber);
        _world.Restart();
        Assert.Equal(3, Errands.nCompleteNumber);
    }

    /// <summary>
    /// The rolls run from 1 to 100 over weights of 50, 30 and 20, and each pair of cases sits on
    /// the edges of one row's share.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(50, 1)]
    [InlineData(51, 2)]
    [InlineData(80, 2)]
    [InlineData(81, 3)]
    [InlineData(100, 3)]
    public void The_next_milestone_is_drawn_by_weight(int nRoll, int nRow)
    {
        _world.Random.QueueInts(nRoll);

        Assert.Equal(nRow, _world.Player.GetMCRandomIndex(TableManager.Instance!.cTableMC[MissionType.ERRAND]));
    }

    [Fact]
    public void A_draw_with_nothing_to_draw_gives_zero()
    {
        Assert.Equal(0, _world.Player.GetMCRandomIndex([]));
        // A row without a weight can't be drawn, so a table holding just that row gives 0, like an
        // empty one.
        Assert.Equal(0, _world.Player.GetMCRandomIndex([new Table_Middle_Complete { nId = 1 }]));
    }

    [Fact]
    public void A_coin_milestone_pays_per_member_without_the_medal_bonus_and_starts_the_next_at_zero()
    {
        Errands.nCompleteNumber = 1;
        // 60 falls in 51 to 80, so the next row is 2.
        _world.Random.QueueInts(60);

        _world.Player.ReceiveReward_MiddleComplete(MissionType.ERRAND);

        Assert.Equal(100 * 2 * 3, _world.Player.uCoin);
        Assert.Equal((2, 0), (Errands.nTableIndex, Errands.nCompleteNumber));
        Assert.True(Engine.DevConsole.Contains("COIN _ 100"));
        _world.Restart();
        Assert.Equal((2, 0), (Errands.nTableIndex, Errands.nCompleteNumber));
    }

    /// <summary>
    /// With three members, 50 places leave plenty of room, 4 leave one and 3 leave none; the
    /// milestone recruit joins even a full guild.
    /// </summary>
    [Theory]
    [InlineData(50)]
    [InlineData(4)]
    [InlineData(3)]
    public void A_recruit_milestone_adds_exactly_one_member_whatever_the_places_and_shows_it(int nPlaces)
    {
        _world.Player.nMaxSoldier = nPlaces;
        Errands.nTableIndex = 3;

        _world.Player.ReceiveReward_MiddleComplete(MissionType.ERRAND);

        Assert.Equal(4, _world.Player.SoldierList.Count);
        Assert.Contains(PopUpManager.cStack, w => w is PopUpMissionSuccess && w.IsAlive);
    }

    [Fact]
    public void A_stored_milestone_row_outside_the_table_is_logged_and_counted_on_the_first_row()
    {
        Errands.nTableIndex = 9;

        _world.Player.UpdateMiddleComplete(MissionType.ERRAND);

        Assert.True(Engine.DevConsole.Contains("milestone row outside its table"));
        Assert.Equal((1, 1), (Errands.nTableIndex, Errands.nCompleteNumber));
    }
}
