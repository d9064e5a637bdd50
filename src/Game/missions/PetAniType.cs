namespace Game;

/// <summary>What the bonus pet is doing.</summary>
public enum PetAniType
{
    IDLE = 0,
    GET = 1,
    MOVE = 2,
}
