/*
 * Holds a fixed table of pairs of screen elements, named by path, that may overlap, each with its
 * reason in words; it is data only and does no matching itself.
 */
namespace Game.Tests.Layout;

/// <summary>The overlaps the layout means to have, each with its reason; the layout check passes over these and no others.</summary>
internal static class MeantOverlaps
{
    /// <summary>
    /// Built once, when the type is initialised. The second path is "*" where the reason speaks of
    /// whatever lies on the first element, not one named partner. The last pair names the same path
    /// twice, since two numbers shown at once can cover each other.
    /// </summary>
    public static IReadOnlyList<MeantOverlap> All { get; } =
    [
        new("PopUpUnLock(Clone)/BTN_Check", "*", "the whole screen takes the tap that ends the unlock window; its picture and texts lie on it"),
        new("PopUpMissionComplete(Clone)/BTN_Check", "*", "the whole screen takes the tap that shows a finished mission's result; its picture and texts lie on it"),
        new("PopUpMissionSuccess(Clone)/SR_Title", "PopUpMissionSuccess(Clone)/Background", "a result window's title stands on its top edge"),
        new("PopUpMissionFail(Clone)/TEX_Title", "PopUpMissionFail(Clone)/Background", "a result window's title stands on its top edge"),
        new("(Toggle)Soldier/UI_New_Soldier", "*", "the new mark sits on its tab's corner"),
        new("Numbers/ScoreAction(Clone)", "UI_BG2/MonsterType(Clone)", "a hit's number rises over the monster it hit"),
        new("Numbers/ScoreAction(Clone)", "Numbers/ScoreAction(Clone)", "the numbers of quick taps rise one over another"),
    ];
}
