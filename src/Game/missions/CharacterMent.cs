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
        KeepBelowBanner();
    }

    /// <summary>
    /// A member near the top of the field speaks below the screen's milestone banner, which is drawn over the
    /// field: the bubble moves down until it clears the banner's lower edge.
    /// </summary>
    private void KeepBelowBanner()
    {
        if (UI_BG is null || GameObject.Parent is not { } parent)
        {
            return;
        }
        UIMiddleComplete? banner = null;
        for (var o = parent; o is not null && banner is null; o = o.Parent)
        {
            banner = o.GetComponentInChildren<UIMiddleComplete>();
        }
        if (banner is null || !banner.GameObject.ActiveInHierarchy || banner.GameObject.GetComponentInChildren<SpriteWidget>() is not { } plate)
        {
            return;
        }
        var edge = plate.WorldBounds;
        var bubble = UI_BG.WorldBounds;
        var drop = bubble.Top + BANNER_GAP - edge.Y;
        if (drop <= 0f || bubble.Right < edge.X || bubble.X > edge.Right)
        {
            return;
        }
        GameObject.LocalPosition -= new Vector3(0f, drop / parent.LossyScale.Y, 0f);
    }

    /// <summary>How far below the banner a moved bubble stands, in screen units.</summary>
    private const float BANNER_GAP = 6f;

    protected override void OnUpdate()
    {
        fTime += GameTime.DeltaTime;
        if (fTime >= 3f)
        {
            GameObject.SetActive(false);
        }
    }
}
