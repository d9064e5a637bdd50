using System.Globalization;
using System.Reflection;

namespace Game;

/// <summary>What becomes of a field of the player state across a restart, a restore and a failed priced step.</summary>
public enum PlayerGroup
{
    /// <summary>Kept by records that the cloud backup carries: a restart reads it back, a restore takes the snapshot's, a failed step puts it back.</summary>
    Carried,

    /// <summary>Kept by records that stay on the device: a restart reads it back, a restore keeps the device's, a failed step puts it back.</summary>
    OnDevice,

    /// <summary>Not stored: a start works it out from the records, so a restart shows it again; a failed step and a failed restore put it back.</summary>
    WorkedOutAtStart,

    /// <summary>Lives only while the game runs (a developer switch, a row on screen): nothing stores, compares or puts it back.</summary>
    WhileRunning,
}

/// <summary>
/// The one description of stored state: every record kind with what it keeps and how it is read, written, named,
/// held to its bounds and restored, and beside it the fields of the player state that no record keeps. The load,
/// the whole save, the record names, the load's and the snapshot's bound checks, the failed step's undo, the
/// restart comparison and the restore's write-back walk it; a record kind or a player field missing here fails a test.
/// </summary>
public static class StoredState
{
    /// <summary>The base items, one record each.</summary>
    public static readonly StoredFamily BaseItems = new("base items", static r => r.Load_Base(), static (r, w) => r.Save_Base(w));

    /// <summary>The slots with their index and taps: the taps are read with the slots, before them, and written on their own.</summary>
    public static readonly StoredFamily Slots = new("slots", static r => r.Load_Slot(), static (r, w) => r.Save_Slot(w));

    /// <summary>The members with their index.</summary>
    public static readonly StoredFamily Members = new("members", static r => r.Load_Soldier(), static (r, w) => r.Save_Soldier(w));

    /// <summary>The medals with their index.</summary>
    public static readonly StoredFamily Medals = new("medals", static r => r.Load_Medal(), static (r, w) => r.Save_Medal(w));

    private static InUse s_table = new(Table());

    /// <summary>Every kind of record, in the order the load reads them and the save writes them.</summary>
    public static IReadOnlyList<StoredKind> Kinds => s_table.Kinds;

