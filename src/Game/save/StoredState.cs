using System.Reflection;

namespace Game;

/// <summary>
/// One kind of stored record: where its records are, what tells them apart, what the load holds them to, what the
/// cloud backup does with them and which field of the player state they keep.
/// </summary>
/// <param name="Name">The start of every record name of the kind; a name belongs to the longest one it starts with.</param>
/// <param name="Numbered">What the rest of a record's name holds: one record, or the number or kind each record is of.</param>
/// <param name="OwnNumber">
/// The member of each record that repeats its number or kind; a record whose member says another than its name is
/// damage. Null when its records hold none.
/// </param>
/// <param name="Index">The index record that lists the kind's numbers, or null when the kind has none.</param>
/// <param name="Bounds">The bounds its values are held to at the load and in a snapshot (a list of <see cref="RecordBounds"/>), or null.</param>
/// <param name="BackupField">The field of <see cref="RecordData"/> that carries it, or null when it stays on the device and a restore keeps the device's own.</param>
/// <param name="OutOfPlayField">The field of <see cref="RecordData"/> that carries the records of the kind the load kept out of play, if any.</param>
/// <param name="PlayerField">The field of <see cref="PlayerInfo"/> its records keep.</param>
/// <param name="ItemNumber">
/// The field of the items in the player field's lists that tells each from the others (the number or row its record
/// is named by or names), so that an item keeps its identity wherever it stands; null when the kind keeps no list of
/// such items.
/// </param>
public sealed record StoredKind(string Name, string Numbered, string? OwnNumber, string? Index, object? Bounds, string? BackupField, string? OutOfPlayField, string PlayerField, FieldInfo? ItemNumber = null);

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
/// The one description of stored state: every record kind with what it keeps, and beside it the fields of the player
/// state that no record keeps. The load's and the backup's kinds, the failed step's undo, the restart comparison
/// and the restore's write-back read their lists from here; a record kind or a player field missing here fails a test.
/// </summary>
public static class StoredState
{
    public static readonly IReadOnlyList<StoredKind> Kinds =
    [
        Base(SaveCategory.BGM, nameof(PlayerInfo.bBGM)),
        Base(SaveCategory.SNEF, nameof(PlayerInfo.bSNEF)),
        Base(SaveCategory.ALERT, nameof(PlayerInfo.bAlert)),
        Base(SaveCategory.COIN, nameof(PlayerInfo.uCoin)),
        Base(SaveCategory.STAR, nameof(PlayerInfo.nStar)),
        Base(SaveCategory.HONOR, nameof(PlayerInfo.nHonor)),
        Base(SaveCategory.FREEPASS, nameof(PlayerInfo.nFreePass)),
        Base(SaveCategory.TIMECHECK, nameof(PlayerInfo.bTimeCheck)),
        Base(SaveCategory.TOMORROWTIME, nameof(PlayerInfo.tTomorrowTime)),
        Base(SaveCategory.ADDSOLDIER, nameof(PlayerInfo.nMaxSoldier)),
        Base(SaveCategory.GUILDGRADE, nameof(PlayerInfo.nGuildGrade)),
        // The operations room's items and the no-ads purchase belong to the device: a restore keeps its own.
        Base(SaveCategory.OPERATE_EQUIP, nameof(PlayerInfo.dicOperateEquip), carried: false),
        Base(SaveCategory.OPERATE, nameof(PlayerInfo.dicOperate), carried: false),
        Base(SaveCategory.NOADS, nameof(PlayerInfo.bNoAds), carried: false),
        new(K(SaveType.UNLOCK), "the unlock's number", null, null, null, nameof(RecordData.dicUnLock), null, nameof(PlayerInfo.dicUnLock)),
        // A record of a row the design tables lack (a troop tier, a book place, a shop row) is kept out of play.
        new(K(SaveType.TROOPS), "the tier and line", null, null, null, nameof(RecordData.dicTroops), nameof(RecordData.RecordOutOfPlayList), nameof(PlayerInfo.dicTroops)),
        new(SC.SAVE_SLOT_INDEX, "the mission kind", null, null, null, nameof(RecordData.SlotIndexList), null, nameof(PlayerInfo.SlotIndexList)),
        new(K(SaveType.MIDDLE_COMPLETE), "the mission kind's number", "MIDDLECOMPLETEMISSIONTYPE", null, RecordBounds.Milestone, nameof(RecordData.dicMiddleComplete), null, nameof(PlayerInfo.dicMiddleComplete)),
        // A slot's taps travel inside its slot.
        new(K(SaveType.SLOT), "the mission kind and the slot number", "INDEX, MISSIONTYPE", SC.SAVE_SLOT_INDEX, RecordBounds.Slot, nameof(RecordData.dicSlot), null, nameof(PlayerInfo.dicSlot), Item<SlotInfo>(nameof(SlotInfo.nIndex))),
        new(K(SaveType.TAP), "the mission kind and the slot number", null, SC.SAVE_SLOT_INDEX, null, nameof(RecordData.dicSlot), null, nameof(PlayerInfo.dicSlot)),
        new(SC.SAVE_SOLDIER_INDEX, "one record", null, null, null, nameof(RecordData.SoldierIndexList), nameof(RecordData.SoldierOutOfPlayList), nameof(PlayerInfo.SoldierIndexList)),
        new(K(SaveType.SOLDIER), "the member number", "SOLDIERINFOINDEX", SC.SAVE_SOLDIER_INDEX, RecordBounds.Member, nameof(RecordData.SoldierList), nameof(RecordData.SoldierOutOfPlayList), nameof(PlayerInfo.SoldierList), Item<SoldierInfo>(nameof(SoldierInfo.nIndex))),
        new(SC.SAVE_MEDAL_INDEX, "one record", null, null, null, nameof(RecordData.MedalIndexList), nameof(RecordData.MedalOutOfPlayList), nameof(PlayerInfo.MedalIndexList)),
        new(K(SaveType.MEDAL), "the medal's table row", "MEDALINFOINDEX, MEDALINFOMEDALTYPE", SC.SAVE_MEDAL_INDEX, RecordBounds.Medal, nameof(RecordData.MedalList), nameof(RecordData.MedalOutOfPlayList), nameof(PlayerInfo.MedalList), Item<MedalInfo>(nameof(MedalInfo.nIndex))),
        new(K(SaveType.LIBRARY), "the book and the entry's place", "INDEX, LIBRARYTYPE", null, RecordBounds.Book, nameof(RecordData.cLibraryInfo), nameof(RecordData.RecordOutOfPlayList), nameof(PlayerInfo.cLibraryInfo), Item<LibRewardInfo>(nameof(LibRewardInfo.nIndex))),
        new(K(SaveType.PX), "the shop row", "PXINFOINDEX", null, RecordBounds.PX, nameof(RecordData.PXList), nameof(RecordData.RecordOutOfPlayList), nameof(PlayerInfo.PXList), Item<PXInfo>(nameof(PXInfo.nIndex))),
        // The touch count is a statistic, carried with the others.
        new(K(SaveType.STATS), "one record", null, null, null, nameof(RecordData.cStatsInfo), null, nameof(PlayerInfo.cStatsInfo)),
        new(K(SaveType.STATS) + "TOUCH", "one record", null, null, RecordBounds.Touch, nameof(RecordData.cStatsInfo), null, nameof(PlayerInfo.cStatsInfo)),
        new(K(SaveType.PET), "the pet's screen", "PETINFOUITYPE", null, null, nameof(RecordData.PetList), null, nameof(PlayerInfo.PetList), Item<PetInfo>(nameof(PetInfo.eType))),
        new(K(SaveType.MINI_GAME), "one record", null, null, null, nameof(RecordData.cMiniGameInfo), null, nameof(PlayerInfo.cMiniGameInfo)),
        new(RecordManager.SettleName, "one record", null, null, null, nameof(RecordData.cSettleInfo), null, nameof(PlayerInfo.cSettleInfo)),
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

    private static StoredKind Base(SaveCategory category, string field, bool carried = true)
        => new(K(SaveType.BASE) + category, "one record", null, null, RecordBounds.Base.TryGetValue(category, out var b) ? b : null,
            carried ? field : null, null, field);

    /// <summary>The field that tells apart the items of a list of the type, from the kinds that keep such lists, or none.</summary>
    public static FieldInfo? ItemNumber(Type item) => ItemNumbers.GetValueOrDefault(item);

    private static readonly Dictionary<Type, FieldInfo> ItemNumbers
        = Kinds.Select(static k => k.ItemNumber).OfType<FieldInfo>().Distinct().ToDictionary(static f => f.DeclaringType!);

    private static FieldInfo Item<T>(string field)
        => typeof(T).GetField(field, BindingFlags.Public | BindingFlags.Instance) ?? throw new InvalidOperationException(typeof(T).Name + " has no field " + field + ".");

    /// <summary>The record-name prefix of a record kind, as <see cref="RecordManager.dicKey"/> holds it.</summary>
    private static string K(SaveType type) => SC.SAVE_KEY + type;
}
