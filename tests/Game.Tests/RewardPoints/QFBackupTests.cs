/*
 * Runs star purchases through QFData and cloud saves or loads through SocialManager, against a web
 * service whose answers can be held back. Buying leaves a purchase unanswered with its 50 stars
 * already taken; Reply and then Release settle it. AwaitMessage runs frames up to the result
 * window, and Dismiss must clear that window before the next wait. Several tests start a second
 * world on the same preferences to see what outlived the first.
 */
using Platform;

namespace Game.Tests.RewardPoints;

/// <summary>Points bought with stars and the cloud backup: the stars are paid or given back once, whatever the order.</summary>
public sealed class QFBackupTests
{
    /// <summary>
    /// After this answer the 50 stars stay paid, so a player who had 100 ends with 50.
    /// </summary>
    private const string Granted = "{\"result\":1,\"qf\":3,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}";
    /// <summary>
    /// After this answer the 50 stars come back, so the player ends with 100 again.
    /// </summary>
    private const string Refused = "{\"result\":1001}";

    [Theory]
    [InlineData(Refused, 100)]
    [InlineData(Granted, 50)]
    public void A_backup_pressed_while_bought_points_wait_for_their_answer_is_taken_once_they_are_settled(string answer, int stars)
    {
        var prefs = new MemoryPreferences();
        using (var w = Start(prefs))
        {
            Buying(w);

            SocialManager.Instance!.DataSave();
            w.Tick(3);
            // The cloud has not been opened yet: the backup waits for the purchase, or it could
            // store a balance that the answer then changes.
            Assert.DoesNotContain(w.Game.Games.Calls, c => c.StartsWith("Open ", StringComparison.Ordinal));
            // The answer is queued before the held request is released, so the request finds it.
            w.Reply(answer);
            w.Web.Release();
            Assert.Equal("저장하기 완료", AwaitMessage(w));
            Assert.Equal(stars, PlayerInfo.Instance!.nStar);
            Dismiss(w);

            // Loads the backup just made, so the final balance also shows what that backup
            // contained.
            SocialManager.Instance.DataLoad();
            Assert.Equal("불러오기 완료", AwaitMessage(w));
        }

        // The first world is disposed by now, so these values come from the stored preferences,
        // and no purchase is left pending to be settled a second time.
        using var again = Start(prefs);
        again.Tick(2);
        Assert.Equal(stars, PlayerInfo.Instance!.nStar);
        Assert.False(prefs.HasKey(QFData.PendingBuyKey));
    }

