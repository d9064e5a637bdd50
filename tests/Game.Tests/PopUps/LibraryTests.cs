/*
 * Checks that the collection book window pays each waiting entry once and keeps its rows, marks
 * and figures in step with the stored states. Most tests set the entry states through Waiting,
 * open the window, press its own buttons, and then compare the player's stars and the entry states
 * with what the window and its message show. The states are set before the window opens, since the
 * rows and counts are read from it straight afterwards. An entry pays between 1 and 10 stars, so
 * the tests compare differences and ranges, not fixed sums. The last test runs the reward in a
 * child process and reads the store it leaves behind.
 */
using System.Diagnostics;
using System.Globalization;
using Platform;

namespace Game.Tests.PopUps;

public sealed class LibraryTests : IDisposable
{
    private readonly GuildWindowWorld _world = GuildWindowWorld.Start();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Read from the world on each use, so after a restart it gives the player the world holds then
    /// and not a remembered one.
    /// </summary>
    private PlayerInfo Player => _world.Player;

    private LibraryInfo Book => Player.cLibraryInfo;

    /// <summary>Leaves exactly the given entries waiting; every other entry not yet earned.</summary>
    private void Waiting(params (LibraryType Kind, int Position)[] entries)
    {
        // All five lists are cleared before an entry is set, so the outcome does not depend on the
        // state a new world starts with. Without arguments nothing is left waiting.
        foreach (var kind in new[] { LibraryType.SOLDIER, LibraryType.ERRAND, LibraryType.WORK, LibraryType.TRAINING, LibraryType.PLAN })
        {
            Book.GetList(kind)!.ForEach(e => e.eReceiveState = ReceiveState.NONE);
        }
        foreach (var (kind, position) in entries)
        {
            Book.GetList(kind)![position].eReceiveState = ReceiveState.RECEPTIABLE;
        }
    }

