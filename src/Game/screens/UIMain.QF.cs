namespace Game;

public partial class UIMain
{
    /// <summary>The reward-points button shows the linked picture.</summary>
    public bool bQFConnect;

    /// <summary>A member-serial lookup's result: the button shows the linked picture while a serial is known.</summary>
    public void CheckQFImg(bool bOpen, long lSN, EQFError eError) => bQFConnect = lSN != 0;
}
