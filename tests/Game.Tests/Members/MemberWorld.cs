using Game;
using Game.Tests.PlayRules;
using Platform;

namespace Game.Tests.Members;

/// <summary>The play world with helpers to open the member windows, tick their cards and answer their dialogs.</summary>
internal static class MemberWorld
{
    /// <summary>Frames enough for a window's opening or closing animation.</summary>
    public const int AnimationFrames = 30;

    public static T Open<T>(this PlayWorld world, PopUpType eType) where T : IPopUp
    {
        var w = Assert.IsType<T>(PopUpManager.ExecutePopUp(eType));
        world.Tick(AnimationFrames);
        return w;
    }

    /// <summary>Adds a member of the character, then sets his grade, level and experience.</summary>
    public static SoldierInfo Member(this PlayWorld world, int nCharacter, SoldierGrade eGrade = SoldierGrade.SOLDIER, int nLevel = 1, int nExp = 0, AbilityType? eAbility = null)
    {
        var m = world.Player.AddSoldier(nCharacter)!;
        m.eGrade = eGrade;
        m.nLevel = nLevel;
        m.nExp = nExp;
        m.eAbilityType = eAbility ?? m.eAbilityType;
        return m;
    }

    public static void Busy(SoldierInfo m) => m.cMissionInfo.eMissionType = MissionType.TRAINING;

    public static CharacterSlot Card(this PopUpCardList w, SoldierInfo m) => w.cCharacterSlotList.Single(c => c.cSoldierInfo == m);

    public static void Tick(this CharacterSlot card, bool on) => card.TOG_Check!.Value = on;

    /// <summary>Answers the dialog on top with the button and lets its closing run.</summary>
    public static void Answer(this PlayWorld world, Action<IPopUp> press)
    {
        var top = PlayWorld.TopPopUp()!;
        press(top);
        world.Tick(AnimationFrames);
    }

    public static void Confirm(this PlayWorld world) => world.Answer(p => (p switch
    {
        PopUpMessage m => m.BTN_Check,
        PopUpButtonValue b => b.BTN_Check,
        PopUpDefault d => d.BTN_Check_1,
        _ => null,
    })!.PerformClick());

    public static void SecondChoice(this PlayWorld world) => world.Answer(p => ((PopUpDefault)p).BTN_Check_2!.PerformClick());

    public static void Press(this PlayWorld world, Button? button)
    {
        button!.PerformClick();
        world.Tick(AnimationFrames);
    }
}
