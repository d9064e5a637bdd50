namespace Platform;

/// <summary>A sound by name with its length in seconds; no samples, since nothing is played through a device here.</summary>
public sealed record SoundClip(string Name, float Length)
{
    public static SoundClip Register(string path, float length)
    {
        var slash = path.LastIndexOf('/');
        var clip = new SoundClip(slash < 0 ? path : path[(slash + 1)..], length);
        Engine.Content.Register(path, clip);
        return clip;
    }
}
