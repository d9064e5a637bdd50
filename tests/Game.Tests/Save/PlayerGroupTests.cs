/*
 * Checks that a player state can be fully undone when a step fails. The tests list the state's
 * fields by reflection or by group, snapshot them as text through SaveWorld.PutBackFields, make a
 * step fail after it has changed something, and compare a second snapshot with the first. One test
 * throws inside RecordManager.RunUnit; another buys a pack in the running game while one key
 * refuses writes. Dispose resets the engine, since the tests share its static state.
 */
using System.Collections;
using System.Reflection;
using Game;
using Game.Tests.Startup;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// Every field of the player state belongs to one group of the stored state's description, and a failed priced
/// step puts back every field of the groups a step must not change, field by field, whatever the field.
/// </summary>
public sealed class PlayerGroupTests : IDisposable
{
    public void Dispose() => Engine.Reset();

    [Fact]
    public void Every_public_field_of_the_player_state_is_in_exactly_one_group()
    {
        var fields = typeof(PlayerInfo).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(static f => f.Name);
        var grouped = Enum.GetValues<PlayerGroup>().SelectMany(static g => StoredState.Fields(g)).ToList();

        // Both sides are sorted but not made distinct, so a field in two groups makes the right
        // side longer and a field in none makes it shorter.
        Assert.Equal(fields.Order(StringComparer.Ordinal), grouped.Order(StringComparer.Ordinal));
    }

    public static TheoryData<string> PutBack()
        => [.. new[] { PlayerGroup.Carried, PlayerGroup.OnDevice, PlayerGroup.WorkedOutAtStart }.SelectMany(static g => StoredState.Fields(g))];

    [Theory]
    [MemberData(nameof(PutBack))]
    public void A_failed_step_that_changed_a_field_puts_back_every_field_as_it_was(string name)
    {
        SaveWorld.StartGame(new MemoryPreferences());
        SaveWorld.Tick();
        var p = PlayerInfo.Instance!;
        var field = PlayerFields.Field(name);
        var before = SaveWorld.PutBackFields();
        var changed = false;

        var kept = RecordManager.RunUnit("test step", () =>
        {
            // Kept as text, because Change may edit the held object in place and a kept reference
            // would then be compared with itself.
            var was = RecordData.FieldText(field.GetValue(p), field.FieldType);
            Change(p, field);
            changed = was != RecordData.FieldText(field.GetValue(p), field.FieldType);
            throw new IOException("disk full");
        });

        Assert.False(kept);
        // Without this check, a change that did nothing would let the snapshot comparison pass
        // without testing the undo.
        Assert.True(changed, name + " did not change");
        Assert.Equal(before, SaveWorld.PutBackFields());
    }

    /// <summary>Changes the field in place where it holds an object (the undo must keep its identity), else sets another value.</summary>
    private static void Change(object owner, FieldInfo field)
    {
        var value = field.GetValue(owner);
        // The order of cases matters: a filled list loses its first entry, and only an empty one
        // reaches the case that adds an element. Any other object is changed through its own first
        // public field, by recursion, so the owner still holds the same object.
        switch (value)
        {
            case bool b: field.SetValue(owner, !b); break;
            case int n: field.SetValue(owner, n + 1); break;
            case long n: field.SetValue(owner, n + 1); break;
            case ulong n: field.SetValue(owner, n + 1); break;
            case float f: field.SetValue(owner, f + 0.5f); break;
            case DateTime t: field.SetValue(owner, t.AddDays(1)); break;
            case string text: field.SetValue(owner, text + "x"); break;
            case IDictionary { Count: > 0 } map: map.Remove(map.Keys.Cast<object>().First()); break;
            case IList { Count: > 0 } list: list.RemoveAt(0); break;
            case IList list: list.Add(Activator.CreateInstance(list.GetType().GetGenericArguments()[0])); break;
            case not null:
                Change(value, value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)[0]);
                break;
        }
    }

    [Fact]
    public void A_large_star_pack_whose_save_fails_leaves_no_field_changed_the_no_ads_flag_included()
    {
        using var world = GameWorld.Start(s => s.Set("Device:InstallerPackageName", "com.android.vending"));
        world.Load(GameScenes.InGameScene);
        world.Tick(3);
        var row = PopUpManager.ExecutePopUp(PopUpType.SHOP)!.GetComponentInChildren<UIPXSlotManager>()!.cPXSlotList[10];
        world.RunFor(0.5f);
        Assert.Equal("com.morvek.tessavorna_star_11000", row.InAppProductID());
        // Taken once the shop is open and has run, so that only the purchase can make a
        // difference.
        var before = SaveWorld.PutBackFields();
        var store = PlayRules.FailingWrites.Install();
        store.FailOn = key => key == IapManager.KEY_CREDITED;

        row.BTN_Buy!.PerformClick();
        world.Tick(5);
        store.Remove();

        // Shows that the purchase really reached the refused write; otherwise unchanged fields
        // would prove nothing.
        Assert.True(store.Failures > 0);
        Assert.False(PlayerInfo.Instance!.bNoAds);
        Assert.Equal(before, SaveWorld.PutBackFields());
    }
}
