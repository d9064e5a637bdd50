/*
 * Checks what UpdateDefaultSlotReward pays for a finished mission: coins or stars, the kind's
 * statistic, the book entry and the guild-full message. The tests hand a slot and a field straight
 * to that method, with no roll, reward button or result window before it, so the sums asserted
 * come from the payment step alone. xUnit builds a new instance for each test case, so balances
 * and counts start afresh in a PlayWorld of its own.
 */
using Game;
using Platform;

namespace Game.Tests.PlayRules;

public sealed class RewardTests : IDisposable
{
    private readonly PlayWorld _world = PlayWorld.Start();

    public void Dispose() => _world.Dispose();

    private static Table_Field Field(int nId) => TableManager.Instance!.GetField(nId)!;

    /// <summary>
    /// Puts slot 1 of the kind on its result by hand, with no crew and no time passing, leaving the
    /// mission row as the test's choice.
    /// </summary>
    private SlotInfo Finished(MissionType eType, int nMission)
    {
        var slot = _world.Slot(eType, 1);
        slot.nMissionIndex = nMission;
        slot.eProgressType = ProgressType.RESULT;
        return slot;
    }

    [Fact]
    public void A_coin_reward_is_multiplied_by_the_field_and_its_first_completion_opens_the_book_entry()
    {
        _world.Player.UpdateDefaultSlotReward(Finished(MissionType.WORK, 1), Field(2));

        Assert.Equal(300, _world.Player.uCoin);
        Assert.Equal(1u, _world.Player.cStatsInfo.nWorkCount);
        Assert.Equal(ReceiveState.RECEPTIABLE, _world.Player.cLibraryInfo.WorkIndexList[0].eReceiveState);
        Assert.NotNull(PlayWorld.Stored("SaveLoaderLIBRARYWORK0"));
    }

    [Fact]
    public void The_coin_medal_of_the_kind_adds_its_percentage_after_the_field_multiplier()
    {
        // An ability of 20,000 works out as 20% here, taken from the 300 the field has already
        // multiplied: 60 more.
        _world.Player.MedalList.Add(new MedalInfo { eMedalType = MedalType.WORK_COIN, nIndex = 5, nFirstAbility = 20_000 });

        _world.Player.UpdateDefaultSlotReward(Finished(MissionType.WORK, 1), Field(2));

        Assert.Equal(300 + 60, _world.Player.uCoin);
    }

    [Fact]
    public void A_star_reward_is_not_multiplied_by_the_field()
    {
        _world.Player.UpdateDefaultSlotReward(Finished(MissionType.TRAINING, 1), Field(62));

        Assert.Equal(155, _world.Player.nStar);
        Assert.Equal(1u, _world.Player.cStatsInfo.nTrainningCount);
    }

    // The success window added the member; the payment adds nobody, and tells the player when the guild is full.
    [Theory]
    [InlineData(50, false)]
    [InlineData(4, false)]
    [InlineData(3, true)]
    public void A_member_reward_already_added_by_the_success_window_adds_nobody_and_says_when_the_guild_is_full(int nPlaces, bool bFull)
    {
        // The world starts with three members, so 4 places leave one free and 3 are exactly full,
        // which already brings the message.
        _world.Player.nMaxSoldier = nPlaces;

        _world.Player.UpdateDefaultSlotReward(Finished(MissionType.PLAN, 2), Field(121));

        Assert.Equal(3, _world.Player.SoldierList.Count);
        Assert.Equal(bFull, PlayWorld.TopPopUp() is PopUpMessage);
        Assert.Equal(1u, _world.Player.cStatsInfo.nTacticCount);
    }

    [Fact]
    public void An_errand_slot_or_an_unknown_mission_pays_nothing_and_logs_the_error()
    {
        _world.Player.UpdateDefaultSlotReward(_world.Slot(MissionType.ERRAND, 1), Field(1));
        // Mission 99 pays no coins, yet the work count below still reaches 1.
        _world.Player.UpdateDefaultSlotReward(Finished(MissionType.WORK, 99), Field(1));

        Assert.True(Engine.DevConsole.Contains("error reward"));
        Assert.Equal(0, _world.Player.uCoin);
        Assert.Equal(1u, _world.Player.cStatsInfo.nWorkCount);
    }
}
