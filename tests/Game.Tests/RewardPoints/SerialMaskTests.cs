/*
 * Checks that the company and game serials appear as *** in everything logged, in JSON bodies and
 * in query strings alike, while the requests themselves carry the real digits. It runs the resume,
 * award and go-to paths, then searches the console, the log file and the in-memory log.
 */
using Platform;

namespace Game.Tests.RewardPoints;

/// <summary>The reward-points serials never reach a log line, however short, while the lines around them stay readable.</summary>
public sealed class SerialMaskTests
{
    [Fact]
    public void Short_serials_are_masked_in_every_logged_request_and_a_date_with_the_same_digits_is_not()
    {
        // The game serial doubles as a year, so masking by digits alone would also damage the date
        // logged below.
        using var world = QFWorld.Start(configure: s => s.Set("QF:CompanySerial", "512").Set("QF:GameSerial", "2024"));

        world.SignIn().Linked().Reply("{\"result\":1,\"dAccountSN\":12345,\"data\":\"\"}");
        world.QF.QFResume(null);
        world.Tick(2);
        world.Reply("{\"result\":1,\"qf\":3,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}");
        world.QF.GetQFPoint(null, 3, EQFType.Star3);
        world.Tick(2);
        world.QF.GoQuillfair();
        HDL.Log("QFDAILY", "2024-12-18");

        // The service still gets the serials themselves.
        Assert.Contains(world.Web.Requests, r => r.Body?.Contains("\"cSN\":512,\"gSN\":2024", StringComparison.Ordinal) == true);
        var console = string.Join("\n", Engine.DevConsole.Recent.Select(l => l.Text));
        foreach (var text in new[] { console, File.ReadAllText(HDL.GetPath(HDL.LogFileName)), HDL.sLog })
        {
            Assert.Contains("\"cSN\":***,\"gSN\":***", text, StringComparison.Ordinal);
            Assert.Contains("CSN=***&GSN=***", text, StringComparison.Ordinal);
            // Only 512 can be searched for as absent, because 2024 rightly remains in the date.
            Assert.DoesNotContain("512", text, StringComparison.Ordinal);
            Assert.Contains("2024-12-18", text, StringComparison.Ordinal);
        }
    }
}
