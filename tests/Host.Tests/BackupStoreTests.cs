using System.Globalization;
using Game;
using Platform;

namespace Host.Tests;

/// <summary>
/// A store the real host has played, holding members and a medal it keeps out of play, backed up and restored
/// through the cloud backup: the restore puts back their records with the same bytes and every other row as it
/// was, and the host starts and plays on the restored store with them still kept.
/// </summary>
public sealed class BackupStoreTests : IDisposable
{
    private readonly HostRun _run = HostRun.Create();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void A_backup_and_its_restore_keep_the_records_out_of_play_and_every_other_row_of_a_played_store()
    {
        _run.WriteStore(HostRun.Secret);
        Assert.Equal(0, _run.Run(HostRun.Frames, HostRun.Fast).ExitCode);
        var kept = new[] { "SaveLoaderSOLDIER9001", "SaveLoaderSOLDIER9002", "SaveLoaderMEDAL999" };
        _run.InGame(store =>
        {
            var records = RecordManager.Instance!;
            var p = PlayerInfo.Instance!;
            var stranger = new SoldierInfo();
            stranger.Copy(p.SoldierList[0]);
            (stranger.nIndex, stranger.nTableIndex) = (9001, 9_999);
            records.Save_Soldier(stranger, false, false);
            RecordManager.SaveInfo(kept[1], "{\"broken");
            records.Save_Medal(new MedalInfo { nIndex = 999, nLevel = 2, eMedalType = (MedalType)999 }, false);
            // A shop row the table lacks: its record stays in the store too.
            records.Save_PX(new PXInfo { nIndex = 999, nCount = 2 }, false, false);
            List<int> listed = [.. p.SoldierIndexList, 9002];
            RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, N(listed.Count) + "_" + string.Concat(listed.Select(n => N(n) + "|")));
            Engine.Tick(1f / 30f);
        });
        var (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);
        Assert.Equal(0, code);
        Assert.All(kept, name => Assert.Contains(output.Split('\n'), l => l.Contains(name, StringComparison.Ordinal)));

        var (before, after, messages) = (default(SortedDictionary<string, string>)!, default(SortedDictionary<string, string>)!, new List<string>());
        _run.InGame(store =>
        {
            Assert.True(RecordManager.Instance!.IsSoldierOutOfPlay(9001) && RecordManager.Instance.IsSoldierOutOfPlay(9002));
            before = Rows(store);
            messages.AddRange(HostRun.BackUpAndRestore(store, () => after = Rows(store)));
        });

        Assert.Equal(["저장하기 완료", "불러오기 완료"], messages);
        // Every row the store held keeps its bytes, but the furthest moment, which moves on with the clock; the
        // restore's whole save may add records the play had not written yet.
        Assert.Empty(before.Where(r => r.Key != GameClock.FurthestKey && after.GetValueOrDefault(r.Key) != r.Value).Select(r => r.Key));
        Assert.All(after.Keys.Except(before.Keys), k => Assert.Matches("^[0-9a-f]{32}$", k));
        (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);
        Assert.Equal(0, code);
        Assert.Contains("End Init", output, StringComparison.Ordinal);
        var (played, index) = (default(SortedDictionary<string, string>)!, "");
        _run.InGame(store =>
        {
            played = Rows(store);
            index = RecordManager.LoadInfo(SC.SAVE_SOLDIER_INDEX)!;
        });
        Assert.All(kept.Append(SC.SAVE_MEDAL_INDEX).Append("SaveLoaderPX999"), name => Assert.Equal(before[name], played[name]));
        Assert.EndsWith("|9001|9002|", index, StringComparison.Ordinal);
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Tick(int n) => HostRun.Tick(n);

    /// <summary>Every row of the store but the plain entries a restore erases; the records kept out of play and the indexes under their names.</summary>
    private static SortedDictionary<string, string> Rows(SqlitePreferences store)
    {
        var erased = StoredEntries.Plain.Where(static e => e.Restore == OnRestore.Erase).Select(static e => e.Key).ToHashSet(StringComparer.Ordinal);
        return HostRun.Rows(store, k => !erased.Contains(k),
            ["SaveLoaderSOLDIER9001", "SaveLoaderSOLDIER9002", "SaveLoaderMEDAL999", "SaveLoaderPX999", SC.SAVE_SOLDIER_INDEX, SC.SAVE_MEDAL_INDEX]);
    }
}
