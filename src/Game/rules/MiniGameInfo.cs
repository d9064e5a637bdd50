namespace Game;

/// <summary>The tap mini game.</summary>
public class MiniGameInfo
{
    public bool bActive;

    /// <summary>When it was last played.</summary>
    public DateTime dTime;
}
