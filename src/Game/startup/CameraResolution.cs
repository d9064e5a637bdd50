namespace Game;

/// <summary>Fits its camera's viewport to the 9:16 portrait frame, with bars above and below or left and right.</summary>
public class CameraResolution : Behaviour
{
    public const float FrameAspect = 9f / 16f;

    protected override void OnCreate()
    {
        var camera = GetComponent<ViewCamera>();
        if (camera is not null)
        {
            camera.Viewport = Fit(camera.Viewport, Display.Width, Display.Height);
        }
    }

    public static Bounds2 Fit(Bounds2 rect, float screenWidth, float screenHeight)
    {
        var r = screenWidth / screenHeight / FrameAspect;
        if (r < 1f)
        {
            return rect with { Height = r, Y = (1f - r) * 0.5f };
        }
        return rect with { Width = 1f / r, X = (1f - (1f / r)) * 0.5f };
    }
}
