namespace Game;

/// <summary>
/// Keeps the sprite renderers of its object and below in the draw order of the widget on its parent: they
/// take that widget's render queue, re-applied only when the queue changes.
/// </summary>
public class UIDepthController : Behaviour
{
    public Widget? cParentWidget;
    public SpriteVisual[] RenderList = [];
    public int nLastRenderQueue = -1;

    protected override void OnCreate() => EnableUI();

    /// <summary>Collects the renderers again, as when the object was made.</summary>
    public void EnableUI() => RenderList = [.. GameObject.GetComponentsInChildren<SpriteVisual>(true)];

    protected override void OnLateUpdate()
    {
        cParentWidget ??= GameObject.Parent?.GetComponent<Widget>();
        if (cParentWidget is null || !cParentWidget.IsVisible)
        {
            return;
        }
        var nQueue = cParentWidget.RenderQueue;
        if (nQueue == nLastRenderQueue)
        {
            return;
        }
        nLastRenderQueue = nQueue;
        foreach (var r in RenderList)
        {
            r.Material.RenderQueue = nQueue;
        }
    }
}

/// <summary>Keeps the particle systems of its object and below just above the draw order of the widget on its parent.</summary>
public class ParticleDepthController : Behaviour
{
    public Widget? cParentWidget;
    public ParticleEmitter[] RenderList = [];
    public int nLastRenderQueue = -1;

    protected override void OnCreate() => EnableUI();

    /// <summary>Collects the particle systems again, as when the object was made.</summary>
    public void EnableUI() => RenderList = [.. GameObject.GetComponentsInChildren<ParticleEmitter>(true)];

    protected override void OnLateUpdate()
    {
        cParentWidget ??= GameObject.Parent?.GetComponent<Widget>();
        if (cParentWidget is null || !cParentWidget.IsVisible)
        {
            return;
        }
        var nQueue = cParentWidget.RenderQueue;
        if (nQueue == nLastRenderQueue)
        {
            return;
        }
        nLastRenderQueue = nQueue;
        foreach (var p in RenderList)
        {
            p.RenderMode = ParticleRenderMode.VerticalBillboard;
            p.Material.RenderQueue = nQueue + 5;
        }
    }
}
