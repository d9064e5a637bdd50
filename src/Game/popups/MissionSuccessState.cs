namespace Game;

/// <summary>The animation state of the obtained-item window and of the unlock window.</summary>
public enum MissionSuccessState
{
    NONE = 0,
    ENTER = 1,
    STAY = 2,
    EXIT = 3,
}
