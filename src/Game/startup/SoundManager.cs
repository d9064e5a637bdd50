namespace Game;

/// <summary>Plays every sound of the game by its sound-table name.</summary>
public class SoundManager : Behaviour
{
    public static SoundManager? Instance;

    /// <summary>The sound table, searched front to back; the first row with the name wins.</summary>
    public List<SoundTableData> cSoundTableDataList = [];

    /// <summary>Clip cache by sound name; a missing clip is kept as none so it is looked up once only.</summary>
    public Dictionary<string, object?> AudioDic = [];

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>
    /// Plays the row of that name: finds the row and loads its clip once. The playing sound objects and their
    /// volume come with the audio sources of the engine layer.
    /// </summary>
    public void CreateSound(string sName)
    {
        var row = cSoundTableDataList.Find(r => r.sName == sName);
        if (row is null)
        {
            HDL.LogError("Sound not in the sound table", sName);
            return;
        }
        if (!AudioDic.ContainsKey(sName))
        {
            AudioDic[sName] = Engine.Content.Load<object>(row.sResourceAddress + row.sName);
        }
    }
}
