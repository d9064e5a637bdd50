namespace Game;

/// <summary>The kind of an award, handed back with its result; Buy marks points bought with stars.</summary>
public enum EQFType
{
    None = 0,
    AdView = 1,
    Star1 = 2,
    Star2 = 3,
    Star3 = 4,
    Buy = 5,
    Max_Today = 6,
    Max_Buy = 7,
    Cash = 8,
}

/// <summary>Point amounts of the awards, the cap of bought points a day and the stars they cost.</summary>
#pragma warning disable CA1069 // Amounts, not kinds: several awards are worth the same points.
public enum EQF
{
    AdView = 1,
    Star1 = 1,
    Star2 = 2,
    Star3 = 3,
    Buy = 3,
    Max_Buy = 3,
    Price_Buy = 50,
}
#pragma warning restore CA1069

/// <summary>What a point toast shows: an award, or which daily limit was reached.</summary>
public enum EQFToast
{
    DONE = 0,
    POINT1 = 1,
    POINT2 = 2,
    POINT3 = 3,
    MAX_Game = 4,
    MAX_User = 5,
    MAX = 6,
    ERROR = 7,
}
