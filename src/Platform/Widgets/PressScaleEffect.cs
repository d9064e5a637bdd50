using System.Numerics;

namespace Platform;

/// <summary>A component told when the pointer presses or lets go of the pointer target on its object, enabled or not.</summary>
public interface IPressHandler
{
    void OnPressChanged(bool pressed);
}

/// <summary>
/// Scales <see cref="Target"/> (its own object unless set) by <see cref="PressedScale"/> while the pointer
/// holds the target on its object, and back when it lets go. Disable the component to switch the effect off.
/// </summary>
public sealed class PressScaleEffect : Behaviour, IPressHandler
{
    private Vector3 _rest = Vector3.One;
    private GameObject? _scaled;

    public GameObject? Target { get; set; }

    public Vector3 PressedScale { get; set; } = new(1.1f, 1.1f, 1.1f);

    public bool IsScaled => _scaled is not null;

    public void OnPressChanged(bool pressed)
    {
        if (pressed)
        {
            if (!IsActiveAndEnabled || _scaled is not null)
            {
                return;
            }
            var t = Target ?? GameObject;
            _rest = t.LocalScale;
            t.LocalScale = _rest * PressedScale;
            _scaled = t;
        }
        else
        {
            Restore();
        }
    }

    protected internal override void OnDisable() => Restore();

    private void Restore()
    {
        if (_scaled is { } t)
        {
            _scaled = null;
            if (t.IsAlive)
            {
                t.LocalScale = _rest;
            }
        }
    }
}
