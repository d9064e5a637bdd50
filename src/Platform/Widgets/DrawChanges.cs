namespace Platform;

/// <summary>
/// What may draw differently since a reader last asked: objects whose placement, parent, components, panel or
/// button changed (and with them every widget under them) and widgets that changed or were shown. A reader of the
/// whole tree (the viewer) takes these instead of looking at every widget. While no reader asks, the notes stop at
/// a bound, and the next reader to ask is told to look at everything.
/// </summary>
internal sealed class DrawChanges : IDisposable
{
    /// <summary>Notes a reader keeps before it is told to look at everything instead.</summary>
    internal const int Limit = 4096;

    private static readonly List<DrawChanges> Readers = [];

    private List<GameObject> _objects = [];
    private List<Widget> _widgets = [];
    private List<GameObject> _takenObjects = [];
    private List<Widget> _takenWidgets = [];
    private bool _everything = true;

    public DrawChanges() => Readers.Add(this);

    public void Dispose() => Readers.Remove(this);

    /// <summary>An object that changed where or how the widgets on it and under it draw; inactive ones show nothing.</summary>
    internal static void Note(GameObject go)
    {
        if (Readers.Count == 0 || go.IsTemplate || !go.ActiveInHierarchy)
        {
            return;
        }
        foreach (var r in Readers)
        {
            if (!r._everything && !(r._objects.Count > 0 && ReferenceEquals(r._objects[^1], go)))
            {
                r._objects.Add(go);
                r.Bound();
            }
        }
    }

    /// <summary>A widget that changed what it draws, or was shown; hidden ones show nothing.</summary>
    internal static void Note(Widget w)
    {
        if (Readers.Count == 0 || !WidgetRegistry.IsShown(w))
        {
            return;
        }
        foreach (var r in Readers)
        {
            if (!r._everything && !(r._widgets.Count > 0 && ReferenceEquals(r._widgets[^1], w)))
            {
                r._widgets.Add(w);
                r.Bound();
            }
        }
    }

    /// <summary>The next <see cref="Take"/> says to look at everything (a reader that forgot what it saw).</summary>
    public void Forget()
    {
        _everything = true;
        _objects.Clear();
        _widgets.Clear();
    }

    /// <summary>
    /// What was noted since the last take, in lists that stay the reader's until its next take; false when the
    /// reader must look at everything instead.
    /// </summary>
    public bool Take(out List<GameObject> objects, out List<Widget> widgets)
    {
        (_takenObjects, _objects) = (_objects, _takenObjects);
        (_takenWidgets, _widgets) = (_widgets, _takenWidgets);
        _objects.Clear();
        _widgets.Clear();
        (objects, widgets) = (_takenObjects, _takenWidgets);
        var everything = _everything;
        _everything = false;
        return !everything;
    }

    private void Bound()
    {
        if (_objects.Count + _widgets.Count > Limit)
        {
            Forget();
        }
    }
}
