/*
 * Builds one widget tree, opens a page on it and times single engine ticks under three kinds of
 * change. Setup runs before the timing and keeps the clock labels and list panels in fields, so
 * Frame reaches what it changes without searching the tree. Frame makes its change first and then
 * ticks, so both are in the measured time. The tree, the page and the frame counter last from one
 * call to the next, so a change must not let the tree grow or drift.
 */
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>
/// The page's frame on a tree shaped as the game's screens are: windows holding clipped lists of rows, each row a
/// plate, an icon, a label and a button, 2,000 widgets five objects deep, on one open page. Quiet: nothing
/// changes. Ticking: a clock label in each window changes. Scrolling: one list of 500 widgets slides, as a drag
/// does. Budget: a play frame, at most 16.7 ms.
/// </summary>
[Budget(BudgetPath.MovingFrame)]
[MemoryDiagnoser]
public class ViewerScaleBench
{
    /// <summary>
    /// A row holds four widgets (plate, icon, name and button sprite), so 4 windows of 125 rows
    /// give 4 * 125 * 4 = 2,000; the four clock labels come on top.
    /// </summary>
    private const int Windows = 4;
    private const int RowsPerWindow = 125;

    private readonly List<Label> _clocks = [];
    private readonly List<Panel> _lists = [];
    private OpenPage _page = null!;
    private int _frame;

    public enum Change
    {
        Quiet,
        Ticking,
        Scrolling,
    }

    [Params(Change.Quiet, Change.Ticking, Change.Scrolling)]
    public Change Frames { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        var root = new GameObject("UIRoot");
        root.AddComponent<Panel>();
        new GameObject("Camera", root).AddComponent<ViewCamera>();
        for (var w = 0; w < Windows; w++)
        {
            var window = new GameObject("Window" + w.ToString(CultureInfo.InvariantCulture), root) { LocalPosition = new Vector3(0, 300 - (w * 200), 0) };
            window.AddComponent<Panel>().Depth = 10 + w;
            var clock = new GameObject("TXT_Time", window).AddComponent<Label>();
            clock.Text = "00:00";
            _clocks.Add(clock);
            var list = new GameObject("List", window) { LocalPosition = new Vector3(0, -20, 0) };
            var panel = list.AddComponent<Panel>();
            panel.Clipping = true;
            panel.ClipRange = new Vector4(0, 0, 680, 180);
            panel.Depth = 20 + w;
            _lists.Add(panel);
            for (var r = 0; r < RowsPerWindow; r++)
            {
                var row = new GameObject("Row" + r.ToString(CultureInfo.InvariantCulture), list) { LocalPosition = new Vector3(0, -r * 90, 0) };
                var plate = row.AddComponent<SpriteWidget>();
                plate.SpriteName = "UI_slot_bg";
                plate.Size = new Vector2(660, 84);
                var icon = new GameObject("Icon", row) { LocalPosition = new Vector3(-280, 0, 0) }.AddComponent<SpriteWidget>();
                icon.SpriteName = "UI_icon_member";
                var name = new GameObject("TXT_Name", row) { LocalPosition = new Vector3(-60, 0, 0) }.AddComponent<Label>();
                name.Text = "병사 " + r.ToString(CultureInfo.InvariantCulture);
                var button = new GameObject("BTN_Go", row) { LocalPosition = new Vector3(240, 0, 0) };
                button.AddComponent<SpriteWidget>().SpriteName = "btn_yellow";
                button.AddComponent<Button>();
            }
        }
        _page = new OpenPage();
        // These ticks come after the page opens, so work done only in its first frames stays out
        // of the timed calls.
        for (var i = 0; i < 5; i++)
        {
            Engine.Tick(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        switch (Frames)
        {
            case Change.Ticking:
                // Neighbouring frames never give the same text, even at the wrap: frame 59 gives
                // "59", frame 60 "00". Setup leaves "00:00" and the first call writes "00:01", so
                // it changes the labels too.
                var text = (_frame % 60).ToString("00", CultureInfo.InvariantCulture);
                foreach (var clock in _clocks)
                {
                    clock.Text = "00:" + text;
                }
                break;
            case Change.Scrolling:
                // Odd frames move the list by -3 and even ones by +3, so each pair cancels out and
                // the list stays near its start however many calls are run.
                _lists[0].MoveBy(new Vector2(0, (_frame & 1) == 0 ? 3f : -3f));
                break;
            default:
                break;
        }
        Engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _page.Dispose();
        Engine.Reset();
    }
}
