/*
 * Checks a button that exists only as long as a behaviour keeps drawing it from its update. The
 * nested Panel counts the presses that ImmediateGui.Button returns, while the tests feed taps,
 * tick the engine and look for the text on the canvas. Input and the canvas registry are static,
 * so the engine is reset around each test.
 */
namespace Platform.Tests.Widgets;

public sealed class ImmediateGuiTests : IDisposable
{
    public ImmediateGuiTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    private sealed class Panel : Behaviour
    {
        public bool Draw = true;
        public int Presses;

        protected internal override void OnUpdate()
        {
            if (Draw && ImmediateGui.Button(new ScreenRect(0, 0, 180, 98), "Show"))
            {
                Presses++;
            }
        }
    }

    /// <summary>
    /// SingleOrDefault throws on a second match, so a button drawn twice fails here; null means
    /// none is active.
    /// </summary>
    private static CanvasText? Label() => CanvasRegistry.Active.OfType<CanvasText>().SingleOrDefault(t => t.Canvas?.SortingOrder == ImmediateGui.SortingOrder);

    [Fact]
    public void A_drawn_button_takes_a_press_in_its_frame_only_and_one_no_longer_drawn_hides_and_takes_none()
    {
        var panel = new GameObject("panel").AddComponent<Panel>();
        Engine.Tick();
        Assert.Equal("Show", Label()!.Text);
        Assert.Equal(new System.Numerics.Vector2(180, 98), Label()!.Size);

        // The button is placed from the top and the tap from the bottom: 1280 - 49 is the middle
        // of its 98 units.
        InputState.Tap(90, 1280 - 49);
        Engine.Tick();
        Engine.Tick();
        Assert.Equal(1, panel.Presses);

        InputState.Tap(200, 1280 - 49);
        Engine.Tick();
        Assert.Equal(1, panel.Presses);

        panel.Draw = false;
        Engine.Tick();
        Assert.Null(Label());
        // Spent in a frame that draws no button, so drawing again must not find it.
        InputState.Tap(90, 1280 - 49);
        Engine.Tick();
        panel.Draw = true;
        Engine.Tick();
        Assert.Equal(1, panel.Presses);
        Assert.NotNull(Label());
    }

    [Fact]
    public void Drawing_the_same_button_every_frame_allocates_nothing_and_changes_nothing()
    {
        new GameObject("panel").AddComponent<Panel>();
        Engine.RunFor(0.1f);
        var changes = CanvasRegistry.ChangeCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Engine.RunFor(0.5f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(changes, CanvasRegistry.ChangeCount);
    }
}
