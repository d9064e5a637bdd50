namespace Game;

/// <summary>
/// The full-screen dim behind the mission result sequence; content that must show above it goes under
/// <see cref="PN_Child"/>. It is separate from the pop-up windows' dim.
/// </summary>
public class Dim : Behaviour
{
    public static Dim? Instance;

    public TextureWidget? TEX_BG;
    public Panel? PN_Child;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void EnableDim(float _fAlpha, int _nDepth)
    {
        if (TEX_BG is null)
        {
            return;
        }
        TEX_BG.GameObject.SetActive(true);
        SetAlpha(_fAlpha);
        SetDepth(_nDepth);
    }

    public void SetAlpha(float _fAlpha)
    {
        if (TEX_BG is not null)
        {
            TEX_BG.Alpha = _fAlpha;
        }
    }

    public void SetDepth(int _nDepth)
    {
        if (TEX_BG is not null)
        {
            TEX_BG.Depth = _nDepth;
        }
    }

    public void DisableDim() => TEX_BG?.GameObject.SetActive(false);
}
