namespace Game;

/// <summary>The rows of the sound manager's table: one for every sound the game plays or registers.</summary>
public static class SoundTable
{
    public const string Folder = "Sound/";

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
