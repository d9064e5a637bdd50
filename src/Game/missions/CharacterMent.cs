using System.Numerics;

namespace Game;

/// <summary>The speech bubble over a crew member: one or two lines, shown for three seconds.</summary>
public class CharacterMent : Behaviour
{
    public SpriteWidget? UI_BG;
    public Label? TXT_Script1;
    public Label? TXT_Script2;
    public float fTime;

    /// <summary>Moves the bubble to the place and shows the row's lines; the text "0" stands for no second line.</summary>
    public void SetData(Vector3 _vPos, Table_Ment _cMent)
    {
        fTime = 0f;
        GameObject.LocalPosition = _vPos;
        var bOne = _cMent.sScript2 == "0";
        var fWidth = 0f;
        if (TXT_Script1 is not null)
        {
            TXT_Script1.Text = _cMent.sScript1;
            TXT_Script1.GameObject.LocalPosition = new Vector3(0f, bOne ? 0f : 12f, 0f);
            fWidth = TXT_Script1.PrintedWidth;
        }
        if (TXT_Script2 is not null)
        {
            TXT_Script2.GameObject.SetActive(!bOne);
            if (!bOne)
            {
                TXT_Script2.Text = _cMent.sScript2;
                TXT_Script2.GameObject.LocalPosition = new Vector3(0f, -12f, 0f);
                fWidth = Math.Max(fWidth, TXT_Script2.PrintedWidth);
            }
        }
        if (UI_BG is not null)
        {
            UI_BG.Width = (int)fWidth + 60;
        }
    }

    protected override void OnUpdate()
    {
        fTime += GameTime.DeltaTime;
        if (fTime >= 3f)
        {
            GameObject.SetActive(false);
        }
    }
}
