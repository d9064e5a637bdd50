using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>
/// A screen of 500 labels, each redrawn from its value every frame, as list rows do, allocating nothing while no
/// value changes. Budget: a play frame, at most 16.7 ms.
/// </summary>
[Budget(BudgetPath.MovingFrame)]
[MemoryDiagnoser]
public class WidgetFrameBench
{
    private LabelRow[] _rows = [];
    private int _frame;

    [Params(500)]
    public int Widgets { get; set; }

    /// <summary>Rows whose value moves each frame (their text is formatted again).</summary>
    [Params(0, 50)]
    public int ChangingRows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        var root = new GameObject("UIRoot");
        var panel = root.AddComponent<Panel>();
        panel.Clipping = true;
        _rows = new LabelRow[Widgets];
        for (var i = 0; i < Widgets; i++)
        {
            var go = new GameObject("Row" + i.ToString(CultureInfo.InvariantCulture), root)
            {
                LocalPosition = new Vector3(0, 600 - (i * 2.4f), 0),
            };
            go.AddComponent<Label>().Depth = i;
            _rows[i] = go.AddComponent<LabelRow>();
        }
        for (var i = 0; i < 3; i++)
        {
            Engine.Tick();
        }
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        for (var i = 0; i < ChangingRows; i++)
        {
            _rows[i].Value = _frame;
        }
        Engine.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();
}

/// <summary>Shows a number in the label beside it; formats only when the number moved.</summary>
public sealed class LabelRow : Behaviour
{
    private Label? _label;
    private string _text = "0";
    private int _shown;

    public int Value { get; set; }

    protected override void OnCreate() => _label = GetComponent<Label>();

    protected override void OnUpdate()
    {
        if (Value != _shown)
        {
            _shown = Value;
            _text = "[ffcc00]" + Value.ToString(CultureInfo.InvariantCulture) + "[-] <coin>";
        }
        _label!.Text = _text;
    }
}
