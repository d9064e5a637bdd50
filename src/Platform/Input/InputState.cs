using System.Numerics;

namespace Platform;

/// <summary>
/// What the player does in this frame, set by the host (or a test) before <see cref="Engine.Tick"/>: the
/// pointer in screen pixels from the bottom-left corner, whether it is held, went down or came up in this
/// frame, how many fingers touch the screen and whether the back key was pressed. The flags of one frame
/// are cleared at its end; the pointer's place and hold stay until changed. A frame holds one press: taps given
/// before one frame wait their turn, one a frame in the order given, as the page's presses do.
/// </summary>
public static class InputState
{
    private static readonly Queue<Vector2> PendingTaps = new();
    private static Vector2 _pointer;

    /// <summary>Pointer position in screen pixels, origin at the bottom-left corner.</summary>
    public static Vector2 PointerPosition
    {
        get => _pointer;
        set
        {
            UiSystem.Ensure();
            _pointer = value;
        }
    }

    /// <summary>The primary pointer (first touch or the left mouse button) is down.</summary>
    public static bool PointerHeld { get; private set; }

    /// <summary>The primary pointer went down in this frame.</summary>
    public static bool PointerDown { get; private set; }

    /// <summary>The primary pointer came up in this frame.</summary>
    public static bool PointerUp { get; private set; }

    /// <summary>The back key (Escape in a browser) was pressed in this frame.</summary>
    public static bool BackPressed { get; private set; }

    private static int _touches;

    /// <summary>Fingers on the screen; 0 with a mouse.</summary>
    public static int TouchCount
    {
        get => _touches;
        set
        {
            UiSystem.Ensure();
            _touches = Math.Max(0, value);
        }
    }

    /// <summary>Nothing is held or touched, and no press, release, tap or back key waits for the next frame.</summary>
    internal static bool IsIdle => !PointerHeld && !PointerDown && !PointerUp && !BackPressed && _touches == 0 && PendingTaps.Count == 0;

    /// <summary>Puts the pointer down at a screen point for the next frame.</summary>
    public static void Press(Vector2 screen)
    {
        PointerPosition = screen;
        if (!PointerHeld)
        {
            PointerHeld = true;
            PointerDown = true;
        }
    }

    public static void Press(float x, float y) => Press(new Vector2(x, y));

    /// <summary>Moves the held (or hovering) pointer.</summary>
    public static void MoveTo(Vector2 screen) => PointerPosition = screen;

    /// <summary>Lifts the pointer in the next frame.</summary>
    public static void Release()
    {
        UiSystem.Ensure();
        if (PointerHeld)
        {
            PointerHeld = false;
            PointerUp = true;
        }
    }

    /// <summary>
    /// Down and up at a screen point within the next frame: a tap. When that frame already holds a press (or other
    /// taps wait), the tap waits for a frame of its own after them.
    /// </summary>
    public static void Tap(Vector2 screen)
    {
        UiSystem.Ensure();
        if (PointerDown || PointerUp || PendingTaps.Count > 0)
        {
            PendingTaps.Enqueue(screen);
            return;
        }
        Press(screen);
        Release();
    }

    public static void Tap(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>Presses the back key for the next frame.</summary>
    public static void PressBack()
    {
        UiSystem.Ensure();
        BackPressed = true;
    }

    /// <summary>The back key was taken by something above the game: nothing else sees it this frame.</summary>
    internal static void TakeBack() => BackPressed = false;

    internal static void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        BackPressed = false;
        if (PendingTaps.TryDequeue(out var next))
        {
            Press(next);
            Release();
        }
    }

    internal static void Clear()
    {
        _pointer = Vector2.Zero;
        PointerHeld = false;
        _touches = 0;
        PendingTaps.Clear();
        EndFrame();
    }
}
