namespace Game;

// The load at start and the whole save.
public partial class RecordManager
{
    /// <summary>Reads every stored record over the state built before it; absent or damaged records keep it.</summary>
    public void Load()
    {
        HDL.Log("=============LOAD ALL=============");
        s_readCount = 0;
        s_damagedCount = 0;
        Load_Base();
        Load_UnLock();
        Load_Slot();
        Load_Soldier();
        MatchAssignmentsToCrews();
        Load_Medal();
        Load_Library();
        Load_MiddleComplete();
        Load_Troops();
        Load_PX();
        Load_Stats(SaveCategory.TOUCH);
        Load_Stats(SaveCategory.NONE);
        Load_Pet();
        Load_MiniGame();
        Load_Settle();
        // One line for the whole load: a line per record would flood the console of a large guild.
        HDL.Log("records read", RecordText.Number(s_readCount), "damaged", RecordText.Number(s_damagedCount));
    }

    /// <summary>The line of a record kind, once, when any record of it was read since <paramref name="before"/>.</summary>
    private static void LogKind(int before, string line)
    {
        if (s_readCount > before)
        {
            HDL.Log(line);
        }
    }

    /// <summary>Writes every record of every kind; the cloud restore passes true to pass its own download gate.</summary>
    public bool Save(bool _bWating = false)
    {
        Save_Base(_bWating);
        Save_UnLock(_bWating);
        Save_Slot(_bWating);
        Save_Tap(_bWating);
        Save_Soldier(_bWating);
        Save_Medal(_bWating);
        Save_Library(_bWating);
        Save_MiddleComplete(_bWating);
        Save_Troops(_bWating);
        Save_PX(_bWating);
        Save_Stats(SaveCategory.NONE, _bWating);
        Save_Stats(SaveCategory.TOUCH, _bWating);
        Save_Pet(_bWating);
        Save_MiniGame(_bWating);
        Save_Settle(_bWating);
        HDL.Log("=============SAVE ALL=============");
        return true;
    }
}
