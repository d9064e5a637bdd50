using Game;
using Platform;

namespace Viewer.Tests;

/// <summary>A running mission whose crew has no attack shows an unknown time on its row and its overlay.</summary>
public sealed class UnknownTimeTests
{
    [BrowserFact]
    public async Task A_crew_without_attack_shows_an_unknown_time_on_the_page()
    {
        await using var game = await GameRunner.StartAsync(TestGame.InGame, TestGame.Options());
        var (playwright, browser) = await Browser.LaunchAsync();
        using var _ = playwright;
        await using var __ = browser;
        var page = await browser.NewPageAsync(new() { ViewportSize = new() { Width = 540, Height = 960 } });
        await page.GotoAsync(game.Address.ToString());
        await game.WaitUntilAsync(() => UIManager.Instance?.MainUI is not null && PlayerInfo.Instance is not null, "the in-game scene");
        await game.OnMainAsync(() =>
        {
            var request = new MissionStart { nSlotIndex = 1, eMissionType = MissionType.WORK, nTotalAttack = 10, nSuccessRate = 100, uTrainingValue = 100_000 };
            request.SoldierList.Add(1);
            PlayerInfo.Instance!.DefaultSlotStart(request);
            PlayerInfo.Instance.dicSlot[MissionType.WORK][0].nTotalAttack = 0;
            UIManager.Instance!.NextUI(UIType.WORK, UIType.NONE);
            return true;
        });

        await game.WaitUntilAsync(
            () => UIManager.Instance!.GetUI(UIType.WORK) is UIWork work && work.UISlotManger!.SlotList[0].TXT_ING_Time?.Text == "?"
                && work.UIMTG!.UIMissionComplete!.TXT_Time?.Text == "?",
            "the unknown time on the row and the overlay");
        await Task.Delay(500);
        await page.ScreenshotAsync(new() { Path = Browser.ArtefactPath("work-row-unknown-time.png") });
    }
}