    /// <summary>
    /// Checks both ends of the text, then parses what stands between the prefix and the first
    /// '&lt;': with an empty prefix, "7&lt;star&gt;를 획득하였습니다." gives 7. The prefix must hold no
    /// '&lt;' itself, or the range would end too early.
    /// </summary>
    private static int Stars(string text, string prefix)
    {
        Assert.StartsWith(prefix, text, StringComparison.Ordinal);
        Assert.EndsWith("<star>를 획득하였습니다.", text, StringComparison.Ordinal);
        return int.Parse(text[prefix.Length..text.IndexOf('<', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_book_with_nothing_waiting_hides_reward_all_and_every_new_mark()
    {
        Waiting();

        var w = _world.Open<PopUpLibrary>(PopUpType.LIBRARY);

        Assert.False(w.BTN_Reward!.GameObject.ActiveSelf);
        Assert.Equal("보상 모두 받기\n(0/0)", w.TXT_Reward!.Text);
        Assert.All(new[] { w.UI_New_Errand, w.UI_New_Work, w.UI_New_Trainning, w.UI_New_Tactic, w.UI_New_Soldier }, m => Assert.False(m!.ActiveSelf));
        Assert.Equal("0.00%", w.TXT_Percent!.Text);
        Assert.Equal(TableManager.Instance!.cTableErrandList.Count, w.cErrandSlotList.Count);
        // No soldier rows exist on opening; the reward-all test finds them right after it switches
        // to their tab.
        Assert.Empty(w.cSoldierSlotList);
        // An entry not yet earned shows a dash for its name. The next test sees the table's name
        // once the entry is taken.
        Assert.Equal("[4D743C]-[-]", w.cErrandSlotList[0].TXT_Name!.Text);
        Assert.Equal("업무도감 0/" + w.cErrandSlotList.Count, w.TXT_Info!.Text);
    }

    [Fact]
    public void Taking_one_entry_pays_its_stars_once_and_turns_the_row_and_figures_at_once()
    {
        // The work entry stays waiting throughout, so the errand mark going out can be told apart
        // from all marks going out.
        Waiting((LibraryType.ERRAND, 2), (LibraryType.WORK, 0));
        var stars = Player.nStar;
        var w = _world.Open<PopUpLibrary>(PopUpType.LIBRARY);
        var row = w.cErrandSlotList[2];
        Assert.True(row.BTN_Reward!.GameObject.ActiveSelf);

        row.BTN_Reward.PerformClick();
        var message = _world.TopMessage();

        var amount = Stars(message.TXT_Info!.Text, "");
        Assert.InRange(amount, 1, 10);
        Assert.Equal("도감 보상 획득", message.TXT_Title!.Text);
        Assert.Equal(stars + amount, Player.nStar);
        Assert.Equal(ReceiveState.RECEIVE, Book.ErrandIndexList[2].eReceiveState);
        Assert.False(row.BTN_Reward.GameObject.ActiveSelf);
        Assert.Equal("UI_list_check_2", row.UI_Reward!.SpriteName);
        Assert.Equal(TableManager.Instance!.cTableErrandList[2].sName, row.TXT_Name!.Text);
        Assert.False(w.UI_New_Errand!.ActiveSelf);
        Assert.True(w.UI_New_Work!.ActiveSelf);
        Assert.Equal("1/" + Book.ErrandIndexList.Count, w.TXT_Errand_Value!.Text);

        // Calls the handler directly, past the button that is now hidden: an entry already taken
        // must not pay a second time.
        row.RewardButton();
        _world.World.RunFor(1.1f);
        Assert.Equal(stars + amount, Player.nStar);
        // The total counts entries still waiting, here only the work entry, so it reads 0 of 1.
        Assert.Equal("보상 모두 받기\n(0/1)", w.TXT_Reward!.Text);
        // Stars and entry state are read again from the restarted world, which shows that both
        // were saved.
        _world.Restart();
        Assert.Equal((stars + amount, ReceiveState.RECEIVE), (_world.Player.nStar, _world.Player.cLibraryInfo.ErrandIndexList[2].eReceiveState));
    }

    [Fact]
    public void Reward_all_takes_and_pays_an_entry_a_frame_reports_the_sum_and_holds_the_window_until_done()
    {
        Waiting((LibraryType.ERRAND, 0), (LibraryType.TRAINING, 1), (LibraryType.SOLDIER, 3));
        // The figure factory's index holds the whole-figure pictures of the first four characters.
        var pictures = TableManager.Instance!.cTableCharacterList.Take(4).Select(r => "ch_all_" + r.nId).ToList();
        // Both collections are made from the same list, so the index stored under a name is the
        // position of its picture.
        CharacterMix.Instance!.PartResource = [.. pictures.Select(n => new SpriteAsset(n))];
        CharacterMix.Instance.dicPartIndex = [.. pictures.Select((n, i) => new PartIndex { sName = n, nIndex = i })];
        var stars = Player.nStar;
        var w = _world.Open<PopUpLibrary>(PopUpType.LIBRARY);

        w.BTN_Reward!.PerformClick();
        // The press itself takes the first entry, before a frame has run; each later frame takes
        // one more.
        Assert.Equal("보상 모두 받기\n(1/3)", w.TXT_Reward!.Text);
        Assert.Equal("UI_list_check_2", w.cErrandSlotList[0].UI_Reward!.SpriteName);
        // Back key and exit button are both tried in the middle of the run. The single frame
        // between them takes the second entry, and neither may close the window.
        InputState.PressBack();
        _world.World.Tick();
        w.BTN_Exit!.PerformClick();
        Assert.Equal("보상 모두 받기\n(2/3)", w.TXT_Reward.Text);
        // Stars arrive as each entry is taken, not at the end: two entries at 1 to 10 stars give 2
        // to 20.
        Assert.InRange(Player.nStar - stars, 2, 20);
        _world.World.Tick();

        Assert.Equal("보상 모두 받기\n(3/3)", w.TXT_Reward.Text);
        var total = Player.nStar - stars;
        Assert.InRange(total, 3, 30);
        // The run ends one frame after the last entry: only now does the button go and the message
        // come.
        _world.World.Tick();
        Assert.False(w.BTN_Reward.GameObject.ActiveSelf);
        Assert.False(w.bReword || w.bNotClose);
        var message = _world.TopMessage();
        Assert.Equal("보상 모두 받기", message.TXT_Title!.Text);
        Assert.Equal(total, Stars(message.TXT_Info!.Text, "보상 모두 받기 완료\n"));
        Assert.True(w.Exists());

        _world.Answer(true);
        w.TOG_Soldier!.Value = true;
        Assert.Equal("UI_list_check_4", w.cSoldierSlotList[3].UI_Reward!.SpriteName);
        // A taken soldier entry shows its whole-figure picture, while one not taken has an empty
        // sprite name.
        Assert.Equal("ch_all_" + w.cSoldierSlotList[3].nIndex, w.cSoldierSlotList[3].SPR_Character!.SpriteName);
        Assert.Equal("", w.cSoldierSlotList[0].SPR_Character!.SpriteName);
        Assert.False(w.SCROLL_Errand!.GameObject.ActiveSelf);
        Assert.Equal("길드원도감 1/" + Book.SoldierIndexList.Count, w.TXT_Info!.Text);
        // The same exit button that was ignored during the run closes the window now that
        // bNotClose is down.
        w.BTN_Exit.PerformClick();
        _world.World.RunFor(0.3f);
        Assert.False(w.Exists());
    }

    [Fact]
    public void Reward_all_right_after_the_last_entry_was_taken_by_hand_pays_nothing_and_still_reports()
    {
        Waiting((LibraryType.ERRAND, 0));
        var w = _world.Open<PopUpLibrary>(PopUpType.LIBRARY);
        w.cErrandSlotList[0].BTN_Reward!.PerformClick();
        _world.Answer(true);
        var stars = Player.nStar;

        // Nothing is waiting when this is pressed, yet the run still goes to its end and its
        // message reports a sum of 0.
        w.BTN_Reward!.PerformClick();
        _world.World.Tick(2);

        Assert.Equal(stars, Player.nStar);
        Assert.Equal(0, Stars(_world.TopMessage().TXT_Info!.Text, "보상 모두 받기 완료\n"));
    }

    [Fact]
    public void Stars_of_entries_already_taken_are_still_paid_when_the_book_is_destroyed_mid_run()
    {
        Waiting((LibraryType.ERRAND, 0), (LibraryType.ERRAND, 1), (LibraryType.WORK, 0));
        var stars = Player.nStar;
        var w = _world.Open<PopUpLibrary>(PopUpType.LIBRARY);
        // The press takes the first entry and the next frame the second, so the work entry is
        // untouched when the window is destroyed.
        w.BTN_Reward!.PerformClick();
        _world.World.Tick();

        Engine.DestroyImmediate(w.GameObject);

        Assert.InRange(Player.nStar - stars, 2, 20);
        Assert.Equal(ReceiveState.RECEPTIABLE, Book.WorkIndexList[0].eReceiveState);
    }

    [Fact]
    public async Task A_game_killed_in_the_middle_of_reward_all_has_paid_every_entry_it_marked_taken()
    {
        var path = Path.Combine(Path.GetTempPath(), "book-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // The running program is reused only if it is dotnet itself; under a test host with
            // its own executable the name "dotnet" is looked up instead.
            var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
            var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(typeof(BookRewardProcess).Assembly.Location);
            start.ArgumentList.Add(BookRewardProcess.Argument);
            start.ArgumentList.Add(path);
            string? line;
            using (var child = Process.Start(start)!)
            {
                try
                {
                    // A guard against a child that never starts, not a pause: the child says when it is ready.
                    line = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60));
                }
                finally
                {
                    // Runs on a timeout too, so no child is left behind. The kill gives the child
                    // no orderly shutdown, and waiting for its exit ensures it no longer holds the
                    // store when that is opened below.
                    child.Kill(entireProcessTree: true);
                    await child.WaitForExitAsync();
                }
            }
            // A null line means the child's output ended before it reported.
            Assert.NotNull(line);
            Assert.StartsWith("ready ", line, StringComparison.Ordinal);
            var before = int.Parse(line["ready ".Length..], CultureInfo.InvariantCulture);

            _world.Dispose();
            using var prefs = new SqlitePreferences(path);
            using var again = GuildWindowWorld.Start(prefs: prefs);
            var taken = BookRewardProcess.Waiting.Count(e => again.Player.cLibraryInfo.GetList(e.Kind)![e.Position].eReceiveState == ReceiveState.RECEIVE);

            // At least one entry taken and at least one not: otherwise the kill missed the middle
            // of the run and the test would prove nothing.
            Assert.InRange(taken, 1, BookRewardProcess.Waiting.Length - 1);
            // Each entry marked taken must have paid 1 to 10 stars, so three taken entries allow a
            // gain of 3 to 30.
            Assert.InRange(again.Player.nStar - before, taken, 10 * taken);
        }
        finally
        {
            // The worlds and preferences declared in the try block are disposed before this runs,
            // so the store is closed when it is deleted.
            StoreFile.Delete(path);
        }
    }
}
