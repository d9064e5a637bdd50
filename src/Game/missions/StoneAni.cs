using System.Numerics;

namespace Game;

/// <summary>A stone target: one sprite of "stone/" that idles and shakes when touched.</summary>
public class StoneAni : Behaviour
{
    public SpriteWidget? MyWidget;
    public SpriteVisual? SR_Main;
    public FrameAnimator? Anim;

    public void SetData(bool _bMix, string _sName, int _nDepth, float _fScale)
    {
        if (_bMix && MyWidget is not null)
        {
            MyWidget.Depth = _nDepth;
        }
        var cSprite = Engine.Content.Load<SpriteAsset>(SC.STONE_FOLDER + _sName);
        if (SR_Main is not null)
        {
            SR_Main.Sprite = cSprite;
        }
        if (MyWidget is not null)
        {
            MyWidget.SpriteName = _sName;
        }
        GameObject.LocalScale = new Vector3(_fScale, _fScale, 1f);
    }

    protected override void OnStart() => Anim?.Play(SC.STONE_ANI_IDLE);

    public void Touch() => Anim?.Play(SC.STONE_ANI_TOUCH, 0f);

    /// <summary>The stone sprite of a mission kind; empty for other kinds.</summary>
    public static string StoneName(MissionType _eType) => _eType switch
    {
        MissionType.WORK => SC.STONE_PART_WORK,
        MissionType.TRAINING => SC.STONE_PART_TRAINING,
        MissionType.PLAN => SC.STONE_PART_PLAN,
        _ => string.Empty,
    };
}