    private static StoredKind[] Table() =>
    [
        Base(SaveCategory.BGM, nameof(PlayerInfo.bBGM)),
        Base(SaveCategory.SNEF, nameof(PlayerInfo.bSNEF)),
        Base(SaveCategory.ALERT, nameof(PlayerInfo.bAlert)),
        Base(SaveCategory.COIN, nameof(PlayerInfo.uCoin)),
        Base(SaveCategory.STAR, nameof(PlayerInfo.nStar)),
        Base(SaveCategory.HONOR, nameof(PlayerInfo.nHonor)),
        Base(SaveCategory.FREEPASS, nameof(PlayerInfo.nFreePass)),
        Base(SaveCategory.TIMECHECK, nameof(PlayerInfo.bTimeCheck)),
        // A refresh the device made after the backup was taken is not made again.
        Base(SaveCategory.TOMORROWTIME, nameof(PlayerInfo.tTomorrowTime), KindRestore.KeepRefreshedDay),
        Base(SaveCategory.ADDSOLDIER, nameof(PlayerInfo.nMaxSoldier)),
        Base(SaveCategory.GUILDGRADE, nameof(PlayerInfo.nGuildGrade)),
        // The operations room's items and the no-ads purchase belong to the device: a restore keeps its own.
        Base(SaveCategory.OPERATE_EQUIP, nameof(PlayerInfo.dicOperateEquip), KindRestore.KeepDevice),
        Base(SaveCategory.OPERATE, nameof(PlayerInfo.dicOperate), KindRestore.KeepDevice),
        Base(SaveCategory.NOADS, nameof(PlayerInfo.bNoAds), KindRestore.KeepDevice),
        new(K(SaveType.UNLOCK), nameof(PlayerInfo.dicUnLock))
        {
            Names = static r => UnLockTypes.Select(r.UnLockName),
            Read = static r => r.Load_UnLock(),
            Write = static (r, w) => r.Save_UnLock(w),
        },
        new(SC.SAVE_SLOT_INDEX, nameof(PlayerInfo.SlotIndexList))
        {
            Names = static _ => RecordManager.SlotKinds.Select(RecordManager.SlotIndexName),
            Family = Slots,
        },
        new(K(SaveType.SLOT), nameof(PlayerInfo.dicSlot))
        {
            Names = static r => r.SlotAndTapNames(),
            Keys = static (r, s) => r.SlotAndTapKeys(s),
            Family = Slots,
            OwnNumber = [RecordManager.SlotOwnIndex, RecordManager.SlotOwnKind],
            Index = SC.SAVE_SLOT_INDEX,
            Bounds = new KindBounds<SlotInfo>(RecordBounds.Slot, static d => d.dicSlot.Values.SelectMany(static s => s), static (d, slot) => $"{d.dicSlot.First(s => s.Value.Exists(x => ReferenceEquals(x, slot))).Key} slot {slot.nIndex}"),
            ItemNumber = Item<SlotInfo>(nameof(SlotInfo.nIndex)),
        },
        // A slot's taps travel inside its slot, and are named with the slots.
        new(K(SaveType.TAP), nameof(PlayerInfo.dicSlot))
        {
            Names = static _ => [],
            Family = Slots,
            Write = static (r, w) => r.Save_Tap(w),
            Index = SC.SAVE_SLOT_INDEX,
        },
        new(SC.SAVE_SOLDIER_INDEX, nameof(PlayerInfo.SoldierIndexList), KindRestore.PutBackOutOfPlay)
        {
            Names = static _ => [SC.SAVE_SOLDIER_INDEX],
            Family = Members,
            OutOfPlayField = nameof(RecordData.SoldierOutOfPlayList),
        },
        // A member a crew at work names is at its mission, and one no such crew names is at home: see the troops' row.
        new(K(SaveType.SOLDIER), nameof(PlayerInfo.SoldierList), KindRestore.PutBackOutOfPlay)
        {
            Names = static r => r.MemberNames(),
            Family = Members,
            OwnNumber = [RecordManager.SoldierOwnIndex],
            Index = SC.SAVE_SOLDIER_INDEX,
            Bounds = new KindBounds<SoldierInfo>(RecordBounds.Member, static d => d.SoldierList, static (_, m) => $"member {m.nIndex}"),
            OutOfPlayField = nameof(RecordData.SoldierOutOfPlayList),
            ItemNumber = Item<SoldierInfo>(nameof(SoldierInfo.nIndex)),
        },
        new(SC.SAVE_MEDAL_INDEX, nameof(PlayerInfo.MedalIndexList), KindRestore.PutBackOutOfPlay)
        {
            Names = static _ => [SC.SAVE_MEDAL_INDEX],
            Family = Medals,
            OutOfPlayField = nameof(RecordData.MedalOutOfPlayList),
        },
        new(K(SaveType.MEDAL), nameof(PlayerInfo.MedalList), KindRestore.PutBackOutOfPlay)
        {
            Names = static r => r.MedalNames(),
            Keys = static (r, s) => r.MedalKeys(s),
            Family = Medals,
            OwnNumber = [RecordManager.MedalOwnIndex, RecordManager.MedalOwnType],
            Index = SC.SAVE_MEDAL_INDEX,
            Bounds = new KindBounds<MedalInfo>(RecordBounds.Medal, static d => d.MedalList, static (_, m) => $"medal {m.nIndex}"),
            OutOfPlayField = nameof(RecordData.MedalOutOfPlayList),
            ItemNumber = Item<MedalInfo>(nameof(MedalInfo.nIndex)),
        },
        // A record of a row the design tables lack (a book place, a troop tier, a shop row) is kept out of play.
        new(K(SaveType.LIBRARY), nameof(PlayerInfo.cLibraryInfo), KindRestore.PutBackOutOfPlay)
        {
            Names = static r => r.BookNames(),
            Keys = static (r, s) => r.BookKeys(s),
            Read = static r => r.Load_Library(),
            Write = static (r, w) => r.Save_Library(w),
            OwnNumber = [RecordManager.BookOwnIndex, RecordManager.BookOwnType],
            Bounds = new KindBounds<LibRewardInfo>(RecordBounds.Book, static d => BookEntries(d.cLibraryInfo), static (_, e) => $"book entry {e.nIndex}"),
            OutOfPlayField = nameof(RecordData.RecordOutOfPlayList),
            ItemNumber = Item<LibRewardInfo>(nameof(LibRewardInfo.nIndex)),
        },
        new(K(SaveType.MIDDLE_COMPLETE), nameof(PlayerInfo.dicMiddleComplete))
        {
            Names = static r => RecordManager.SlotKinds.Select(r.MiddleCompleteName),
            Read = static r => r.Load_MiddleComplete(),
            Write = static (r, w) => r.Save_MiddleComplete(w),
            OwnNumber = [RecordManager.MilestoneOwnKind],
            Bounds = new KindBounds<MiddleComplete>(RecordBounds.Milestone, static d => d.dicMiddleComplete.Values, static (d, m) => $"{d.dicMiddleComplete.First(e => ReferenceEquals(e.Value, m)).Key} milestone"),
        },
        new(K(SaveType.TROOPS), nameof(PlayerInfo.dicTroops), KindRestore.PutBackOutOfPlay)
        {
            Names = static r => r.TroopNames(),
            Keys = static (r, s) => r.TroopKeys(s),
            Read = static r => r.Load_Troops(),
            Write = static (r, w) => r.Save_Troops(w),
            // The slots and the crews are mended once all they read is read: the slots, the members and the troops.
            AfterRead = static r => RecordManager.Player.MendSlotsAndCrews(r),
            OutOfPlayField = nameof(RecordData.RecordOutOfPlayList),
        },
        new(K(SaveType.PX), nameof(PlayerInfo.PXList), KindRestore.PutBackOutOfPlay)
        {
            Names = static r => r.PXNames(),
            Keys = static (r, s) => r.PXKeys(s),
            Read = static r => r.Load_PX(),
            Write = static (r, w) => r.Save_PX(w),
            OwnNumber = [RecordManager.PXOwnIndex],
            Bounds = new KindBounds<PXInfo>(RecordBounds.PX, static d => d.PXList, static (_, x) => $"shop item {x.nIndex}"),
            OutOfPlayField = nameof(RecordData.RecordOutOfPlayList),
            ItemNumber = Item<PXInfo>(nameof(PXInfo.nIndex)),
        },
        new(K(SaveType.STATS), nameof(PlayerInfo.cStatsInfo))
        {
            Names = static r => [r.StatsName],
            Read = static r => r.Load_Stats(SaveCategory.NONE),
            Write = static (r, w) => r.Save_Stats(SaveCategory.NONE, w),
        },
        // The touch count is a statistic, carried with the others.
        new(K(SaveType.STATS) + "TOUCH", nameof(PlayerInfo.cStatsInfo))
        {
            Names = static r => [r.TouchName],
            Read = static r => r.Load_Stats(SaveCategory.TOUCH),
            Write = static (r, w) => r.Save_Stats(SaveCategory.TOUCH, w),
            Bounds = new KindBounds<long>([RecordBounds.Number("touch count", RecordBounds.Touch)], static d => [d.cStatsInfo.nTabCount], static (_, _) => "statistics"),
        },
        new(K(SaveType.PET), nameof(PlayerInfo.PetList))
        {
            Names = static r => r.PetNames(),
            Keys = static (r, s) => r.PetKeys(s),
            Read = static r => r.Load_Pet(),
            Write = static (r, w) => r.Save_Pet(w),
            OwnNumber = [RecordManager.PetOwnKind],
            ItemNumber = Item<PetInfo>(nameof(PetInfo.eType)),
        },
        new(K(SaveType.MINI_GAME), nameof(PlayerInfo.cMiniGameInfo))
        {
            Names = static _ => [K(SaveType.MINI_GAME)],
            Read = static r => r.Load_MiniGame(),
            Write = static (r, w) => r.Save_MiniGame(w),
        },
        // What the device settled since the backup stays settled.
        new(RecordManager.SettleName, nameof(PlayerInfo.cSettleInfo), KindRestore.Merge)
        {
            Names = static _ => [RecordManager.SettleName],
            Read = static r => r.Load_Settle(),
            Write = static (r, w) => r.Save_Settle(w),
        },
    ];

