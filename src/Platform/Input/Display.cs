namespace Platform;

/// <summary>The screen the game draws on, in pixels; a 720 x 1280 portrait frame unless the host says otherwise.</summary>
public static class Display
{
    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1280;

    public static int Width { get; set; } = DefaultWidth;

    public static int Height { get; set; } = DefaultHeight;

    internal static void Clear()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
    }
}
