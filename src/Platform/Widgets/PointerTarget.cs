using System.Numerics;

namespace Platform;

/// <summary>
/// Something a pointer press can land on: the area of the widget on the same object, and of any widget added to
/// it (a caption under a button's picture). A press goes to the topmost target under the pointer by draw order;
/// on its own this component only swallows the press (a full-screen blocker). Buttons, toggles and scroll views
/// build on it.
/// </summary>
public class PointerTarget : Behaviour
{
    private List<Widget>? _moreAreas;

    /// <summary>Whether presses land here at all; when off, presses pass to what lies below.</summary>
    public bool TakesInput { get; set; } = true;

    /// <summary>The widget whose rectangle is the target's area.</summary>
    public Widget? Area => GameObject.GetComponent<Widget>();

    /// <summary>Widgets whose rectangles are part of the target's area as well, when shown; none unless added.</summary>
    internal IReadOnlyList<Widget> MoreAreas => _moreAreas ?? (IReadOnlyList<Widget>)[];

    /// <summary>
    /// Makes a widget's rectangle part of the target's area while it is shown, as a caption under a button's
    /// picture: a press there lands on this target as one on <see cref="Area"/> does, by that widget's draw order.
    /// </summary>
    public void AddArea(Widget widget) => (_moreAreas ??= []).Add(widget);

    /// <summary>Whether it is pressed now.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The pointer went down on this target.</summary>
    protected internal virtual void OnPointerPress(Vector2 world)
    {
    }

    /// <summary>The pointer came up after pressing this target.</summary>
    protected internal virtual void OnPointerRelease()
    {
    }

    /// <summary>A press that counts as a click: at once, or at the release when the target lies in a scroll view and the pointer did not drag.</summary>
    protected internal virtual void OnPointerClick()
    {
    }

    protected internal override void OnEnable() => WidgetRegistry.Add(this);

    protected internal override void OnDisable()
    {
        WidgetRegistry.Remove(this);
        IsPressed = false;
    }
}
