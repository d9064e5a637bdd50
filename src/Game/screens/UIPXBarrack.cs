namespace Game;

/// <summary>The barrack picture of the PX screen; it has no behaviour of its own.</summary>
public class UIPXBarrack : Behaviour
{
}
