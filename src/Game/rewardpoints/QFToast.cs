/*
 * Shows the outcome of a points award and then destroys its own game object. OnCreate ties the
 * canvas to the main camera, and OnStart runs the animation shared with QFErrorToast, handing it
 * AutoDestroy as the closing step. CreateGetQFPoint picks the picture and text from the fields
 * that QFTemplates fills.
 */
using System.Globalization;

namespace Game;

/// <summary>A point toast: the one-, two- or three-point picture, or a text on a plain background; it removes itself when its animation ends.</summary>
public class QFToast : Behaviour
{
    public const string MaxGameText = "해당게임의 QF최대치를\n획득하셨습니다.";
    public const string MaxUserText = "오늘 획득 가능한 QF를\n모두 얻었습니다.";
    public const string PointsText = " 포인트를\n획득하셨습니다.";

    public Canvas? cvs_Toast;
    public CanvasImage? img_GetQF;
    public SpriteAsset? tex_Get1QF;
    public SpriteAsset? tex_Get2QF;
    public SpriteAsset? tex_Get3QF;
    public SpriteAsset? tex_GetWhite;
    public CanvasText? txt_Message;

    /// <summary>Seconds the toast stays, then seconds it fades out.</summary>
    public float fHold = 1.5f;
    public float fFade = 0.5f;

    protected override void OnCreate()
    {
        if (cvs_Toast is not null)
        {
            cvs_Toast.RenderCamera = QFErrorToast.MainCamera();
        }
    }

    /// <summary>
    /// Hold and fade times are passed by value here, so changing them after the start has no
    /// effect; the defaults give 1.5 + 0.5 = 2 seconds.
    /// </summary>
    protected override void OnStart() => StartStep(QFErrorToast.Animation(cvs_Toast, fHold, fFade, AutoDestroy));

    /// <summary>
    /// Points 1 to 3 have their own picture; 5 gives the plain background with "5" before
    /// PointsText. Zero shows a limit message chosen by eToast, and a negative value only clears
    /// the text.
    /// </summary>
    public void CreateGetQFPoint(int point, EQFToast eToast)
    {
        // Cleared first because the picture branch sets no text, and an earlier message would stay
        // on top of it.
        SetText("");
        if (point == 0)
        {
            switch (eToast)
            {
                case EQFToast.MAX_Game:
                    White(MaxGameText);
                    break;
                case EQFToast.MAX_User:
                case EQFToast.MAX:
                    White(MaxUserText);
                    break;
                default:
                    break;
            }
        }
        else if (point >= 4)
        {
            White(point.ToString(CultureInfo.InvariantCulture) + PointsText);
        }
        else if (point > 0)
        {
            // Only 1, 2 and 3 reach this switch, so the last arm stands for 3.
            SetImage(point switch { 1 => tex_Get1QF, 2 => tex_Get2QF, _ => tex_Get3QF });
        }
    }

    /// <summary>The end of the toast's animation.</summary>
    public void AutoDestroy() => Engine.Destroy(GameObject);

    private void White(string text)
    {
        SetImage(tex_GetWhite);
        SetText(text);
    }

    private void SetImage(SpriteAsset? sprite)
    {
        if (img_GetQF is not null)
        {
            img_GetQF.Sprite = sprite;
        }
    }

    private void SetText(string text)
    {
        if (txt_Message is not null)
        {
            txt_Message.Text = text;
        }
    }
}
