namespace Platform;

/// <summary>
/// A skeleton's data as far as timing goes: its animations by name with their lengths in seconds. Register
/// placeholders by path; a skeleton player takes the data and plays its animations on tracks.
/// </summary>
public sealed class SkeletonData(string name)
{
    private readonly Dictionary<string, float> _animations = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public IReadOnlyDictionary<string, float> Animations => _animations;

    public SkeletonData Add(string animation, float length)
    {
        _animations[animation] = length;
        return this;
    }

    public bool TryGetLength(string animation, out float length) => _animations.TryGetValue(animation, out length);

    public static SkeletonData Register(string path)
    {
        var slash = path.LastIndexOf('/');
        var data = new SkeletonData(slash < 0 ? path : path[(slash + 1)..]);
        Engine.Content.Register(path, data);
        return data;
    }
}

/// <summary>An animation playing on a track of a <see cref="SkeletonPlayer"/>.</summary>
public sealed class SkeletonTrack
{
    internal SkeletonTrack(int index, string animation, float duration, bool loop)
    {
        TrackIndex = index;
        Animation = animation;
        Duration = duration;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public string Animation { get; }

    /// <summary>Seconds of one run of the animation.</summary>
    public float Duration { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds played, on past the end while looping.</summary>
    public float TrackTime { get; internal set; }

    public float MixDuration { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Runs completed so far (each loop end counts one).</summary>
    public int CompletedRuns { get; internal set; }

    public bool IsComplete => CompletedRuns > 0;
}

/// <summary>
/// Plays the animations of its <see cref="Data"/> on numbered tracks on scaled frame time. Each time an
/// animation reaches its end (each loop end too) <see cref="AnimationCompleted"/> is raised; an animation that does not
/// loop then holds its last pose. What plays is readable through <see cref="GetCurrent"/>.
/// </summary>
public sealed class SkeletonPlayer : Behaviour
{
    private readonly List<SkeletonTrack?> _tracks = [];
    private SkeletonData? _data;

    /// <summary>The skeleton's data; giving new data clears every track.</summary>
    public SkeletonData? Data
    {
        get => _data;
        set
        {
            _data = value;
            ClearTracks();
        }
    }

    public float TimeScale { get; set; } = 1f;

    /// <summary>How many times the skeleton went back to its setup pose.</summary>
    public int SetupPoseResets { get; private set; }

    /// <summary>An animation reached its end (at each loop end while looping).</summary>
    public event Action<SkeletonTrack>? AnimationCompleted;

    /// <summary>An animation was set on a track.</summary>
    public event Action<SkeletonTrack>? AnimationStarted;

    /// <summary>Sets an animation on a track from its start, replacing what played there; none (and a log line) when the data has no such animation.</summary>
    public SkeletonTrack? SetAnimation(int track, string animation, bool loop)
    {
        if (_data is null || !_data.TryGetLength(animation, out var length))
        {
            Engine.DevConsole.Warning($"Skeleton '{_data?.Name ?? "(none)"}' on '{Name}' has no animation '{animation}'.");
            return null;
        }
        while (_tracks.Count <= track)
        {
            _tracks.Add(null);
        }
        var entry = new SkeletonTrack(track, animation, length, loop);
        _tracks[track] = entry;
        AnimationStarted?.Invoke(entry);
        return entry;
    }

    public SkeletonTrack? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    public void ClearTracks() => _tracks.Clear();

    public void ClearTrack(int track)
    {
        if (track >= 0 && track < _tracks.Count)
        {
            _tracks[track] = null;
        }
    }

    public void ResetToSetupPose() => SetupPoseResets++;

    protected internal override void OnUpdate()
    {
        var dt = GameTime.DeltaTime * TimeScale;
        if (dt <= 0f)
        {
            return;
        }
        for (var i = 0; i < _tracks.Count; i++)
        {
            var t = _tracks[i];
            if (t is null)
            {
                continue;
            }
            if (!t.Loop && t.IsComplete)
            {
                continue;
            }
            t.TrackTime += dt * t.TimeScale;
            var runs = t.Duration <= 0f ? 1 : (int)MathF.Floor((t.TrackTime + 1e-5f) / t.Duration);
            if (!t.Loop)
            {
                runs = Math.Min(runs, 1);
            }
            while (t.CompletedRuns < runs && ReferenceEquals(_tracks.ElementAtOrDefault(i), t))
            {
                t.CompletedRuns++;
                try
                {
                    AnimationCompleted?.Invoke(t);
                }
                catch (Exception e)
                {
                    Engine.DevConsole.Exception(e);
                }
            }
        }
    }
}
