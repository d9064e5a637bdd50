/*
 * Measures the managed memory that a steady screen of 500 labels costs per frame. The test warms
 * the engine up, notes the change count and the thread's allocated bytes, runs more frames and
 * expects neither to move. Engine state is static, so it is reset before and after.
 */
using System.Globalization;

namespace Platform.Tests.Widgets;

public sealed class FrameCostTests : IDisposable
{
    public FrameCostTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    private sealed class Row : Behaviour
    {
        private Label _label = null!;
        private string _text = "";
        /// <summary>
        /// Lies outside the values 0 to 499 used here, so the first update builds the text.
        /// </summary>
        private int _shown = -1;

        public int Value { get; set; }

        protected internal override void OnCreate() => _label = GetComponent<Label>()!;

        protected internal override void OnUpdate()
        {
            var value = Value;
            if (value != _shown)
            {
                _shown = value;
                _text = value.ToString(CultureInfo.InvariantCulture) + " <coin>";
            }
            // Assigned in every update, changed or not, so the label's own check for an equal text
            // is what keeps this free.
            _label.Text = _text;
        }
    }

    [Fact]
    public void Five_hundred_labels_redrawn_with_unchanged_texts_allocate_nothing_per_frame()
    {
        var root = new GameObject("UIRoot");
        root.AddComponent<Panel>();
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject("r", root);
            go.AddComponent<Label>();
            go.AddComponent<Row>().Value = i;
        }
        var button = Ui.Button(root, "b", System.Numerics.Vector2.Zero, depth: 1);
        ScaleTween.Begin(button.GameObject, 100f, System.Numerics.Vector3.One);
        // First-time strings are built here, outside the measured span.
        Engine.RunFor(0.1f);
        var changes = WidgetRegistry.ChangeCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Engine.RunFor(0.5f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(changes, WidgetRegistry.ChangeCount);
    }
}
