namespace Game;

/// <summary>How an analytics event is sent: without parameters, or one text parameter per map entry.</summary>
public enum EAnalType
{
    DEFAULT = 0,
    DIC = 1,
}
