using Platform;

namespace Game.Tests.RewardPoints;

/// <summary>
/// Awards the game decided are kept in the store until they go out: one queued behind an unanswered award when
/// the game closes goes out at the next start's sign-in, once, and the one that was out is never sent again.
/// </summary>
public sealed class QFOwedAwardTests : IDisposable
{
    private const string Granted = "{\"result\":1,\"qf\":1,\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}";

    private readonly string _path = Path.Combine(Path.GetTempPath(), "qf-owed-" + Guid.NewGuid().ToString("N") + ".db");
    private SqlitePreferences? _prefs;
    private QFWorld? _world;

    public void Dispose()
    {
        _world?.Dispose();
        _prefs?.Dispose();
        foreach (var f in new[] { _path, _path + "-wal", _path + "-shm" })
        {
            File.Delete(f);
        }
    }

    /// <summary>Starts the game on the store file, signed in at the start as the logo's hand-over does it.</summary>
    private QFWorld Start()
    {
        _world?.Dispose();
        _prefs?.Dispose();
        _prefs = new SqlitePreferences(_path);
        _world = QFWorld.Start(prefs: _prefs);
        GameScenes.StartSignIn(SocialManager.Instance!);
        _world.Tick(3);
        return _world;
    }

    private List<WebRequest> Awards() => [.. _world!.Web.Requests.Where(r => r.Url == _world.QF.sURLGetQF)];

    [Fact]
    public void An_award_queued_behind_an_unanswered_one_goes_out_at_the_next_start_once_and_the_unanswered_one_never_again()
    {
        var w = Start();
        w.Linked();
        w.Web.Hold = true;
        // Two watched videos for stars from the HUD: the first video's award goes out and is never answered, the
        // second's waits behind it when the game closes.
        var hud = UIManager.Instance!.MainUI!;
        for (var i = 0; i < 2; i++)
        {
            hud.BTN_Ad!.PerformClick();
            w.Tick(3);
        }
        Assert.Single(Awards());
        Assert.True(w.Prefs.HasKey(QFManager.OwedKey));

        // The player quits by the back key and its question; the next start signs in and sends what is owed.
        var quit = false;
        Engine.QuitRequested += () => quit = true;
        InputState.PressBack();
        w.RunFor(0.5f);
        Assert.Equal("게임을 종료하시겠습니까?", Assert.IsType<PopUpMessage>(PopUpManager.Top).TXT_Info!.Text);
        ((PopUpMessage)PopUpManager.Top!).BTN_Check!.PerformClick();
        w.RunFor(0.5f);
        Assert.True(quit);
        w = Start();
        w.Reply(Granted);
        w.Tick(3);
        Assert.Single(Awards());
        Assert.Contains("\"qf\":" + ((int)EQF.AdView).ToString(System.Globalization.CultureInfo.InvariantCulture), Awards()[0].Body, StringComparison.Ordinal);
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));

        w = Start();
        Assert.Empty(Awards());
    }

    [Fact]
    public void Awards_owed_to_a_player_unlinked_since_are_dropped_at_the_start_without_a_word()
    {
        var w = Start();
        w.Linked();
        w.Web.Hold = true;
        QFData.GetQF(EQFType.Star1, EQF.Star1);
        QFData.GetQF(EQFType.Star2, EQF.Star2);
        w.Tick(3);
        Assert.Single(Awards());
        w.Prefs.SetString(QFManager.SerialKey, "0");

        w = Start();

        Assert.Empty(Awards());
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));
        Assert.DoesNotContain(PopUpManager.cStack, p => p is not null && p.TYPE == PopUpType.QUILLFAIR_ALERT);
    }

    [Fact]
    public void An_award_of_a_step_that_is_undone_is_neither_kept_nor_sent()
    {
        var w = Start();
        w.Linked();

        Assert.False(RecordManager.RunUnit("a milestone whose save fails", () =>
        {
            QFData.GetQF(EQFType.Star1, EQF.Star1);
            throw new IOException("the disk is full");
        }));
        w.Tick(3);

        Assert.Empty(Awards());
        Assert.False(w.Prefs.HasKey(QFManager.OwedKey));
        w = Start();
        Assert.Empty(Awards());
    }
}
