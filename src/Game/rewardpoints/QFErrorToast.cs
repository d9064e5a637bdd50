using System.Collections;

namespace Game;

/// <summary>A text toast: a short message that removes itself when its animation ends.</summary>
public class QFErrorToast : Behaviour
{
    public Canvas? cvs_Toast;
    public CanvasText? TXT_Message;

    public float fHold = 1.5f;
    public float fFade = 0.5f;

    protected override void OnStart() => StartStep(Animation(cvs_Toast, fHold, fFade, AutoDestroy));

    public void CreateToast(string text)
    {
        if (TXT_Message is not null)
        {
            TXT_Message.Text = text;
        }
    }

    public void CreateToast(string text, Rgba colour)
    {
        CreateToast(text);
        if (TXT_Message is not null)
        {
            TXT_Message.Colour = colour;
        }
    }

    public void AutoDestroy() => Engine.Destroy(GameObject);

    /// <summary>The camera the game world is drawn with, else the interface camera.</summary>
    internal static ViewCamera? MainCamera()
    {
        foreach (var camera in ViewCamera.All)
        {
            if (!camera.IsInterface)
            {
                return camera;
            }
        }
        return ViewCamera.Interface;
    }

    /// <summary>A toast's animation: it holds, fades its canvas out, then ends the toast.</summary>
    internal static IEnumerator Animation(Canvas? canvas, float hold, float fade, Action end)
    {
        yield return new WaitSeconds(hold);
        for (var t = 0f; t < fade; t += GameTime.DeltaTime)
        {
            if (canvas is not null)
            {
                canvas.Alpha = 1f - (t / fade);
            }
            yield return null;
        }
        end();
    }
}
