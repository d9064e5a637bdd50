namespace Game;

/// <summary>The barrack picture of the medal screen; it has no behaviour of its own.</summary>
public class UIMedalBarrack : Behaviour
{
}
