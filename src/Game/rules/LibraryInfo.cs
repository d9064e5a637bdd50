namespace Game;

/// <summary>The collection book: one entry list per errand, work, training, tactic and character table.</summary>
public partial class LibraryInfo
{
    public List<LibRewardInfo> ErrandIndexList;
    public List<LibRewardInfo> WorkIndexList;
    public List<LibRewardInfo> TrainningIndexList;
    public List<LibRewardInfo> TacticIndexList;
    public List<LibRewardInfo> SoldierIndexList;

    public LibraryInfo()
    {
        ErrandIndexList = [];
        WorkIndexList = [];
        TrainningIndexList = [];
        TacticIndexList = [];
        SoldierIndexList = [];
    }
}
