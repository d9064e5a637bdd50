using Platform;

namespace Game.Tests.Save;

/// <summary>
/// A record beside the guild that no list names and that is no member's (a row far past its table, a kind a newer
/// build writes) stays as it is through every start, and no start searches the member numbers for it; a record that
/// cannot be read still sends the search, so a member's record the index left out is taken back however it reads.
/// </summary>
public sealed class StrayRecordTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "stray-" + Guid.NewGuid().ToString("N") + ".db");

    public void Dispose()
    {
        Engine.Reset();
        StoreFile.Delete(_file);
    }

    private static RecordManager R => RecordManager.Instance!;

    public static TheoryData<string> Strays() => ["troop tier 999", "medal far past the table", "kind of a newer build"];

    [Theory]
    [MemberData(nameof(Strays))]
    public void A_stray_record_stays_as_it_is_and_a_start_asks_the_store_what_one_without_it_asks(string stray)
    {
        string name = "", row = "";
        Play(p =>
        {
            p.AddSoldier(1);
            p.AddSoldier(2);
            (name, var text) = stray switch
            {
                "troop tier 999" => (R.TroopName(999, 1), "true"),
                "medal far past the table" => (R.MedalName(TableManager.Instance!.cTableMedalList[^1].nId + 500), "{}"),
                _ => (SC.SAVE_KEY + "COLLECTION1", "{\"" + SC.SAVE_KEY + "COLLECTIONINDEX.1\":\"1\"}"),
            };
            row = RecordManager.SaveInfo(name, text);
        });
        Play(_ => Assert.Equal(row, Row(name)));

        var withStray = Play(p =>
        {
            Assert.Equal(row, Row(name));
            Assert.Equal([1, 2, 3, 4, 5], p.SoldierList.Select(m => m.nIndex));
        });
        Play(_ => Engine.Prefs.DeleteKey(RecordManager.StorageKey(name)));
        Play(_ => { });

        Assert.Equal(Play(_ => { }), withStray);
    }

    [Fact]
    public void A_member_record_the_index_left_out_is_taken_back_though_it_cannot_be_read()
    {
        var key = "";
        Play(p =>
        {
            p.AddSoldier(1);
            p.AddSoldier(2);
            key = RecordManager.StorageKey(R.SoldierName(5));
            Engine.Prefs.SetString(key, "no cipher text");
            RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, "4_1|2|3|4|");
        });

        Play(p =>
        {
            Assert.Equal([1, 2, 3, 4], p.SoldierList.Select(m => m.nIndex));
            Assert.True(R.IsSoldierOutOfPlay(5));
            Assert.Equal("5_1|2|3|4|5|", RecordManager.LoadInfo(SC.SAVE_SOLDIER_INDEX));
            Assert.Equal("no cipher text", Engine.Prefs.GetString(key));
        });
    }

    /// <summary>A start of the game on the store file, <paramref name="then"/> after its first frame; the look-ups of the first frame.</summary>
    private int Play(Action<PlayerInfo> then)
    {
        using var store = new SqlitePreferences(_file);
        var prefs = new LookUpCountingPreferences(store);
        var p = SaveWorld.StartGame(prefs);
        SaveWorld.Tick();
        var lookUps = prefs.LookUps;
        then(p);
        SaveWorld.Tick();
        Engine.Reset();
        return lookUps;
    }

    private static string Row(string name) => Engine.Prefs.GetString(RecordManager.StorageKey(name));
}
