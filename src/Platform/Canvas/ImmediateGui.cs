using System.Numerics;

namespace Platform;

/// <summary>A rectangle on the screen in whole pixels, measured from its top-left corner, as immediate-mode controls take it.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height);

/// <summary>
/// Immediate-mode controls: a component calls <see cref="Button"/> from its per-frame callback every frame it
/// wants the button on screen, and the call answers whether it was pressed in this frame. Each control is
/// shown through a pooled canvas button and label on a canvas of its own above every other overlay, so the
/// viewer page draws it and a press lands on it as on any canvas button; a control no longer drawn is hidden
/// after the frame. Controls are matched across frames by the order of the calls.
/// </summary>
public static class ImmediateGui
{
    /// <summary>The canvas order of the controls: above the game's overlays.</summary>
    public const int SortingOrder = 10_000;

    public const int FontSize = 20;

    private static readonly List<Control> Controls = [];
    // A lambda, called straight every frame, where the static method's own delegate shuffles its arguments first.
    private static readonly Action AfterUpdate = () => HideUndrawn();
    private static World? _installedIn;
    private static Canvas? _canvas;
    private static int _next;

    static ImmediateGui() => Engine.OnReset(Clear);

    /// <summary>Draws a button with the text over the rectangle in this frame; true in the frame it is pressed.</summary>
    public static bool Button(ScreenRect rect, string text)
    {
        var canvas = Ensure();
        var control = _next < Controls.Count ? Controls[_next] : Add(canvas);
        _next++;
        control.Drawn = true;
        Place(canvas, control, rect, text);
        if (!control.Root.ActiveSelf)
        {
            control.Root.SetActive(true);
        }
        var pressed = control.Pressed;
        control.Pressed = false;
        return pressed;
    }

    private static Canvas Ensure()
    {
        if (!ReferenceEquals(_installedIn, Engine.World) || _canvas is null || !_canvas.IsAlive)
        {
            Controls.Clear();
            var root = new GameObject("ImmediateGui");
            Engine.KeepAcrossLoads(root);
            _canvas = root.AddComponent<Canvas>();
            _canvas.SortingOrder = SortingOrder;
            _installedIn = Engine.World;
            Engine.AddFrameHook(FramePhase.Tweens, AfterUpdate);
        }
        // The controls are laid out in screen pixels, whatever the screen's size is now.
        _canvas.ReferenceWidth = Display.Width;
        _canvas.ReferenceHeight = Display.Height;
        return _canvas;
    }

    private static Control Add(Canvas canvas)
    {
        var root = new GameObject("Control" + Controls.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), canvas.GameObject);
        var box = root.AddComponent<CanvasButton>();
        box.Colour = new Rgba(0.3f, 0.3f, 0.3f, 1f);
        var label = root.AddComponent<CanvasText>();
        label.FontSize = FontSize;
        var control = new Control(root, box, label);
        box.Click.Add(control.OnClick);
        Controls.Add(control);
        return control;
    }

    private static void Place(Canvas canvas, Control control, ScreenRect rect, string text)
    {
        var size = new Vector2(rect.Width, rect.Height);
        control.Box.Size = size;
        control.Label.Size = size;
        control.Label.Text = text;
        var centre = new Vector3(
            rect.X + (rect.Width / 2f) - (canvas.ReferenceWidth / 2f),
            (canvas.ReferenceHeight / 2f) - (rect.Y + (rect.Height / 2f)),
            0f);
        if (control.Root.LocalPosition != centre)
        {
            control.Root.LocalPosition = centre;
        }
    }

    /// <summary>After the frame's updates: hides what was not drawn and drops presses nobody asked for.</summary>
    private static void HideUndrawn()
    {
        foreach (var c in Controls)
        {
            if (!c.Drawn && c.Root.IsAlive && c.Root.ActiveSelf)
            {
                c.Root.SetActive(false);
            }
            c.Drawn = false;
            c.Pressed = false;
        }
        _next = 0;
    }

    private static void Clear()
    {
        Controls.Clear();
        _canvas = null;
        _installedIn = null;
        _next = 0;
    }

    private sealed class Control(GameObject root, CanvasButton box, CanvasText label)
    {
        public GameObject Root { get; } = root;

        public CanvasButton Box { get; } = box;

        public CanvasText Label { get; } = label;

        public bool Drawn { get; set; }

        public bool Pressed { get; set; }

        public void OnClick() => Pressed = true;
    }
}
