namespace Game;

// A book entry moves only forward: earned once (NONE to RECEPTIABLE), then its reward taken (to RECEIVE).
public partial class LibRewardInfo
{
    /// <summary>Marks the entry earned; an entry already earned or rewarded keeps its state.</summary>
    public void Earn()
    {
        if (eReceiveState == ReceiveState.NONE)
        {
            eReceiveState = ReceiveState.RECEPTIABLE;
        }
    }

    /// <summary>Marks the reward taken; only a receivable entry moves.</summary>
    public bool Receive()
    {
        if (eReceiveState != ReceiveState.RECEPTIABLE)
        {
            return false;
        }
        eReceiveState = ReceiveState.RECEIVE;
        return true;
    }
}