    /// <summary>The fields of the player state a start works out from what the records hold.</summary>
    public static readonly IReadOnlyList<string> WorkedOutAtStart =
    [
        // Set by a free shop item: a start finds the item again.
        nameof(PlayerInfo.bAdFree),
        // The volumes follow the sound switches.
        nameof(PlayerInfo.fBGMVolume),
        nameof(PlayerInfo.fSNEFVolume),
    ];

    /// <summary>The fields of the player state that live only while the game runs.</summary>
    public static readonly IReadOnlyList<string> WhileRunning =
    [
        // Developer switches: from the start-up settings, and the cheat panel while it runs.
        nameof(PlayerInfo.bCheat),
        nameof(PlayerInfo.bFree),
        // The mission row the field overlay supports, an object on screen.
        nameof(PlayerInfo.cSupportSlot),
    ];

    /// <summary>The fields of the player state in the group, each once, in the order of their kinds.</summary>
    public static IReadOnlyList<string> Fields(PlayerGroup group) => group switch
    {
        PlayerGroup.Carried => [.. Kinds.Where(static k => k.BackupField is not null).Select(static k => k.PlayerField).Distinct()],
        PlayerGroup.OnDevice => [.. Kinds.Where(static k => k.BackupField is null).Select(static k => k.PlayerField).Distinct()],
        PlayerGroup.WorkedOutAtStart => WorkedOutAtStart,
        _ => WhileRunning,
    };

