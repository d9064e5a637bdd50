using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>
/// A screen of 500 or 2,000 widgets shown on one open viewer page, some of them changing every frame: the frame's
/// own work for the page (finding what changed and writing it out). Budget: a play frame, at most 16.7 ms.
/// </summary>
[Budget(BudgetPath.MovingFrame)]
[MemoryDiagnoser]
public class ViewerFrameBench
{
    private readonly List<Label> _labels = [];
    private OpenPage _page = null!;
    private int _frame;

    [Params(500, 2000)]
    public int Widgets { get; set; }

    [Params(0, 20, 500)]
    public int ChangingWidgets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        var root = new GameObject("UIRoot");
        root.AddComponent<Panel>();
        for (var i = 0; i < Widgets; i++)
        {
            var go = new GameObject("Row" + i.ToString(CultureInfo.InvariantCulture), root)
            {
                LocalPosition = new Vector3((i % 10 * 70) - 320, 600 - (i / 10 * 24), 0),
            };
            var label = go.AddComponent<Label>();
            label.Text = "[ffcc00]병사[-] <coin>" + i.ToString(CultureInfo.InvariantCulture);
            label.Depth = i;
            _labels.Add(label);
        }
        _page = new OpenPage();
        for (var i = 0; i < 5; i++)
        {
            Engine.Tick(1f / 60f);
        }
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        var text = _frame.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < ChangingWidgets; i++)
        {
            _labels[i].Text = text;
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
