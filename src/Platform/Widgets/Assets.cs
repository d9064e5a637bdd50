namespace Platform;

/// <summary>
/// A picture by name with its size in pixels: all the game needs of a sprite here, since nothing is drawn.
/// Register placeholders with <see cref="Register"/> so that loading by path finds them.
/// </summary>
public sealed record SpriteAsset(string Name, int Width = 100, int Height = 100, string? Atlas = null)
{
    /// <summary>Registers a sprite at "folder/name" (or just the name) in the engine's content.</summary>
    public static SpriteAsset Register(string path, int width = 100, int height = 100, string? atlas = null)
    {
        var slash = path.LastIndexOf('/');
        var asset = new SpriteAsset(slash < 0 ? path : path[(slash + 1)..], width, height, atlas);
        Engine.Content.Register(path, asset);
        return asset;
    }
}

/// <summary>A named sheet of sprites; a sprite widget names its atlas and its sprite in it.</summary>
public sealed class SpriteAtlas(string name)
{
    private readonly Dictionary<string, SpriteAsset> _sprites = new(StringComparer.Ordinal);

    public string Name { get; } = name;

    public IReadOnlyCollection<SpriteAsset> Sprites => _sprites.Values;

    public SpriteAsset Add(string spriteName, int width = 100, int height = 100)
    {
        var s = new SpriteAsset(spriteName, width, height, Name);
        _sprites[spriteName] = s;
        return s;
    }

    public SpriteAsset? Find(string spriteName) => _sprites.GetValueOrDefault(spriteName);

    public static SpriteAtlas Register(string path)
    {
        var slash = path.LastIndexOf('/');
        var atlas = new SpriteAtlas(slash < 0 ? path : path[(slash + 1)..]);
        Engine.Content.Register(path, atlas);
        return atlas;
    }
}

/// <summary>A whole picture (a background, an ad image) by name and size.</summary>
public sealed record TextureAsset(string Name, int Width = 256, int Height = 256)
{
    public static TextureAsset Register(string path, int width = 256, int height = 256)
    {
        var slash = path.LastIndexOf('/');
        var asset = new TextureAsset(slash < 0 ? path : path[(slash + 1)..], width, height);
        Engine.Content.Register(path, asset);
        return asset;
    }
}