    /// <summary>The kind a record name belongs to: the one with the longest name it starts with, or none.</summary>
    public static StoredKind? KindOf(string recordName)
    {
        StoredKind? found = null;
        foreach (var kind in Kinds)
        {
            if (recordName.StartsWith(kind.Name, StringComparison.Ordinal) && (found is null || kind.Name.Length > found.Name.Length))
            {
                found = kind;
            }
        }
        return found;
    }

    /// <summary>The kind a record name starts with exactly, in the table in use.</summary>
    internal static StoredKind? Named(string name) => s_table.Named.GetValueOrDefault(name);

    /// <summary>The bounds of the kind named so, over items of <typeparamref name="T"/>, or none.</summary>
    internal static KindBounds<T>? BoundsOf<T>(string name) => Named(name)?.Bounds as KindBounds<T>;

    /// <summary>
    /// Puts <paramref name="kinds"/> in place of the game's table until the scope ends: a test's own kind, or a
    /// row changed, is then loaded, saved, named, checked and restored as the table says.
    /// </summary>
    internal static IDisposable Using(IReadOnlyList<StoredKind> kinds)
    {
        var was = s_table;
        s_table = new InUse(kinds);
        return new Scope(() => s_table = was);
    }

    private sealed class Scope(Action end) : IDisposable
    {
        public void Dispose() => end();
    }

    /// <summary>A table with what is looked up in it: its kinds by name, and the field that tells apart the items of each list type.</summary>
    private sealed class InUse(IReadOnlyList<StoredKind> kinds)
    {
        public IReadOnlyList<StoredKind> Kinds { get; } = kinds;

        public Dictionary<string, StoredKind> Named { get; } = kinds.ToDictionary(static k => k.Name, StringComparer.Ordinal);

        public Dictionary<Type, FieldInfo> ItemNumbers { get; }
            = kinds.Select(static k => k.ItemNumber).OfType<FieldInfo>().Distinct().ToDictionary(static f => f.DeclaringType!);
    }

    private static StoredKind Base(SaveCategory category, string field, KindRestore restore = KindRestore.Replace)
        => new(K(SaveType.BASE) + category, field, restore)
        {
            Names = r => [r.BaseName(category)],
            Family = BaseItems,
            Bounds = RecordBounds.Base.TryGetValue(category, out var b)
                ? new KindBounds<long>([RecordBounds.Number(category.ToString(), b)], d => [SnapshotNumber(d, field)], (_, _) => category + " record")
                : null,
        };

    private static long SnapshotNumber(RecordData d, string field)
        => Convert.ToInt64(typeof(RecordData).GetField(field)!.GetValue(d), CultureInfo.InvariantCulture);

    private static readonly UnLockType[] UnLockTypes = [UnLockType.WORK, UnLockType.TRAINING, UnLockType.PLAN, UnLockType.MEDAL, UnLockType.PX];

    private static IEnumerable<LibRewardInfo> BookEntries(LibraryInfo book)
        => book.ErrandIndexList.Concat(book.WorkIndexList).Concat(book.TrainningIndexList).Concat(book.TacticIndexList).Concat(book.SoldierIndexList);

    /// <summary>The field that tells apart the items of a list of the type, from the kinds that keep such lists, or none.</summary>
    public static FieldInfo? ItemNumber(Type item) => s_table.ItemNumbers.GetValueOrDefault(item);

    private static FieldInfo Item<T>(string field)
        => typeof(T).GetField(field, BindingFlags.Public | BindingFlags.Instance) ?? throw new InvalidOperationException(typeof(T).Name + " has no field " + field + ".");

    /// <summary>The record-name prefix of a record kind, as <see cref="RecordManager.dicKey"/> holds it.</summary>
    private static string K(SaveType type) => SC.SAVE_KEY + type;
}
