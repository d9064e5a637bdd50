namespace Game;

/// <summary>Gives its renderer (or its particle system's) an own material copy drawn in a fixed render queue.</summary>
public class SetRenderQueue : Behaviour
{
    public int renderQueue = 3000;
    public Material? mMat;

    protected override void OnStart()
    {
        Visual? cRenderer = GameObject.GetComponent<SpriteVisual>();
        cRenderer ??= GameObject.GetComponent<MeshVisual>();
        cRenderer ??= GameObject.GetComponent<ParticleEmitter>();
        if (cRenderer is null)
        {
            return;
        }
        mMat = cRenderer.SharedMaterial is { } shared ? new Material(shared) : new Material(cRenderer.GetType().Name);
        mMat.RenderQueue = renderQueue;
        cRenderer.Material = mMat;
    }

    protected override void OnDestroy() => mMat = null;
}

/// <summary>Bobs its object 10 units above and below where it started, beginning upwards.</summary>
public class RepeatPosition : Behaviour
{
    public float fSpeed = 10f;
    public int nDir = 1;
    public float fDefaultPos;

    protected override void OnStart() => fDefaultPos = GameObject.LocalPosition.Y;

    protected override void OnUpdate()
    {
        var v = GameObject.LocalPosition;
        v.Y += GameTime.DeltaTime * fSpeed * nDir;
        GameObject.LocalPosition = v;
        if (nDir == 1 && v.Y >= fDefaultPos + 10f)
        {
            nDir = -1;
        }
        else if (nDir == -1 && v.Y <= fDefaultPos - 10f)
        {
            nDir = 1;
        }
    }
}

/// <summary>Holds its object at <see cref="vPos"/>, undoing whatever moved it (a grid laying out its rows).</summary>
public class InitPosController : Behaviour
{
    public System.Numerics.Vector3 vPos;

    protected override void OnUpdate() => GameObject.LocalPosition = vPos;
}

/// <summary>Carried by some templates; does nothing.</summary>
public class GravityController : Behaviour
{
}

/// <summary>Marks the tap area of the mission screens: a tap counts only when its ray hits an object with this.</summary>
public class UITabBoard : Behaviour
{
}
