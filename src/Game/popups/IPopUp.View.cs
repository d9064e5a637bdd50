using System.Numerics;

namespace Game;

public abstract partial class IPopUp
{
    private void ApplyDepth(int depth)
    {
        _ = depth;
    }

    /// <summary>The opening scale animation; its end opens the input gate.</summary>
    private void Init()
    {
        GameObject.LocalScale = Vector3.One;
        Invoke(nameof(InputSet), fDuration);
    }

    /// <summary>The closing scale animation; its end ends the window.</summary>
    private void InitReverse(bool withValues)
    {
        StopAnimation();
        Invoke(withValues ? nameof(ArrayThisDestroy) : nameof(ThisDestroy), fDuration);
    }

    private void StopAnimation()
    {
        CancelInvoke(nameof(InputSet));
        CancelInvoke(nameof(ThisDestroy));
        CancelInvoke(nameof(ArrayThisDestroy));
    }
}

public abstract partial class IPopUp
{
    /// <summary>Appends a click handler to the button.</summary>
    public static void SetDelegate(Button? button, Action handler) => button?.Click.Add(handler);

    /// <summary>A button handler's common path: only through an open input gate, with the click sound.</summary>
    protected void ClickClose(PopUpResultType result)
    {
        if (!bInputPossible)
        {
            return;
        }
        SoundManager.Instance?.CreateSound("click");
        Close(result);
    }

    protected static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
