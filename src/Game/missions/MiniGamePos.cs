namespace Game;

/// <summary>One place of the mini game's coin button, in the screen's widget coordinates.</summary>
public class MiniGamePos
{
    public float fX;
    public float fY;

    public MiniGamePos()
    {
    }

    public MiniGamePos(float x, float y)
    {
        fX = x;
        fY = y;
    }
}
