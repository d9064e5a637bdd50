namespace Game;

/// <summary>
/// The snapshot of the player state that the cloud backup carries: 26 fields of <see cref="PlayerInfo"/> under
/// the same names (the last, the ledger of settled money, only in backups written since it exists), and the
/// members and medals the store keeps out of play with their records as they stand, and in a backup every other
/// record the store keeps out of play; since backups say it, the offset its times are written in.
/// Values are copied; maps, lists and records are shared with the live state, so a snapshot shows them as they
/// are when it is written out. The no-ads flag and the operations-room items stay out: a restore keeps the
/// device's own.
/// </summary>
public partial class RecordData
{
    public bool bBGM;
    public bool bSNEF;
    public bool bAlert;
    public long uCoin;
    public int nStar;
    public int nHonor;
    public int nFreePass;
    public bool bTimeCheck;

    /// <summary>The PX refresh moment, the phone's clock (see <see cref="PXRefresh"/>).</summary>
    [System.Text.Json.Serialization.JsonConverter(typeof(PhoneClockJson))]
    public DateTime tTomorrowTime;
    public int nMaxSoldier;
    public int nGuildGrade;
    public Dictionary<UnLockType, bool> dicUnLock;
    public Dictionary<MissionType, List<int>> SlotIndexList;
    public Dictionary<MissionType, List<SlotInfo>> dicSlot;
    public List<int> SoldierIndexList;
    public List<SoldierInfo> SoldierList;
    public List<int> MedalIndexList;
    public List<MedalInfo> MedalList;
    public LibraryInfo cLibraryInfo;
    public Dictionary<MissionType, MiddleComplete> dicMiddleComplete;
    public Dictionary<int, Dictionary<int, bool>> dicTroops;
    public List<PXInfo> PXList;
    public StatsInfo cStatsInfo;
    public List<PetInfo> PetList;
    public MiniGameInfo cMiniGameInfo;

    /// <summary>The ledger of money settled outside the game; a backup written before it existed has none.</summary>
    public SettleInfo cSettleInfo;

    // Numbers the load left out of play (a member of a character the table lacks, a medal without its row, a
    // record that cannot be read), each with its stored entry: a restore lists them again beside their records.
    public List<OutOfPlayRecord> SoldierOutOfPlayList;
    public List<OutOfPlayRecord> MedalOutOfPlayList;

    // Every other record the store keeps that no field here carries (a shop item, book entry or troop cell whose row
    // the tables lack), by storage key: the backup takes them, a restore writes them back as they stood.
    public List<OutOfPlayEntry> RecordOutOfPlayList;

    /// <summary>
    /// The offset from universal time the snapshot's times are written in, the store's own ("+09:00", see
    /// <see cref="GameClock.OffsetKey"/>); a backup written before backups said it has none, and its times are read
    /// in the restoring device's offset (see <see cref="TimesInDeviceOffset"/>).
    /// </summary>
    public string? sClockOffset;

    /// <summary>An empty snapshot, or with <paramref name="_bEmpty"/> false one taken from the live state.</summary>
    public RecordData(bool _bEmpty)
    {
        dicUnLock = [];
        SlotIndexList = [];
        dicSlot = [];
        SoldierIndexList = [];
        SoldierList = [];
        MedalIndexList = [];
        MedalList = [];
        cLibraryInfo = new LibraryInfo();
        dicMiddleComplete = [];
        dicTroops = [];
        PXList = [];
        cStatsInfo = new StatsInfo();
        PetList = [];
        cMiniGameInfo = new MiniGameInfo();
        cSettleInfo = new SettleInfo();
        SoldierOutOfPlayList = [];
        MedalOutOfPlayList = [];
        RecordOutOfPlayList = [];
        if (!_bEmpty)
        {
            Save();
        }
    }

    /// <summary>Takes the 26 fields from the live state, and from the store the records kept out of play and the offset of its times.</summary>
    public void Save()
    {
        TakeFields();
        sClockOffset = GameClock.OffsetText(GameClock.Offset);
        SoldierOutOfPlayList = RecordManager.Instance?.SoldiersOutOfPlay() ?? [];
        MedalOutOfPlayList = RecordManager.Instance?.MedalsOutOfPlay() ?? [];
    }

    /// <summary>Takes the 26 fields from the live state, sharing its maps, lists and records.</summary>
    private void TakeFields()
    {
        var p = Player;
        bBGM = p.bBGM;
        bSNEF = p.bSNEF;
        bAlert = p.bAlert;
        uCoin = p.uCoin;
        nStar = p.nStar;
        nHonor = p.nHonor;
        nFreePass = p.nFreePass;
        bTimeCheck = p.bTimeCheck;
        tTomorrowTime = p.tTomorrowTime;
        nMaxSoldier = p.nMaxSoldier;
        nGuildGrade = p.nGuildGrade;
        dicUnLock = p.dicUnLock;
        SlotIndexList = p.SlotIndexList;
        dicSlot = p.dicSlot;
        SoldierIndexList = p.SoldierIndexList;
        SoldierList = p.SoldierList;
        MedalIndexList = p.MedalIndexList;
        MedalList = p.MedalList;
        cLibraryInfo = p.cLibraryInfo;
        dicMiddleComplete = p.dicMiddleComplete;
        dicTroops = p.dicTroops;
        PXList = p.PXList;
        cStatsInfo = p.cStatsInfo;
        PetList = p.PetList;
        cMiniGameInfo = p.cMiniGameInfo;
        cSettleInfo = p.cSettleInfo;
    }

    /// <summary>
    /// Puts the 26 fields into the live state, which uses the snapshot's objects from then on. The records kept
    /// out of play are the restore's to write back (see <see cref="RecordManager.PutBackOutOfPlay"/>).
    /// </summary>
    public void Load()
    {
        var p = Player;
        p.bBGM = bBGM;
        p.bSNEF = bSNEF;
        p.bAlert = bAlert;
        p.uCoin = uCoin;
        p.nStar = nStar;
        p.nHonor = nHonor;
        p.nFreePass = nFreePass;
        p.bTimeCheck = bTimeCheck;
        p.tTomorrowTime = tTomorrowTime;
        p.nMaxSoldier = nMaxSoldier;
        p.nGuildGrade = nGuildGrade;
        p.dicUnLock = dicUnLock;
        p.SlotIndexList = SlotIndexList;
        p.dicSlot = dicSlot;
        p.SoldierIndexList = SoldierIndexList;
        p.SoldierList = SoldierList;
        p.MedalIndexList = MedalIndexList;
        p.MedalList = MedalList;
        p.cLibraryInfo = cLibraryInfo;
        p.dicMiddleComplete = dicMiddleComplete;
        p.dicTroops = dicTroops;
        p.PXList = PXList;
        p.cStatsInfo = cStatsInfo;
        p.PetList = PetList;
        p.cMiniGameInfo = cMiniGameInfo;
        p.cSettleInfo = cSettleInfo;
        // The snapshot's times may lie beyond this device's furthest moment.
        p.CheckStampsNextFrame();

        // The first FREE item raises the flag; without one the device's flag stays as it is.
        foreach (var px in PXList)
        {
            if (px.ePayType == PayType.FREE)
            {
                p.bAdFree = true;
                break;
            }
        }
        p.fBGMVolume = bBGM ? 1f : 0f;
        p.fSNEFVolume = bSNEF ? 1f : 0f;
    }

    private static PlayerInfo Player => PlayerInfo.Instance ?? throw new InvalidOperationException("The player state does not exist.");
}
