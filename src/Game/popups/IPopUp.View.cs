using System.Numerics;

namespace Game;

public abstract partial class IPopUp
{
    /// <summary>The opening shape: overshoot to 1.2 at 70 % of the time, settle at 1.</summary>
    public static readonly Curve OpenCurve = new(
        new CurveKey(0f, 0f, 0f, 1f),
        new CurveKey(0.7f, 1.2f, 1f, 1f),
        new CurveKey(1f, 1f, 1f, 0f));

    public Curve cAnimationCurve = OpenCurve;

    private void ApplyDepth(int depth)
    {
        if (GetComponent<Panel>() is { } panel)
        {
            panel.Depth = depth;
        }
    }

    /// <summary>The opening scale animation; its end opens the input gate.</summary>
    private void Init()
    {
        var tween = ScaleTween.Begin(GameObject, fDuration, Vector3.One);
        tween.Curve = cAnimationCurve;
        tween.Finished.Add(InputSet);
    }

    /// <summary>The closing scale animation from the present scale; its end ends the window.</summary>
    private void InitReverse(bool withValues)
    {
        var tween = ScaleTween.Begin(GameObject, fDuration, Vector3.Zero);
        tween.Easing = Easing.EaseInOut;
        tween.Finished.Add(withValues ? ArrayThisDestroy : ThisDestroy);
    }

    private void StopAnimation() => GetComponent<ScaleTween>()?.Stop();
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
        SoundManager.Instance?.CreateSound(SC.CLICK);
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
