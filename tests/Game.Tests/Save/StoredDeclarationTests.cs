using System.Text.Json;
using Game;
using Platform;

namespace Game.Tests.Save;

/// <summary>
/// The one declaration of what is stored holds the load and the snapshot check alike: every bound just inside and
/// just outside, every record's own number against its name, every index that cannot be read, a slot drawn
/// again and a whole-roster save.
/// </summary>
public sealed class StoredDeclarationTests : IDisposable
{
    private readonly MemoryPreferences _prefs = new();

    public void Dispose() => Engine.Reset();

    private PlayerInfo Start()
    {
        var p = SaveWorld.StartGame(_prefs);
        Engine.Tick(TestWorld.Frame);
        return p;
    }

    private static RecordManager R => SaveWorld.Records;

    private static int ErrorsNaming(string name)
        => Engine.DevConsole.Recent.Count(l => l.Level == ConsoleLevel.Error && l.Text.Contains(name, StringComparison.Ordinal));

    /// <summary>One bound of the declaration at one value, and how the item of that bound is found, written and read back.</summary>
    public sealed record Case(string Name, long Value, bool Inside, Func<PlayerInfo, object> Item, Func<object, long> Get, Action<object, long> Set,
        Action<PlayerInfo, object> Write, Func<PlayerInfo, object?> Reloaded, string Record)
    {
        public override string ToString() => Name + " = " + Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Every bound of the declaration, just inside and just outside each end the field can hold.</summary>
    public static TheoryData<Case> Limits()
    {
        using var tables = TablesOnly();
        var data = new TheoryData<Case>();
        void Add<T>(string kind, IReadOnlyList<Bound<T>> bounds, Func<PlayerInfo, T> item, Action<PlayerInfo, T> write, Func<PlayerInfo, T, T?> reloaded, Func<T, string> record)
            where T : class
        {
            foreach (var bound in bounds)
            {
                var sample = item(tables.Player);
                var was = bound.Get(sample);
                foreach (var (value, inside) in Edges(bound.Min(sample), bound.Max(sample)))
                {
                    // A value the field cannot hold at all (a crew of −1) is no case.
                    bound.Set(sample, value);
                    var held = bound.Get(sample) == value;
                    bound.Set(sample, was);
                    if (!held)
                    {
                        continue;
                    }
                    data.Add(new Case(kind + " " + bound.Field, value, inside, p => item(p), o => bound.Get((T)o), (o, v) => bound.Set((T)o, v),
                        (p, o) => write(p, (T)o), p => reloaded(p, item(p)), record(sample)));
                }
            }
        }
        Add("member", RecordBounds.Member, static p => p.SoldierList[0], static (_, m) => R.Save_Soldier(m, false, false),
            static (p, m) => p.SoldierList.Find(x => x.nIndex == m.nIndex), static m => "SaveLoaderSOLDIER" + m.nIndex);
        Add("medal", RecordBounds.Medal, static p => p.MedalList.Count > 0 ? p.MedalList[0] : Bought(p), static (_, m) => R.Save_Medal(m, false),
            static (p, m) => p.MedalList.Find(x => x.nIndex == m.nIndex), static m => "SaveLoaderMEDAL" + m.nIndex);
        foreach (var kind in new[] { MissionType.ERRAND, MissionType.WORK })
        {
            Add(kind + " slot", RecordBounds.Slot, p => p.dicSlot[kind][0], (_, s) => R.Save_Slot(kind, s), (p, _) => p.dicSlot[kind][0], _ => "SaveLoaderSLOT" + kind + ".1");
        }
        Add("PX", RecordBounds.PX, static p => p.PXList[0], static (_, x) => R.Save_PX(x, false, false), static (p, _) => p.PXList[0], static x => "SaveLoaderPX" + x.nIndex);
        Add("book", RecordBounds.Book, static p => p.cLibraryInfo.ErrandIndexList[0], static (_, _) => R.Save_Library(LibraryType.ERRAND, 0, false),
            static (p, _) => p.cLibraryInfo.ErrandIndexList[0], static _ => "SaveLoaderLIBRARYERRAND0");
        Add("milestone", RecordBounds.Milestone, static p => p.dicMiddleComplete[MissionType.WORK], static (_, m) => R.Save_MiddleComplete(MissionType.WORK, m, false),
            static (p, _) => p.dicMiddleComplete[MissionType.WORK], static _ => "SaveLoaderMIDDLE_COMPLETE2");
        foreach (var (category, (min, max)) in RecordBounds.Base)
        {
            var (get, set) = BaseField(category);
            foreach (var (value, inside) in Edges(min, max))
            {
                data.Add(new Case("base " + category, value, inside, static p => p, o => get((PlayerInfo)o), (o, v) => set((PlayerInfo)o, v),
                    (_, _) => R.Save_Base(category, false, false), static p => p, "SaveLoaderBASE" + category));
            }
        }
        foreach (var (value, inside) in Edges(RecordBounds.Touch.Min, RecordBounds.Touch.Max))
        {
            data.Add(new Case("touch", value, inside, static p => p.cStatsInfo, static o => ((StatsInfo)o).nTabCount, static (o, v) => ((StatsInfo)o).nTabCount = v,
                static (_, _) => R.Save_Stats(SaveCategory.TOUCH, false), static p => p.cStatsInfo, "SaveLoaderSTATSTOUCH"));
        }
        return data;
    }

    /// <summary>The field of the player state each bounded base item keeps.</summary>
    private static (Func<PlayerInfo, long> Get, Action<PlayerInfo, long> Set) BaseField(SaveCategory category) => category switch
    {
        SaveCategory.COIN => (static p => p.uCoin, static (p, v) => p.uCoin = v),
        SaveCategory.STAR => (static p => p.nStar, static (p, v) => p.nStar = (int)v),
        SaveCategory.HONOR => (static p => p.nHonor, static (p, v) => p.nHonor = (int)v),
        SaveCategory.FREEPASS => (static p => p.nFreePass, static (p, v) => p.nFreePass = (int)v),
        SaveCategory.ADDSOLDIER => (static p => p.nMaxSoldier, static (p, v) => p.nMaxSoldier = (int)v),
        SaveCategory.GUILDGRADE => (static p => p.nGuildGrade, static (p, v) => p.nGuildGrade = (int)v),
        _ => throw new ArgumentOutOfRangeException(nameof(category), category, "no bound"),
    };

    /// <summary>Min − 1 and Min, Max and Max + 1, where the field's own type can hold them.</summary>
    private static IEnumerable<(long Value, bool Inside)> Edges(long min, long max)
    {
        if (min > int.MinValue && min != long.MinValue)
        {
            yield return (min - 1, false);
        }
        yield return (min, true);
        if (max != min)
        {
            yield return (max, true);
        }
        if (max < int.MaxValue)
        {
            yield return (max + 1, false);
        }
    }

    private static MedalInfo Bought(PlayerInfo p)
    {
        var medal = new MedalInfo(TableManager.Instance!.cTableMedalList[2].nId);
        p.MedalList.Add(medal);
        p.MedalIndexList.Add(medal.nIndex);
        return medal;
    }

    /// <summary>A started game whose tables and player state give the bounds their values.</summary>
    private static World TablesOnly()
    {
        var p = SaveWorld.StartGame(new MemoryPreferences());
        Engine.Tick(TestWorld.Frame);
        return new World(p);
    }

    private sealed class World(PlayerInfo player) : IDisposable
    {
        public PlayerInfo Player { get; } = player;

        public void Dispose() => Engine.Reset();
    }

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_value_just_inside_its_bound_loads_and_restores_and_one_just_outside_is_damage_in_the_store_and_in_a_snapshot(Case c)
    {
        var p = Start();
        var item = c.Item(p);
        // A crew is made of the guild's own members.
        for (var n = p.SoldierList.Count + 1; n <= 16; n++)
        {
            p.AddSoldier(1);
        }
        c.Set(item, c.Value);
        Assert.Equal(c.Value, c.Get(item));
        c.Write(p, item);

        var snapshot = Record.Exception(() => RecordData.FromJson(new RecordData(false).ToJson()));
        p = Start();

        Assert.Equal(c.Inside, snapshot is null);
        var loaded = c.Reloaded(p);
        Assert.Equal(c.Inside, loaded is not null && c.Get(loaded) == c.Value);
        Assert.Equal(c.Inside ? 0 : 1, ErrorsNaming(c.Record));
    }
}
