using System.Collections;
using System.Numerics;

namespace Game;

/// <summary>
/// A soldier's shot: flies right in world space, showing its flight frames, until it passes its boundary; then
/// it makes the field's monster flinch, shows its impact frames and parks itself.
/// </summary>
public class ProjectileAni : Behaviour
{
    /// <summary>
    /// Speeds and boundaries are in units of the field camera, whose view is two of them high; the interface
    /// world here counts pixels, so one camera unit is half the screen height.
    /// </summary>
    public const float CAMERA_UNIT = NC.SCREEN_HALF_HEIGHT;

    private const float FRAME_TIME = 0.1f;
    private static readonly WaitSeconds FrameWait = new(FRAME_TIME);

    public SpriteVisual? SPR_Projectile;

    /// <summary>Shows the current frame among the widgets, for a viewer that draws only widgets.</summary>
    public SpriteWidget? MyWidget;
    public Table_Character? cMy;
    public bool bStart;
    public float fSpeed = 0.5f;
    public float fBoundary = 0.3f;
    public CharacterAni? cChar;

    public void SetData(int _nIndex, CharacterAni _cChar)
    {
        cChar = _cChar;
        cMy = TableManager.Instance?.GetCharacter(_nIndex);
        bStart = true;
        fSpeed = Engine.Random.Range(0.5f, 1f);
        fBoundary = Engine.Random.Range(0.28f, 0.32f);
        StartStep(BulletFrames());
    }

    /// <summary>Stops the shot where it is and parks it.</summary>
    public void DisableSet()
    {
        bStart = false;
        cChar = null;
        ObjectPool.Instance?.Recycle(GameObject);
    }

    protected override void OnUpdate()
    {
        if (!bStart)
        {
            return;
        }
        var p = GameObject.Position;
        GameObject.Position = new Vector3(p.X + (fSpeed * GameTime.DeltaTime * CAMERA_UNIT), p.Y, p.Z);
        if (GameObject.Position.X >= fBoundary * CAMERA_UNIT)
        {
            bStart = false;
            StartStep(HitFrames());
        }
    }

    private Dictionary<int, SpriteAsset>? Frames(EPROJECTILE _eType)
    {
        if (cMy is null || CharacterMix.Instance is not { } mix || !mix.dic_Projectile.TryGetValue(_eType, out var sets))
        {
            return null;
        }
        return sets.TryGetValue(cMy.nProjectile, out var frames) ? frames : null;
    }

    // A pass over the flight frames that has begun runs to its end, even past the impact.
    private IEnumerator BulletFrames()
    {
        var frames = Frames(EPROJECTILE.BULLET);
        if (frames is null || frames.Count == 0)
        {
            yield break;
        }
        while (bStart)
        {
            foreach (var frame in frames.Values)
            {
                Show(frame);
                yield return FrameWait;
            }
        }
    }

    private IEnumerator HitFrames()
    {
        cChar?.cField?.HitMonster();
        cChar = null;
        var frames = Frames(EPROJECTILE.HIT);
        if (frames is not null)
        {
            foreach (var frame in frames.Values)
            {
                Show(frame);
                yield return FrameWait;
            }
        }
        yield return null;
        ObjectPool.Instance?.Recycle(GameObject);
    }

    private void Show(SpriteAsset _cFrame)
    {
        if (SPR_Projectile is not null)
        {
            SPR_Projectile.Sprite = _cFrame;
        }
        if (MyWidget is not null)
        {
            MyWidget.SpriteName = _cFrame.Name;
        }
    }
}
