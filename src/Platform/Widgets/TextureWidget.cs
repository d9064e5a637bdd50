namespace Platform;

/// <summary>A widget that shows a whole picture, tinted by its colour.</summary>
public sealed class TextureWidget : Widget
{
    private TextureAsset? _texture;

    public TextureAsset? Texture
    {
        get => _texture;
        set => Set(ref _texture, value);
    }

    public string TextureName => _texture?.Name ?? string.Empty;

    public override void MakePixelPerfect()
    {
        if (_texture is { } t)
        {
            Width = t.Width;
            Height = t.Height;
        }
    }
}
