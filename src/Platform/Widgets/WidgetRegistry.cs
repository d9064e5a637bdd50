using System.Numerics;

namespace Platform;

/// <summary>
/// The widgets and pointer targets that are live on active objects, for input and for anything that draws the
/// tree. <see cref="ChangeCount"/> rises on every change of any widget, so a viewer can skip unchanged frames.
/// </summary>
public static class WidgetRegistry
{
    private static readonly List<Widget> Widgets = [];
    private static readonly List<PointerTarget> Targets = [];
    private static long _serial;

    /// <summary>Every enabled widget on an active object, in no particular order.</summary>
    public static IReadOnlyList<Widget> Active => Widgets;

    /// <summary>Every enabled pointer target (button, toggle, scroll view, blocker) on an active object.</summary>
    public static IReadOnlyList<PointerTarget> ActiveTargets => Targets;

    /// <summary>Rises on each change of a widget's state and each widget shown or hidden.</summary>
    public static long ChangeCount { get; private set; }

    internal static void NoteChange() => ChangeCount++;

    /// <summary>Sorts widgets into draw order, bottom first: panel depth, then depth, then the order they were shown in.</summary>
    public static void SortByDrawOrder(List<Widget> widgets) => widgets.Sort(CompareDrawOrder);

    public static int CompareDrawOrder(Widget a, Widget b)
    {
        var ka = a.DrawKey;
        var kb = b.DrawKey;
        var c = ka.PanelDepth.CompareTo(kb.PanelDepth);
        if (c != 0)
        {
            return c;
        }
        c = ka.Depth.CompareTo(kb.Depth);
        return c != 0 ? c : a.EnableSerial.CompareTo(b.EnableSerial);
    }

    /// <summary>The topmost pointer target that takes input at this world point, or none.</summary>
    public static PointerTarget? TargetAt(Vector2 world)
    {
        PointerTarget? best = null;
        Widget? bestArea = null;
        for (var i = 0; i < Targets.Count; i++)
        {
            var t = Targets[i];
            if (!t.TakesInput)
            {
                continue;
            }
            var area = Topmost(Hit(t.Area, world), t.MoreAreas, world);
            if (area is null)
            {
                continue;
            }
            if (bestArea is null || CompareDrawOrder(area, bestArea) > 0)
            {
                best = t;
                bestArea = area;
            }
        }
        return best;
    }

    private static Widget? Hit(Widget? area, Vector2 world)
        => area is not null && area.IsActiveAndEnabled && area.ContainsWorldPoint(world) ? area : null;

    /// <summary>The topmost of a target's areas at the world point, starting from its own widget's hit.</summary>
    private static Widget? Topmost(Widget? hit, IReadOnlyList<Widget> more, Vector2 world)
    {
        for (var i = 0; i < more.Count; i++)
        {
            if (Hit(more[i], world) is { } h && (hit is null || CompareDrawOrder(h, hit) > 0))
            {
                hit = h;
            }
        }
        return hit;
    }

    /// <summary>The widget is among <see cref="Active"/>; a copy of a shown widget carries its slot before it is shown itself.</summary>
    internal static bool IsShown(Widget w) => w.RegistrySlot >= 0 && w.RegistrySlot < Widgets.Count && ReferenceEquals(Widgets[w.RegistrySlot], w);

    internal static void Add(Widget w)
    {
        if (IsShown(w))
        {
            return;
        }
        UiSystem.Ensure();
        w.RegistrySlot = Widgets.Count;
        w.EnableSerial = ++_serial;
        Widgets.Add(w);
        ChangeCount++;
        DrawChanges.Note(w);
    }

    internal static void Remove(Widget w)
    {
        var i = w.RegistrySlot;
        w.RegistrySlot = -1;
        if (i < 0 || i >= Widgets.Count || !ReferenceEquals(Widgets[i], w))
        {
            return;
        }
        var last = Widgets[^1];
        Widgets[i] = last;
        last.RegistrySlot = i;
        Widgets.RemoveAt(Widgets.Count - 1);
        ChangeCount++;
    }

    internal static void Add(PointerTarget t)
    {
        UiSystem.Ensure();
        if (!Targets.Contains(t))
        {
            Targets.Add(t);
        }
    }

    internal static void Remove(PointerTarget t) => Targets.Remove(t);

    internal static void Clear()
    {
        foreach (var w in Widgets)
        {
            w.RegistrySlot = -1;
        }
        Widgets.Clear();
        Targets.Clear();
        ChangeCount = 0;
        _serial = 0;
    }
}
