namespace Game;

public enum ESoundType
{
    NONE = 0,
    BGM = 1,
    BGEF = 2,
    SNEF = 3,
    SNUI = 4,
}

public enum EBGMPauseType
{
    NONE = 0,
    BGM_PAUSE = 1,
    BGM_CHANGE = 2,
}

/// <summary>One row of the sound table; the clip is the resource <c>sResourceAddress + sName</c>.</summary>
public class SoundTableData
{
    public int nIndex;
    public ESoundType eType;
    public string sName = "";
    public bool bLoop;
    public bool bOnly;
    public EBGMPauseType eBGMPauseType;
    public float fPlayDelayTime;
    public int nRepeatValue;
    public float fRepeatDelayTime;
    public string sResourceAddress = "";
}
