namespace Game;

/// <summary>How a reward-points exchange ended.</summary>
public enum EQFError
{
    None = 0,
    Success = 1,
    /// <summary>The game's daily point limit is reached.</summary>
    MaxGameQF = 2,
    /// <summary>The player's daily point limit is reached.</summary>
    MaxUserQF = 3,
    Error = 4,
    /// <summary>The service knows no member linked to this account.</summary>
    NotInterlock = 5,
}

/// <summary>A member-serial lookup's result for its caller: linked, the member serial, how it ended.</summary>
public delegate void QFDelegate(bool bOpen, long lSN, EQFError eError);

/// <summary>An award's result: success, points awarded, kind, how it ended, the game's and the player's over-limit figures.</summary>
public delegate void QFPointDelegate(bool bSuccess, int nQF, EQFType eType, EQFError eError, int nOverGameQF, int nOverUserQF);