    /// <summary>
    /// The backup is made at 100 stars, before the purchase. A granted purchase must therefore
    /// still cost its 50 after the restore, giving 50, while a refused one gives 100, whether the
    /// answer comes before or after the restore is asked for.
    /// </summary>
    [Theory]
    [InlineData(Refused, true, 100)]
    [InlineData(Refused, false, 100)]
    [InlineData(Granted, true, 50)]
    [InlineData(Granted, false, 50)]
    public void A_restore_after_a_purchase_of_points_keeps_the_stars_of_granted_points_paid_whichever_comes_first(string answer, bool answerFirst, int stars)
    {
        var prefs = new MemoryPreferences();
        using (var w = Start(prefs))
        {
            w.SignIn().Linked();
            PlayerInfo.Instance!.nStar = 100;
            RecordManager.Instance!.Save_Base(SaveCategory.STAR, false, false);
            SocialManager.Instance!.DataSave();
            Assert.Equal("저장하기 완료", AwaitMessage(w));
            Dismiss(w);
            // The player is already signed in, so Buying skips its own setup and spends from the
            // 100 stars set above.
            Buying(w);
            w.Reply(answer);

            if (answerFirst)
            {
                w.Web.Release();
                w.Tick(3);
                Assert.False(QFData.bBuyPending);
            }
            // The earlier backup has already made such calls, so the restore is judged by whether
            // this number grows, not by whether it is zero.
            var opened = w.Game.Games.Calls.Count(c => c.StartsWith("Open ", StringComparison.Ordinal));
            SocialManager.Instance.DataLoad();
            if (!answerFirst)
            {
                // The restore waits for the answer, which decides whether the restored balance keeps the payment.
                w.Tick(3);
                Assert.Equal(opened, w.Game.Games.Calls.Count(c => c.StartsWith("Open ", StringComparison.Ordinal)));
                w.Web.Release();
            }
            Assert.Equal("불러오기 완료", AwaitMessage(w));
        }

        using var again = Start(prefs);
        again.Tick(2);
        Assert.Equal(stars, PlayerInfo.Instance!.nStar);
        Assert.False(prefs.HasKey(QFData.PendingBuyKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_backup_or_restore_whose_bought_points_are_never_settled_fails_and_the_next_one_runs_once_they_are(bool backup)
    {
        var prefs = new MemoryPreferences();
        using var w = Start(prefs);
        Buying(w);
        // Keys are sorted into one text, so the later comparison covers the stored keys and values
        // whatever order they are listed in.
        var store = string.Join(",", prefs.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + prefs.GetString(k)));

        if (backup)
        {
            SocialManager.Instance!.DataSave();
        }
        else
        {
            SocialManager.Instance!.DataLoad();
        }
        // After 29 seconds without an answer the wait window must still be up; the failure message
        // may only come later.
        w.RunFor(29);
        Assert.Contains(PopUpManager.cStack, p => p is PopUpWait);
        Assert.Equal(backup ? "저장하기 실패" : "불러오기 실패", AwaitMessage(w));

        // Giving up must leave the store as it was, with the pending purchase still recorded so
        // that a later answer can settle it.
        Assert.Equal(store, string.Join(",", prefs.Keys.Order(StringComparer.Ordinal).Select(k => k + "=" + prefs.GetString(k))));
        // If this stayed set after the failure, the save further down would be held off.
        Assert.False(SocialManager.Instance.bCloudBusy);
        Assert.DoesNotContain(w.Game.Games.Calls, c => c.StartsWith("Open ", StringComparison.Ordinal));
        Dismiss(w);
        w.Reply(Refused);
        w.Web.Release();
        w.Tick(3);
        SocialManager.Instance.DataSave();
        Assert.Equal("저장하기 완료", AwaitMessage(w));
        // In the restore case nothing has been backed up before, so the save above has to come
        // first to give this load something to read.
        if (!backup)
        {
            Dismiss(w);
            SocialManager.Instance.DataLoad();
            Assert.Equal("불러오기 완료", AwaitMessage(w));
        }
    }

    [Fact]
    public void Awards_owed_when_a_restore_runs_go_out_once_at_the_next_start_as_soon_as_its_lookup_links_the_player()
    {
        var prefs = new MemoryPreferences();
        using (var w = Start(prefs))
        {
            w.SignIn().Linked();
            SocialManager.Instance!.DataSave();
            Assert.Equal("저장하기 완료", AwaitMessage(w));
            Dismiss(w);
            // The first award is out and never answered; the second waits behind it when the restore runs.
            w.Web.Hold = true;
            QFData.GetQF(EQFType.Star1, EQF.Star1);
            QFData.GetQF(EQFType.Star2, EQF.Star2);
            w.Tick(3);
            SocialManager.Instance.DataLoad();
            Assert.Equal("불러오기 완료", AwaitMessage(w));
        }

        // The restore took the link with the rest of the store; the start's sign-in looks it up again.
        using var again = Start(prefs);
        // The same successful answer is queued several times, so the account lookup and requests
        // that follow it can each get one.
        for (var i = 0; i < 4; i++)
        {
            again.Reply("{\"result\":1,\"dAccountSN\":12345,\"data\":\"\"}");
        }
        GameScenes.StartSignIn(SocialManager.Instance!);
        again.RunFor(1f);
        Assert.Contains(again.Web.Requests, r => r.Url.Contains("GameGetDAccount", StringComparison.Ordinal));
        // Exactly one award request may go out, and its body must carry Star2. Star1 was already
        // sent before the restore, so sending it again could award it twice.
        var award = Assert.Single(again.Web.Requests, r => r.Url == again.QF.sURLGetQF);
        Assert.Contains("\"qf\":" + ((int)EQF.Star2).ToString(System.Globalization.CultureInfo.InvariantCulture), award.Body, StringComparison.Ordinal);
        Assert.False(prefs.HasKey(QFManager.OwedKey));
    }

    /// <summary>The reward-points world with the backup's cipher set.</summary>
    private static QFWorld Start(MemoryPreferences prefs) => QFWorld.Start(prefs: prefs, configure: s => s.Set("Cipher:Password", "uO9dGdy2vhN5ECnFBVWnYLY3rscUNyam0"));

    /// <summary>A linked player with 100 stars buys points; the service holds its answer.</summary>
    private static void Buying(QFWorld w)
    {
        // Only a player who is not signed in gets the link and the 100 stars. A caller who signs
        // in first must set 100 itself, since the check below expects 50.
        if (!Services.Games.IsSignedIn)
        {
            w.SignIn().Linked();
            PlayerInfo.Instance!.nStar = 100;
            RecordManager.Instance!.Save_Base(SaveCategory.STAR, false, false);
        }
        // Holding starts before the purchase, so its request stays open and the stars are seen to
        // be taken ahead of the answer.
        w.Web.Hold = true;
        QFData.GetQF(EQFType.Buy, EQF.Buy);
        w.Tick(2);
        Assert.Equal(50, PlayerInfo.Instance!.nStar);
        Assert.True(QFData.bBuyPending);
    }

    /// <summary>Runs frames until the top window is a message, for ten times the time the longest wait takes, and gives its title.</summary>
    private static string AwaitMessage(QFWorld w)
    {
        // A message already on top ends the wait at once, so an old one must be dismissed first or
        // its title is returned again.
        w.Game.RunUntil(() => PopUpManager.Top is PopUpMessage, maxSeconds: 300);
        return Assert.IsType<PopUpMessage>(PopUpManager.Top).TXT_Title!.Text;
    }

    /// <summary>
    /// Needs a message on top, as the cast fails on other windows. Frames run before the click and
    /// after it, so the window has time to open and to leave the stack.
    /// </summary>
    private static void Dismiss(QFWorld w)
    {
        w.Tick(15);
        ((PopUpMessage)PopUpManager.Top!).BTN_Check!.PerformClick();
        w.Tick(15);
    }
}
