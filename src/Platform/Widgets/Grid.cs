using System.Numerics;

namespace Platform;

public enum GridArrangement
{
    /// <summary>Fills rows left to right, then the next row below.</summary>
    Horizontal,

    /// <summary>Fills columns top to bottom, then the next column to the right.</summary>
    Vertical,
}

public enum GridSorting
{
    /// <summary>In the order of the children.</summary>
    None,

    /// <summary>By child name.</summary>
    Alphabetic,
}

/// <summary>
/// Lays its children out in cells of <see cref="CellWidth"/> by <see cref="CellHeight"/>, at most
/// <see cref="MaxPerLine"/> per line (0: one line). The first cell sits at the grid's origin unless
/// <see cref="Pivot"/> centres the block (a centred grid of one or two buttons stays centred). Lays out on
/// its first frame, on <see cref="Reposition"/>, and on the frame after <see cref="RepositionNextFrame"/>
/// (when children destroyed this frame are gone).
/// </summary>
public sealed class Grid : Behaviour
{
    private long _requestedFrame = -1;
    private readonly List<GameObject> _cells = [];

    public GridArrangement Arrangement { get; set; } = GridArrangement.Horizontal;

    public float CellWidth { get; set; } = 200f;

    public float CellHeight { get; set; } = 200f;

    public int MaxPerLine { get; set; }

    public bool HideInactive { get; set; } = true;

    public GridSorting Sorting { get; set; }

    public Pivot Pivot { get; set; } = Pivot.TopLeft;

    public WidgetEvent Repositioned { get; private set; } = new();

    public bool RepositionPending => _requestedFrame >= 0;

    /// <summary>The children laid out by the last layout, in cell order.</summary>
    public IReadOnlyList<GameObject> Cells => _cells;

    public void RepositionNextFrame() => _requestedFrame = GameTime.FrameCount;

    /// <summary>Lays the children out now.</summary>
    public void Reposition()
    {
        _requestedFrame = -1;
        _cells.Clear();
        foreach (var child in GameObject.Children)
        {
            if (child.IsAlive && !child.DestroyPending && (!HideInactive || child.ActiveSelf))
            {
                _cells.Add(child);
            }
        }
        if (Sorting == GridSorting.Alphabetic)
        {
            _cells.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        }
        var count = _cells.Count;
        var perLine = MaxPerLine > 0 ? Math.Min(MaxPerLine, Math.Max(1, count)) : Math.Max(1, count);
        var lines = (count + perLine - 1) / perLine;
        var across = Math.Min(perLine, count);
        var cols = Arrangement == GridArrangement.Horizontal ? across : lines;
        var rows = Arrangement == GridArrangement.Horizontal ? lines : across;
        var o = Pivot.Offset();
        var shiftX = -(cols - 1) * CellWidth * o.X;
        var shiftY = (rows - 1) * CellHeight * (1f - o.Y);
        for (var i = 0; i < count; i++)
        {
            var col = Arrangement == GridArrangement.Horizontal ? i % perLine : i / perLine;
            var row = Arrangement == GridArrangement.Horizontal ? i / perLine : i % perLine;
            var z = _cells[i].LocalPosition.Z;
            _cells[i].LocalPosition = new Vector3((col * CellWidth) + shiftX, (-row * CellHeight) + shiftY, z);
        }
        Repositioned.Invoke(this);
    }

    protected internal override void OnStart() => Reposition();

    protected internal override void OnLateUpdate()
    {
        if (_requestedFrame >= 0 && GameTime.FrameCount > _requestedFrame)
        {
            Reposition();
        }
    }
}
