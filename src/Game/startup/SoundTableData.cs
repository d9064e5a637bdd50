namespace Game;

/// <summary>The kind of a sound.</summary>
public enum ESoundType
{
    NONE = 0,
    /// <summary>A background tune.</summary>
    BGM = 1,
    /// <summary>Background ambience.</summary>
    BGEF = 2,
    /// <summary>An effect.</summary>
    SNEF = 3,
    /// <summary>An interface sound.</summary>
    SNUI = 4,
}

/// <summary>What a sound does to the background tune while it plays.</summary>
public enum EBGMPauseType
{
    NONE = 0,
    /// <summary>Pause the tune while this sound plays, resume it after.</summary>
    BGM_PAUSE = 1,
    /// <summary>Remove the other tunes and ambience when this sound starts, start a tune at random after it ends.</summary>
    BGM_CHANGE = 2,
}

/// <summary>One row of the sound table, by the name callers use.</summary>
public sealed class SoundTableData
{
    public int nIndex;
    public ESoundType eType;
    public string sName = "";
    public bool bLoop;
    /// <summary>While one sound of this name plays, further requests for the name are ignored.</summary>
    public bool bOnly;
    public EBGMPauseType eBGMPauseType;
    /// <summary>Seconds between the request and the first play.</summary>
    public float fPlayDelayTime;
    /// <summary>Replays after the first play has ended.</summary>
    public int nRepeatValue;
    /// <summary>Seconds before each replay.</summary>
    public float fRepeatDelayTime;
    /// <summary>Folder prefix with its own trailing "/": the clip is loaded from this + the name.</summary>
    public string sResourceAddress = "";
}
