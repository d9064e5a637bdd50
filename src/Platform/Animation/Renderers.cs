using System.Numerics;

namespace Platform;

/// <summary>
/// Drawing settings shared by renderers: a colour, a render queue and shader properties set by name. Renderers
/// that share one material change together; <see cref="Material(Material)"/> makes an own copy.
/// </summary>
public sealed class Material
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [];
    private readonly Dictionary<int, Vector4> _properties = [];

    public Material(string name) => Name = name;

    public Material(Material source)
    {
        Name = source.Name;
        Colour = source.Colour;
        RenderQueue = source.RenderQueue;
        ShaderName = source.ShaderName;
        foreach (var (k, v) in source._properties)
        {
            _properties[k] = v;
        }
    }

    public string Name { get; set; }

    public string ShaderName { get; set; } = string.Empty;

    public Rgba Colour { get; set; } = Rgba.White;

    public int RenderQueue { get; set; } = Panel.DefaultRenderQueue;

    /// <summary>The number standing for a shader property name, the same for every material.</summary>
    public static int PropertyId(string name)
    {
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids[name] = id;
            }
            return id;
        }
    }

    public void SetFloat(string name, float value) => SetFloat(PropertyId(name), value);

    public void SetFloat(int id, float value) => _properties[id] = new Vector4(value, 0f, 0f, 0f);

    public float GetFloat(string name) => GetFloat(PropertyId(name));

    public float GetFloat(int id) => _properties.TryGetValue(id, out var v) ? v.X : 0f;

    public void SetVector(string name, Vector4 value) => SetVector(PropertyId(name), value);

    public void SetVector(int id, Vector4 value) => _properties[id] = value;

    public Vector4 GetVector(string name) => GetVector(PropertyId(name));

    public Vector4 GetVector(int id) => _properties.GetValueOrDefault(id);

    public bool HasProperty(string name) => _properties.ContainsKey(PropertyId(name));
}

/// <summary>A non-widget renderer's place among other renderers: sorting order, then the material's render queue.</summary>
public abstract class Visual : Behaviour
{
    private Material? _own;

    public int SortingOrder { get; set; }

    /// <summary>The material shared with other renderers.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own material: a copy of the shared one made on first use.</summary>
    public Material Material
    {
        get
        {
            if (_own is null)
            {
                _own = SharedMaterial is null ? new Material(GetType().Name) : new Material(SharedMaterial);
                SharedMaterial = _own;
            }
            return _own;
        }
        set
        {
            _own = value;
            SharedMaterial = value;
        }
    }
}

/// <summary>Draws one sprite (a figure's part, a projectile frame) tinted by its colour.</summary>
public sealed class SpriteVisual : Visual
{
    public SpriteAsset? Sprite { get; set; }

    public string SpriteName => Sprite?.Name ?? string.Empty;

    public Rgba Colour { get; set; } = Rgba.White;

    public bool FlipX { get; set; }
}

/// <summary>Draws a mesh such as a skeleton's.</summary>
public sealed class MeshVisual : Visual
{
}

public enum ParticleRenderMode
{
    Billboard,
    VerticalBillboard,
    HorizontalBillboard,
    Stretched,
}

/// <summary>
/// A particle effect as state: played, stopped, and whether it is still playing. An effect that does not loop
/// ends by itself after <see cref="Duration"/> seconds of scaled time.
/// </summary>
public sealed class ParticleEmitter : Visual
{
    private float _time;

    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    public ParticleRenderMode RenderMode { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the effect was played.</summary>
    public float Time => _time;

    /// <summary>Times the effect was started.</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        _time = 0f;
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => IsPlaying = false;

    protected internal override void OnUpdate()
    {
        if (!IsPlaying)
        {
            return;
        }
        _time += GameTime.DeltaTime;
        if (!Loop && _time >= Duration)
        {
            IsPlaying = false;
        }
    }
}
