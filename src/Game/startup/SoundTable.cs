namespace Game;

/// <summary>The rows of the sound manager's table: one for every sound the game plays or registers.</summary>
public static class SoundTable
{
    public const string Folder = "Sound/";

    /// <summary>Seconds of each clip; the clips are named sounds without samples on this platform.</summary>
    private static readonly (string Name, float Length)[] Clips =
    [
        (SC.CLICK, 0.2f), (SC.POP_OPEN, 0.3f), (SC.QUIT, 0.3f), (SC.SUCCESS, 2f), (SC.FAIL, 2f), (SC.GET_SOLDIER, 1f),
        (SC.UPGRADE, 2f), (SC.TOUCH1, 0.2f), (SC.TOUCH2, 0.2f), (SC.ROULETTE, 3f), (SC.MUSIC, 90f), (SC.MUSIC2, 90f),
    ];

    /// <summary>Puts the game's clips into the content, leaving any clip already registered under a name.</summary>
    public static void RegisterClips()
    {
        foreach (var (name, length) in Clips)
        {
            if (!Engine.Content.Has(Folder + name))
            {
                SoundClip.Register(Folder + name, length);
            }
        }
    }

    public static List<SoundTableData> Rows()
    {
        var rows = new List<SoundTableData>();
        void Add(string name, ESoundType type, bool loop = false, bool only = false, EBGMPauseType pause = EBGMPauseType.NONE)
            => rows.Add(new SoundTableData
            {
                nIndex = rows.Count + 1,
                eType = type,
                sName = name,
                bLoop = loop,
                bOnly = only,
                eBGMPauseType = pause,
                sResourceAddress = Folder,
            });

        Add(SC.CLICK, ESoundType.SNUI);
        Add(SC.POP_OPEN, ESoundType.SNUI);
        Add(SC.QUIT, ESoundType.SNUI);
        Add(SC.SUCCESS, ESoundType.SNEF);
        Add(SC.FAIL, ESoundType.SNEF);
        Add(SC.GET_SOLDIER, ESoundType.SNEF);
        Add(SC.UPGRADE, ESoundType.SNEF);
        Add(SC.TOUCH1, ESoundType.SNEF);
        Add(SC.TOUCH2, ESoundType.SNEF);
        Add(SC.ROULETTE, ESoundType.SNEF);
        // A tune replaces the one playing, and drawing the tune already playing leaves it alone.
        Add(SC.MUSIC, ESoundType.BGM, loop: true, only: true, pause: EBGMPauseType.BGM_CHANGE);
        Add(SC.MUSIC2, ESoundType.BGM, loop: true, only: true, pause: EBGMPauseType.BGM_CHANGE);
        return rows;
    }
}
