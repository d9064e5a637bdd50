using System.Numerics;

namespace Game;

/// <summary>
/// Clips a mesh drawn inside a clipping panel: each frame it hands the panel's clip area, in shares of the
/// virtual screen, to the mesh material's shader.
/// </summary>
public class ClippedModel : Behaviour
{
    public Panel? _panel;
    public Material? _material;
    public int _panelSizeXProperty;
    public int _panelSizeYProperty;
    public int _panelOffsetAndSharpnessProperty;
    public float _virtualScreenWidth;
    public float _virtualScreenHeight;

    protected override void OnStart()
    {
        _panel = GameObject.GetComponentInParent<Panel>();
        _material = GameObject.GetComponent<MeshVisual>()?.Material;
        // The interface is laid out for a fixed height: one virtual unit is this many screen pixels.
        var fAdjustment = (float)NC.SCREEN_HEIGHT / Math.Max(1, Display.Height);
        _virtualScreenWidth = fAdjustment * Display.Width;
        _virtualScreenHeight = fAdjustment * Display.Height;
        _panelSizeXProperty = Material.PropertyId("_PanelSizeX");
        _panelSizeYProperty = Material.PropertyId("_PanelSizeY");
        _panelOffsetAndSharpnessProperty = Material.PropertyId("_PanelOffsetAndSharpness");
        Apply();
    }

    protected override void OnUpdate() => Apply();

    private void Apply()
    {
        if (_panel is null || _material is null || !_panel.Clipping)
        {
            return;
        }
        var range = _panel.ClipRange;
        var soft = _panel.ClipSoftness;
        var fCentreX = range.X + _panel.ClipOffset.X;
        var fCentreY = range.Y + _panel.ClipOffset.Y;
        var fSharpX = soft.X > 0f ? range.Z / soft.X : 1000f;
        var fSharpY = soft.Y > 0f ? range.W / soft.Y : 1000f;
        _material.SetFloat(_panelSizeXProperty, range.Z / _virtualScreenWidth);
        _material.SetFloat(_panelSizeYProperty, range.W / _virtualScreenHeight);
        var fOffsetX = ((_virtualScreenWidth * 0.5f) + fCentreX - (range.Z * 0.5f)) / _virtualScreenWidth;
        var fOffsetY = ((_virtualScreenHeight * 0.5f) + fCentreY - (range.W * 0.5f)) / _virtualScreenHeight;
        _material.SetVector(_panelOffsetAndSharpnessProperty, new Vector4(fOffsetX, fOffsetY, fSharpX, fSharpY));
    }
}
