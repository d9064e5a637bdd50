using System.Numerics;

namespace Platform;

/// <summary>
/// Moves its object towards <see cref="Target"/> (a local position) a share of the remaining way each frame,
/// faster with a higher <see cref="Strength"/>, and stops there with a <see cref="Finished"/> notice. On a
/// panel it slides the panel so that its clip area stays in place, as a list does.
/// </summary>
public sealed class SpringMotion : Behaviour
{
    public Vector3 Target { get; set; }

    public float Strength { get; set; } = 10f;

    /// <summary>Runs on unscaled time, so lists keep moving while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    public WidgetEvent Finished { get; private set; } = new();

    /// <summary>Starts (or retargets) the spring of the object.</summary>
    public static SpringMotion Begin(GameObject go, Vector3 target, float strength)
    {
        var s = go.GetComponent<SpringMotion>() ?? go.AddComponent<SpringMotion>();
        s.Target = target;
        s.Strength = strength;
        s.Finished.Clear();
        s.Enabled = true;
        return s;
    }

    protected internal override void OnUpdate()
    {
        var dt = IgnoreTimeScale ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime;
        var here = GameObject.LocalPosition;
        var share = 1f - MathF.Exp(-Strength * dt);
        var next = Vector3.Lerp(here, Target, share);
        var done = Vector3.DistanceSquared(next, Target) < 0.25f;
        if (done)
        {
            next = Target;
        }
        var panel = GameObject.GetComponent<Panel>();
        if (panel is not null)
        {
            panel.MoveBy(new Vector2(next.X - here.X, next.Y - here.Y));
            GameObject.LocalPosition = next;
        }
        else
        {
            GameObject.LocalPosition = next;
        }
        if (done)
        {
            Enabled = false;
            Finished.Invoke(this);
        }
    }
}
