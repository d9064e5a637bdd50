namespace Game;

/// <summary>
/// Keeps the renderers of one kind on its object and below in the draw order of the widget on its parent:
/// they follow that widget's render queue, re-applied only when the queue changes.
/// </summary>
public abstract class RenderQueueFollower<T> : Behaviour where T : class
{
    public Widget? cParentWidget;
    public T[] RenderList = [];
    public int nLastRenderQueue = -1;

    protected override void OnCreate() => EnableUI();

    /// <summary>Collects the renderers again, as when the object was made.</summary>
    public void EnableUI() => RenderList = [.. GameObject.GetComponentsInChildren<T>(true)];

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
            Apply(r, nQueue);
        }
    }

    protected abstract void Apply(T renderer, int nQueue);
}

/// <summary>Sprite renderers drawn in the parent widget's render queue.</summary>
public class UIDepthController : RenderQueueFollower<SpriteVisual>
{
    protected override void Apply(SpriteVisual renderer, int nQueue) => renderer.Material.RenderQueue = nQueue;
}

/// <summary>Particle systems drawn just above the parent widget, as upright billboards.</summary>
public class ParticleDepthController : RenderQueueFollower<ParticleEmitter>
{
    protected override void Apply(ParticleEmitter renderer, int nQueue)
    {
        renderer.RenderMode = ParticleRenderMode.VerticalBillboard;
        renderer.Material.RenderQueue = nQueue + 5;
    }
}
