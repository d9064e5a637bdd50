namespace Game;

/// <summary>The play statistics of the player state.</summary>
public partial class StatsInfo
{
    /// <summary>Taps on the supported mission's overlay; kept in its own touch record.</summary>
    public long nTabCount;

    /// <summary>Seconds played in the in-game scene.</summary>
    public ulong nTotalPlayTime;

    public uint nBestAttack;
    public uint nBestCoinReward;
    public uint nTotalMedal;
    public uint nTotalStrength;
    public uint nTotalSoldier;
    public uint nTotalNoncom;
    public uint nTotalOfficer;
    public uint nTotalGeneral;
    public uint nPromotionNoncomCount;
    public uint nPromotionOfficerCount;
    public uint nPromotionGeneralCount;
    public ulong nErrandCount;
    public uint nWorkCount;
    public uint nTrainningCount;
    public uint nTacticCount;
}
