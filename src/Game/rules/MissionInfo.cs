namespace Game;

/// <summary>A member's current assignment; the member is busy while <see cref="eMissionType"/> is not NONE.</summary>
public class MissionInfo
{
    public int nIndex;
    public MissionType eMissionType;
}
