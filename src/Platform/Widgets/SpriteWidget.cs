namespace Platform;

/// <summary>How a sprite fills its rectangle.</summary>
public enum SpriteFill
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

/// <summary>A widget that shows a sprite of an atlas by name, tinted by its colour.</summary>
public sealed class SpriteWidget : Widget
{
    private string _spriteName = string.Empty;
    private SpriteAtlas? _atlas;
    private SpriteFill _fill;
    private bool _flipX;

    public string SpriteName
    {
        get => _spriteName;
        set => Set(ref _spriteName, value ?? string.Empty);
    }

    public SpriteAtlas? Atlas
    {
        get => _atlas;
        set => Set(ref _atlas, value);
    }

    public string? AtlasName => _atlas?.Name;

    public SpriteFill FillStyle
    {
        get => _fill;
        set => Set(ref _fill, value);
    }

    public bool FlipX
    {
        get => _flipX;
        set => Set(ref _flipX, value);
    }

    /// <summary>The sprite of the atlas by the current name, or none when either is missing.</summary>
    public SpriteAsset? Sprite => _atlas?.Find(_spriteName);

    /// <summary>Shows a sprite asset by its name.</summary>
    public void SetSprite(SpriteAsset? sprite)
    {
        SpriteName = sprite?.Name ?? string.Empty;
    }

    public override void MakePixelPerfect()
    {
        if (Sprite is { } s)
        {
            Width = s.Width;
            Height = s.Height;
        }
    }
}
