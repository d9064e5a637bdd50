using System.Numerics;

namespace Game;

/// <summary>A pooled tap ring: it grows to twice its size while it fades out in one second, then parks itself.</summary>
public class TabEffect : Behaviour
{
    public SpriteWidget? UIEffect;
    public float fTime;

    protected override void OnCreate() => UIEffect ??= GameObject.GetComponent<SpriteWidget>();

    protected override void OnEnable()
    {
        fTime = 0f;
        if (UIEffect is not null)
        {
            UIEffect.Alpha = 1f;
        }
    }

    protected override void OnUpdate()
    {
        fTime += GameTime.DeltaTime;
        var fAlpha = Math.Max(0f, 1f - fTime);
        if (UIEffect is not null)
        {
            UIEffect.Alpha = fAlpha;
        }
        GameObject.LocalScale = new Vector3(1f + fTime, 1f + fTime, 1f);
        if (fAlpha <= 0f)
        {
            ObjectPool.Instance?.Recycle(GameObject);
        }
    }
}
