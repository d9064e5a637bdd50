namespace Platform;

/// <summary>A call an animation makes at a moment of its clip: the method of that name on the animated object's components.</summary>
public sealed record AnimationCall(float Time, string Method, object? Argument = null);

/// <summary>
/// A frame animation by name: its length in seconds, whether it loops, and the calls it makes on the way.
/// The art is not here; a clip is just what the game's timing needs.
/// </summary>
public sealed class FrameClip(string name, float length, bool loop = false)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    public List<AnimationCall> Calls { get; } = [];

    public FrameClip Call(float time, string method, object? argument = null)
    {
        Calls.Add(new AnimationCall(time, method, argument));
        Calls.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Registers a clip at a content path; the clip is named after the path's last part.</summary>
    public static FrameClip Register(string path, float length, bool loop = false)
    {
        var slash = path.LastIndexOf('/');
        var clip = new FrameClip(slash < 0 ? path : path[(slash + 1)..], length, loop);
        Engine.Content.Register(path, clip);
        return clip;
    }
}

/// <summary>One state of a <see cref="FrameAnimationSet"/>: a clip, how fast it runs and where it goes when it ends.</summary>
public sealed class FrameState(string name, FrameClip clip)
{
    public string Name { get; } = name;

    public FrameClip Clip { get; } = clip;

    public float Speed { get; set; } = 1f;

    /// <summary>The state entered when a clip that does not loop has ended; none to hold the last frame.</summary>
    public string? Next { get; set; }

    /// <summary>Seconds of blending when this state is entered; the animator reports a transition meanwhile.</summary>
    public float TransitionDuration { get; set; }
}

/// <summary>The states an animator can play, by name, with the one it starts in.</summary>
public sealed class FrameAnimationSet(string name)
{
    private readonly Dictionary<string, FrameState> _states = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public string? DefaultState { get; set; }

    public IReadOnlyCollection<FrameState> States => _states.Values;

    public FrameState Add(string stateName, FrameClip clip)
    {
        var s = new FrameState(stateName, clip);
        _states[stateName] = s;
        DefaultState ??= stateName;
        return s;
    }

    public FrameState Add(string stateName, float length, bool loop = false) => Add(stateName, new FrameClip(stateName, length, loop));

    public FrameState? Find(string stateName) => _states.GetValueOrDefault(stateName);

    public static FrameAnimationSet Register(string path)
    {
        var slash = path.LastIndexOf('/');
        var set = new FrameAnimationSet(slash < 0 ? path : path[(slash + 1)..]);
        Engine.Content.Register(path, set);
        return set;
    }
}
