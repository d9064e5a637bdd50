namespace Game;

/// <summary>Stage of a skeleton animation, read from its name; no name maps to BASIC.</summary>
public enum ESPINESTATE
{
    IDLE = 0,
    HIT = 1,
    ATTACK = 2,
    DEAD = 3,
    BASIC = 4,
}

/// <summary>Kind of skeleton object.</summary>
public enum ESPINE
{
    CHARACTER = 0,
}

/// <summary>A one-shot notice of the next completed animation, with its stage.</summary>
public delegate void SpineEventMessage(ESPINESTATE eState);

/// <summary>
/// Base of skeleton-animated objects: turns each completed animation of the skeleton into a call of the
/// operation of its stage, and can hold a one-shot callback for the next completion.
/// </summary>
public abstract class ISpine : Behaviour
{
    public SpineEventMessage? cSpineEventMessage;

    /// <summary>Any animation of a stage other than IDLE has completed, before the stage's own operation.</summary>
    public virtual void SpineClose()
    {
    }

    /// <summary>An animation of stage DEAD has completed.</summary>
    public virtual void SpineEnd()
    {
    }

    public virtual void SpineHitEnd()
    {
    }

    public virtual void SpineAttackEnd()
    {
    }

    /// <summary>Plays an animation; a subclass with a skeleton sets it on its track.</summary>
    public virtual void StartSpine(string _sName, ESPINESTATE _eState, bool _bLoop)
    {
    }

    /// <summary>Keeps the callback for the next completion, then plays the animation.</summary>
    public void StartSpine(string _sName, SpineEventMessage? _cCallback, ESPINESTATE _eState, bool _bLoop)
    {
        cSpineEventMessage = _cCallback;
        StartSpine(_sName, _eState, _bLoop);
    }

    /// <summary>The handler a subclass registers for its skeleton's completion event (each loop end too).</summary>
    public void CompleteSpine(SkeletonTrack _cEntry)
    {
        var eState = ReturnStage(_cEntry.Animation);
        if (cSpineEventMessage is { } cCallback)
        {
            cCallback(eState);
            // A callback stored during that call is dropped as well: the notice is one-shot.
            cSpineEventMessage = null;
        }
        if (eState != ESPINESTATE.IDLE)
        {
            SpineClose();
        }
        switch (eState)
        {
            case ESPINESTATE.HIT:
                SpineHitEnd();
                break;
            case ESPINESTATE.ATTACK:
                SpineAttackEnd();
                break;
            case ESPINESTATE.DEAD:
                SpineEnd();
                break;
            default:
                break;
        }
    }

    /// <summary>The stage of an animation name, tested in this order and case-sensitively; a death named "die" counts as IDLE.</summary>
    public static ESPINESTATE ReturnStage(string _sName)
    {
        if (_sName.Contains("idle", StringComparison.Ordinal))
        {
            return ESPINESTATE.IDLE;
        }
        if (_sName.Contains("dead", StringComparison.Ordinal))
        {
            return ESPINESTATE.DEAD;
        }
        if (_sName.Contains("hit", StringComparison.Ordinal))
        {
            return ESPINESTATE.HIT;
        }
        return _sName.Contains("attack", StringComparison.Ordinal) ? ESPINESTATE.ATTACK : ESPINESTATE.IDLE;
    }

    public static bool OneShotCheck(ESPINESTATE _eState) => _eState != ESPINESTATE.IDLE;

    public static bool StayCheck(ESPINESTATE _eState) => _eState != ESPINESTATE.DEAD;

    public static string ReturnSpineName(ESPINESTATE _eState) => string.Empty;

    public static ESPINE ReturnType(ESPINESTATE _eState) => ESPINE.CHARACTER;
}
