namespace Game;

/// <summary>
/// The one object that holds the whole player state. Screens and windows read its fields directly; currencies,
/// members, slots and milestones change through its operations, which save what they touch at once.
/// </summary>
public partial class PlayerInfo : Behaviour
{
    public static PlayerInfo? Instance;

    public float fBGMVolume;
    public float fSNEFVolume;
    public bool bBGM;
    public bool bSNEF;
    public bool bAlert;
    public long uCoin;
    public int nStar;
    public int nHonor;
    public int nFreePass;
    public bool bTimeCheck;

    /// <summary>The next daily refresh of the PX shop (06:00 local).</summary>
    public DateTime tTomorrowTime;

    /// <summary>Member places; a recruit is refused while the member count is at least this.</summary>
    public int nMaxSoldier;

    public bool bAdFree;
    public int nGuildGrade;
    public bool bNoAds;

    /// <summary>Operations-room item id to owned.</summary>
    public Dictionary<int, bool> dicOperate;

    /// <summary>Operations-room place 1 to 8 to the equipped item id, 0 for an empty place.</summary>
    public Dictionary<int, int> dicOperateEquip;

    /// <summary>The slots of each kind ERRAND to PLAN, in slot order.</summary>
    public Dictionary<MissionType, List<SlotInfo>> dicSlot;

    public Dictionary<MissionType, MiddleComplete> dicMiddleComplete;
    public Dictionary<UnLockType, bool> dicUnLock;

    /// <summary>The members, in order of arrival.</summary>
    public List<SoldierInfo> SoldierList;

    public List<MedalInfo> MedalList;

    /// <summary>One item per shop row in table order: the first is the tap buff, the second counts roulette spins.</summary>
    public List<PXInfo> PXList;

    /// <summary>The bonus pets of the medal and PX screens.</summary>
    public List<PetInfo> PetList;

    /// <summary>The slot numbers of each kind, as kept in the slot index records.</summary>
    public Dictionary<MissionType, List<int>> SlotIndexList;

    public List<int> SoldierIndexList;
    public List<int> MedalIndexList;
    public LibraryInfo cLibraryInfo;

    /// <summary>The troop grid: upper tier to (line 1 to 3 to open). Whatever opens, closes or replaces its cells calls <see cref="NoteTroopsChanged"/>.</summary>
    public Dictionary<int, Dictionary<int, bool>> dicTroops;

    /// <summary>
    /// Rises with every change of the troop grid's cells: a cell opened, the grid set afresh, read from the store or
    /// put back by an undone step. What is worked out from the grid each frame is worked out again only when this has
    /// moved or the grid is another one (a restore puts in the backup's).
    /// </summary>
    internal int TroopsChanges { get; private set; }

    internal void NoteTroopsChanged() => TroopsChanges++;

    public StatsInfo cStatsInfo;
    public MiniGameInfo cMiniGameInfo;

    /// <summary>The money settled with the store and the reward-points service, which a restore must not undo.</summary>
    public SettleInfo cSettleInfo;

    /// <summary>The data reset was asked for: the whole store is erased when the application quits.</summary>
    private bool bTestDeleteSaveFile;

    /// <summary>Engine time at which the frame loop last counted a play second.</summary>
    private float fTime;

    /// <summary>Developer switch, copied from the start-up flags when the player state is made.</summary>
    public bool bCheat;

    /// <summary>Developer switch: the attack and experience formulas return 1,000,000 while it is set.</summary>
    public bool bFree;

    public PlayerInfo()
    {
        bBGM = true;
        bSNEF = true;
        bAlert = true;
        dicOperate = [];
        dicOperateEquip = [];
        dicSlot = [];
        dicMiddleComplete = [];
        dicUnLock = [];
        SoldierList = [];
        MedalList = [];
        PXList = [];
        PetList = [];
        SlotIndexList = [];
        SoldierIndexList = [];
        MedalIndexList = [];
        dicTroops = [];
        cLibraryInfo = new LibraryInfo();
        cStatsInfo = new StatsInfo();
        cMiniGameInfo = new MiniGameInfo();
        cSettleInfo = new SettleInfo();
    }

    public bool CHEAT
    {
        get => bCheat;
        set => bCheat = value;
    }

    public bool DELSAVEFILE
    {
        get => bTestDeleteSaveFile;
        set => bTestDeleteSaveFile = value;
    }
}
