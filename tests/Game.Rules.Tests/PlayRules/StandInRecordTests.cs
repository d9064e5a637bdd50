using Game;
using Platform;

namespace Game.Tests.PlayRules;

/// <summary>
/// A base or unlock record that cannot be read keeps its default in play, and that default stands in for it: a write
/// of the whole group (leaving the settings window, a feature opening) leaves what is stored, and only the player's
/// own action on that record replaces it.
/// </summary>
public sealed class StandInRecordTests : IDisposable
{
    private const string Damage = "not a value";

    private readonly PlayWorld _world = PlayWorld.Start(screens: true);

    public void Dispose() => _world.Dispose();

    private static string BaseRecord(SaveCategory c) => SC.SAVE_KEY + nameof(SaveType.BASE) + c;

    private static string UnLockRecord(UnLockType t) => SC.SAVE_KEY + nameof(SaveType.UNLOCK) + ((int)t).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static TheoryData<SaveCategory> BaseRecords()
    {
        var data = new TheoryData<SaveCategory>();
        for (var c = SaveCategory.BGM; c <= SaveCategory.NOADS; c++)
        {
            if (c != SaveCategory.TOMORROWTIME)
            {
                data.Add(c);
            }
        }
        return data;
    }

    /// <summary>Stores damage under the record and starts again on the store, so the load reads it as damage.</summary>
    private void Damaged(string record)
    {
        RecordManager.SaveInfo(record, Damage);
        _world.RestartAt(PlayWorld.Morning.AddHours(1));
        _world.Tick(2);
        Assert.True(Engine.DevConsole.Contains(record));
        Assert.Equal(Damage, PlayWorld.Stored(record));
    }

    private void LeaveTheSettingsWindow(Action? inside = null)
    {
        Assert.IsType<PopUpOption>(PopUpManager.ExecutePopUp(PopUpType.OPTION));
        _world.Tick(40);
        inside?.Invoke();
        InputState.PressBack();
        _world.Tick(40);
        Assert.DoesNotContain(PopUpManager.cStack, p => p.IsAlive && p is PopUpOption);
    }

    [Theory]
    [MemberData(nameof(BaseRecords))]
    public void Leaving_the_settings_window_leaves_a_damaged_base_record_as_stored_until_the_game_writes_that_record(SaveCategory c)
    {
        Damaged(BaseRecord(c));

        LeaveTheSettingsWindow();
        _world.Restart();
        _world.Tick(2);
        LeaveTheSettingsWindow();
        Assert.Equal(Damage, PlayWorld.Stored(BaseRecord(c)));

        // What a purchase, a pay or a switch of the player writes: that record alone, with the value in play.
        RecordManager.Instance!.Save_Base(c, false, false);
        Assert.NotEqual(Damage, PlayWorld.Stored(BaseRecord(c)));
    }

    [Theory]
    [InlineData(SaveCategory.BGM)]
    [InlineData(SaveCategory.SNEF)]
    [InlineData(SaveCategory.ALERT)]
    public void A_switch_the_player_sets_in_the_settings_window_is_stored_over_its_damaged_record(SaveCategory c)
    {
        Damaged(BaseRecord(c));
        var option = (PopUpOption?)null;

        LeaveTheSettingsWindow(() =>
        {
            option = (PopUpOption)PopUpManager.Top!;
            Action press = c switch
            {
                SaveCategory.BGM => option.BGM,
                SaveCategory.SNEF => option.SNEF,
                _ => option.Alert,
            };
            press();
        });

        var p = _world.Player;
        var shown = c switch
        {
            SaveCategory.BGM => p.bBGM,
            SaveCategory.SNEF => p.bSNEF,
            _ => p.bAlert,
        };
        Assert.Equal(RecordText.Bool(shown), PlayWorld.Stored(BaseRecord(c)));
    }

    [Fact]
    public void A_feature_that_opens_leaves_a_damaged_unlock_record_as_stored_and_one_that_opens_replaces_its_own()
    {
        Damaged(UnLockRecord(UnLockType.MEDAL));
        Damaged(UnLockRecord(UnLockType.PX));
        var p = _world.Player;
        Assert.False(p.dicUnLock[UnLockType.PX]);

        p.dicUnLock[UnLockType.PX] = true;
        RecordManager.Instance!.Save_UnLock(false);

        Assert.Equal(Damage, PlayWorld.Stored(UnLockRecord(UnLockType.MEDAL)));
        Assert.Equal(RecordText.Bool(true), PlayWorld.Stored(UnLockRecord(UnLockType.PX)));
    }
}
