namespace Game;

/// <summary>
/// Plays every sound of the game by name from its sound table: each request makes a small sound object
/// under the manager with its own audio source and a <see cref="SoundController"/> that runs its life.
/// </summary>
public class SoundManager : Behaviour
{
    public static SoundManager? Instance;

    /// <summary>The sound table; searched front to back, the first row with the name wins.</summary>
    public List<SoundTableData> cSoundTableDataList = [];

    /// <summary>
    /// Every sound object alive by its controller's id; ids only grow, so the oldest has the least. A map of the
    /// runtime's most common kind: a sorted one is a generic instance of its own over the id, compiled piece by
    /// piece at the first sound, the first tune change and the first window's sound, each in a frame the player sees.
    /// </summary>
    public Dictionary<int, SoundController> SoundDic = [];
    public Dictionary<string, int> OnlySoundDic = [];
    /// <summary>Clip cache by name; an entry stays, also an empty one for a missing clip.</summary>
    public Dictionary<string, SoundClip?> AudioDic = [];
    public List<string> BGMList = [];

    private int _nextId;
    private readonly List<int> _collect = [];

    protected override void OnCreate()
    {
        Instance = this;
        SoundDic = [];
        OnlySoundDic = [];
        AudioDic = [];
        BGMList = [];
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Plays the row of that name; the sound starts in its controller's frame.</summary>
    public void CreateSound(string name)
    {
        var row = Find(name);
        if (row is null)
        {
            return;
        }
        LoadClip(row);
        if (OnlySoundDic.ContainsKey(name))
        {
            return;
        }
        Spawn(row);
    }

    /// <summary>Caches the tune's clip and adds it once to the tunes <see cref="PlayBGM"/> draws from.</summary>
    public void RegisterBGM(string name)
    {
        var row = Find(name);
        if (row is null)
        {
            return;
        }
        LoadClip(row);
        if (!BGMList.Contains(name))
        {
            BGMList.Add(name);
        }
    }

    /// <summary>Starts one registered tune drawn at random, unless that one-instance tune is playing.</summary>
    public void PlayBGM()
    {
        if (BGMList.Count == 0)
        {
            HDL.Log("SoundManager", "no tune registered");
            return;
        }
        var name = BGMList[Engine.Random.Range(0, BGMList.Count)];
        if (OnlySoundDic.ContainsKey(name))
        {
            return;
        }
        var row = Find(name);
        if (row is not null)
        {
            Spawn(row);
        }
    }

    /// <summary>Deletes every tune and ambience but the sound with this id.</summary>
    public void ChangeBGM(int id)
    {
        _collect.Clear();
        foreach (var (key, sound) in SoundDic)
        {
            if (key != id && sound.STD is { eType: ESoundType.BGEF or ESoundType.BGM })
            {
                _collect.Add(key);
            }
        }
        foreach (var key in _collect)
        {
            DeleteSound(key);
        }
        _collect.Clear();
    }

    /// <summary>Pauses the oldest tune playing.</summary>
    public void PauseBGM() => OldestBGM()?.PauseSound();

    /// <summary>Resumes the oldest tune playing.</summary>
    public void ResumeBGM() => OldestBGM()?.ResumeSound();

    /// <summary>The tune with the least id: the map's order is not the ids' once a sound was deleted.</summary>
    private SoundController? OldestBGM()
    {
        SoundController? oldest = null;
        foreach (var (id, sound) in SoundDic)
        {
            if (sound.STD?.eType == ESoundType.BGM && (oldest is null || id < oldest.nID))
            {
                oldest = sound;
            }
        }
        return oldest;
    }

    public void DeleteSound(int id)
    {
        if (SoundDic.Remove(id, out var sound))
        {
            sound.DestroySound();
        }
        foreach (var (name, value) in OnlySoundDic)
        {
            if (value == id)
            {
                OnlySoundDic.Remove(name);
                break;
            }
        }
    }

    private SoundTableData? Find(string name)
    {
        foreach (var row in cSoundTableDataList)
        {
            if (row.sName == name)
            {
                return row;
            }
        }
        HDL.Log("SoundManager", "no sound row", name);
        return null;
    }

    private void LoadClip(SoundTableData row)
    {
        if (!AudioDic.ContainsKey(row.sName))
        {
            AudioDic[row.sName] = Engine.Content.Load<SoundClip>(row.sResourceAddress + row.sName);
        }
    }

    private void Spawn(SoundTableData row)
    {
        var go = new GameObject(row.sName, GameObject);
        go.AddComponent<SoundSource>();
        var controller = go.AddComponent<SoundController>();
        controller.nID = ++_nextId;
        controller.AC = AudioDic.GetValueOrDefault(row.sName);
        SoundDic[controller.nID] = controller;
        controller.STD = row;
        if (row.bOnly)
        {
            OnlySoundDic.TryAdd(row.sName, controller.nID);
        }
    }
}
