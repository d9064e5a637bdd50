/*
 * Starts a work mission, takes its crew's attack away and waits until both the mission's row and
 * its overlay show "?" for the time, then takes a screenshot of the page.
 */
using Game;
using Platform;

namespace Viewer.Tests;

/// <summary>A running mission whose crew has no attack shows an unknown time on its row and its overlay.</summary>
public sealed class UnknownTimeTests
{
    [BrowserFact]
    public async Task A_crew_without_attack_shows_an_unknown_time_on_the_page()
    {
        await using var view = await InGamePage.OpenAsync();
        var (game, page) = (view.Game, view.Page);
        await game.OnMainAsync(() =>
        {
            var request = new MissionStart { nSlotIndex = 1, eMissionType = MissionType.WORK, nTotalAttack = 10, nSuccessRate = 100, uTrainingValue = 100_000 };
            request.SoldierList.Add(1);
            PlayerInfo.Instance!.DefaultSlotStart(request);
            // The attack is zeroed only after DefaultSlotStart has run with 10, so the mission is
            // already running when it loses it. The request names slot 1, while the slot's data
            // and its row are read at index 0.
            PlayerInfo.Instance.dicSlot[MissionType.WORK][0].nTotalAttack = 0;
            UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
            return true;
        });

        await game.WaitUntilAsync(
            () => UIManager.Instance!.GetUI(UIType.WORK) is UIWork work && work.UISlotManger!.SlotList[0].TXT_ING_Time?.Text == "?"
                && work.UIMTG!.UIMissionComplete!.TXT_Time?.Text == "?",
            "the unknown time on the row and the overlay");
        await Browser.SettledAsync(page);
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("work-row-unknown-time.png") });
    }
}
