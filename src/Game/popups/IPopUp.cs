using System.Numerics;

namespace Game;

/// <summary>
/// Base of every window: the opening and closing scale animation with their sounds, the input gate (open
/// only between the end of opening and the start of closing) and the one result callback, which runs once
/// after the window has left the stack, just before its object is destroyed.
/// </summary>
public abstract partial class IPopUp : Behaviour
{
    public delegate void EventMessage(PopUpResultType result, object[] values);

    public PopUpType eType = PopUpType.NONE;
    public Priority ePriority = Priority.RANK_0;
    public int nDepth;
    public bool bInputPossible;
    /// <summary>The dim beneath this window is visible; off gives a transparent dim that still covers the screen.</summary>
    public bool bDimAlpha = true;
    public bool bDimUse = true;
    /// <summary>The back key leaves this window open.</summary>
    public bool bNotClose;
    public object[]? arrvalue;
    public PopUpResultType eReturnType = PopUpResultType.EXIT;
    /// <summary>Seconds of the opening and of the closing animation.</summary>
    public float fDuration = 0.25f;
    public EventMessage? cFunc;

    private bool _closing;
    private bool _ended;
    private bool _opened;

    public PopUpType TYPE => eType;

    public Priority PRIORITY => ePriority;

    public int DEPTH
    {
        get => nDepth;
        set
        {
            nDepth = value;
            ApplyDepth(value);
        }
    }

    /// <summary>Closing has begun (with or without animation); the back key leaves such a window alone.</summary>
    public bool IsClosing => _closing || _ended;

    /// <summary>Off the stack, its callback run.</summary>
    public bool IsEnded => _ended;

    /// <summary>Told after every open and every close that leaves windows open which window is on top.</summary>
    public virtual void CurrentPopUp(IPopUp top)
    {
    }

    /// <summary>Binds the window's buttons and fills what it shows by itself; runs once, before the opener sees it.</summary>
    public abstract void StartDirection();

    /// <summary>Runs for single-instance kinds after the depth is set, and for any window again when its layer closes up under it.</summary>
    public virtual void Direction()
    {
    }

    /// <summary>What the back key does: the window's own exit path. Windows with exit work route it there.</summary>
    public virtual void BackKeyExit() => Close(PopUpResultType.EXIT);

    /// <summary>Stores the one result callback; the result argument is not used, the handler tests what it receives.</summary>
    public void PopUpDelegate(PopUpResultType result, EventMessage handler) => cFunc = handler;

    public void Close(PopUpResultType result) => Close(result, null);

    /// <summary>Starts closing with the result (and values); the callback runs when the closing animation has ended.</summary>
    public void Close(PopUpResultType result, object[]? values)
    {
        if (_ended)
        {
            return;
        }
        PlaySound(SC.QUIT);
        arrvalue = values;
        bInputPossible = false;
        eReturnType = result;
        _closing = true;
        InitReverse(values is not null);
    }

    /// <summary>Ends the window at once, without animation, with the stored result.</summary>
    public void DirectClose()
    {
        if (_ended)
        {
            return;
        }
        PlaySound(SC.QUIT);
        _closing = true;
        StopAnimation();
        ThisDestroy();
    }

    /// <summary>Adds up the medal-adjusted attack of every member and reports it as the best total-attack score.</summary>
    public void RankingSet()
    {
        if (PlayerInfo.Instance is not { } player || SocialManager.Instance is not { } social)
        {
            return;
        }
        long total = 0;
        foreach (var member in player.SoldierList)
        {
            total += MedalManager.AttackCalculate(member, true);
        }
        social.SetBestScore(SocialManager.LeaderBoardType.TOTAL_ATTACK, total);
    }

    public void InputSet()
    {
        if (!_closing)
        {
            bInputPossible = true;
        }
    }

    public void ThisDestroy() => End([]);

    public void ArrayThisDestroy() => End(arrvalue ?? []);

    /// <summary>The opening animation; windows set themselves up in <see cref="StartDirection"/> instead.</summary>
    protected sealed override void OnStart()
    {
        // A close that came before this first frame wins over the opening animation.
        if (_opened || _closing || _ended)
        {
            return;
        }
        _opened = true;
        Open();
        Init();
    }

    /// <summary>A window that overrides this calls it too, so that the stack never keeps a dead window.</summary>
    protected override void OnDestroy()
    {
        // Destroyed from outside (a scene change): the stack must not keep a dead window.
        if (!_ended)
        {
            _ended = true;
            PopUpManager.DestroyPopUp(this);
        }
    }

    private void Open()
    {
        GameObject.LocalScale = Vector3.Zero;
        PlaySound(SC.POP_OPEN);
        bInputPossible = false;
    }

    private void End(object[] values)
    {
        if (_ended)
        {
            return;
        }
        _ended = true;
        _closing = true;
        PopUpManager.DestroyPopUp(this);
        bInputPossible = false;
        var handler = cFunc;
        cFunc = null;
        try
        {
            handler?.Invoke(eReturnType, values);
        }
        finally
        {
            Engine.DestroyImmediate(GameObject);
        }
    }

    private static void PlaySound(string name) => SoundManager.Instance?.CreateSound(name);
}
