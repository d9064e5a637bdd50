/*
 * Takes a window through its whole life and its list through a drag. BuildTemplate makes an
 * inactive-in-use template tree whose handlers are bound by name to its Window component; the
 * tests instantiate it, tick, and work on the copy. Window writes what it is told to Calls, so the
 * order of notices can be compared as one list. Opening and closing are scale tweens whose
 * Finished notice opens the input or destroys the window.
 */
using System.Numerics;

namespace Platform.Tests.Widgets;

/// <summary>A window-like template built in code, taken through a whole life: made, laid out, clicked, tweened, destroyed.</summary>
public sealed class WindowScenarioTests : IDisposable
{
    public WindowScenarioTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Its fields point into its own tree. Instantiating must redirect them to the copied children,
    /// or the tests would be reading the template.
    /// </summary>
    private sealed class Window : Behaviour
    {
        public Button BTN_Ok = null!;
        public Button BTN_Exit = null!;
        public Toggle TOG_Sound = null!;
        public Grid GRID_Rows = null!;
        public Label TXT_Title = null!;
        public readonly List<string> Calls = [];
        public bool InputOpen;

        public void Ok() => Calls.Add("ok");

        public void Exit() => Calls.Add("exit");

        public void SoundChanged(Toggle t) => Calls.Add("sound:" + t.Value);

        /// <summary>
        /// The click hands over the button that was pressed, so one method can serve all six rows
        /// and tell them apart by name.
        /// </summary>
        public void RowClicked(object row) => Calls.Add("row:" + ((Button)row).Name);

        public void InputSet() => InputOpen = true;

        /// <summary>
        /// Runs from the closing tween's Finished notice, so the object carrying that tween is
        /// destroyed during the call.
        /// </summary>
        public void ThisDestroy() => Engine.DestroyImmediate(GameObject);
    }

    private static GameObject BuildTemplate()
    {
        var root = GameObject.CreateTemplate("PopUpTest");
        var panel = root.AddComponent<Panel>();
        panel.Depth = 100;
        var window = root.AddComponent<Window>();

        var dim = new GameObject("Dim", root).AddComponent<SpriteWidget>();
        dim.SpriteName = "dim";
        dim.Size = new Vector2(720, 1280);
        dim.Color = Rgba.Black.WithAlpha(200 / 255f);
        dim.GameObject.AddComponent<PointerTarget>();

        window.TXT_Title = Ui.Label(root, "TXT_Title", "[ffcc00]보상[-] <coin> 100", depth: 2);
        window.BTN_Ok = Ui.Button(root, "BTN_Ok", new Vector2(-100, -500), depth: 3);
        window.BTN_Ok.Click.Add(window, nameof(Window.Ok));
        window.BTN_Exit = Ui.Button(root, "BTN_Exit", new Vector2(100, -500), depth: 3);
        window.BTN_Exit.Click.Add(window, nameof(Window.Exit));

        var tog = new GameObject("TOG_Sound", root);
        tog.LocalPosition = new Vector3(0, 400, 0);
        tog.AddComponent<SpriteWidget>().Depth = 3;
        window.TOG_Sound = tog.AddComponent<Toggle>();
        window.TOG_Sound.Changed.Add(window, nameof(Window.SoundChanged));

        var scroll = new GameObject("SCROLL_Rows", root);
        var scrollPanel = scroll.AddComponent<Panel>();
        // One above the window's own 100, so the rows come before the window's widgets although
        // their own depth is just 1.
        scrollPanel.Depth = 101;
        scrollPanel.Clipping = true;
        scrollPanel.ClipRange = new Vector4(0, 0, 600, 400);
        scroll.AddComponent<ScrollView>();
        var gridGo = new GameObject("GRID_Rows", scroll);
        // The row centres fall at 150, 50, -50, -150, -250 and -350, while the clip ends at -200,
        // so the last two rows start outside it.
        gridGo.LocalPosition = new Vector3(0, 150, 0);
        window.GRID_Rows = gridGo.AddComponent<Grid>();
        window.GRID_Rows.CellHeight = 100;
        window.GRID_Rows.MaxPerLine = 1;
        for (var i = 0; i < 6; i++)
        {
            var row = Ui.Button(gridGo, "Row" + i, Vector2.Zero, depth: 1);
            row.Click.Add(window, nameof(Window.RowClicked));
        }
        return root;
    }

    /// <summary>Pointer at a world point of the 720 x 1280 interface (origin at the centre).</summary>
    private static void TapWorld(float x, float y)
    {
        InputState.Tap(x + 360, y + 640);
        Engine.Tick();
    }

    [Fact]
    public void A_window_is_made_laid_out_clicked_tweened_and_destroyed()
    {
        var template = BuildTemplate();
        Engine.Templates.Register("PopUpTest", template);
        var uiRoot = new GameObject("UIRoot");

        var go = Engine.Instantiate(Engine.Templates.Get("PopUpTest")!, uiRoot);
        var w = go.GetComponent<Window>()!;
        // The copy must hold its own button, not the template's.
        Assert.NotSame(template.GetComponent<Window>()!.BTN_Ok, w.BTN_Ok);
        Assert.Same(go, w.BTN_Ok.GameObject.Parent);

        // Opening: scale 0 to 1 along the window curve; the gate opens at the end.
        go.LocalScale = Vector3.Zero;
        var open = ScaleTween.Begin(go, 0.25f, Vector3.One);
        // Overshoots to 1.2 at 0.7 of the way before settling at 1.
        open.Curve = new Curve(new CurveKey(0, 0, 0, 1), new CurveKey(0.7f, 1.2f, 1, 1), new CurveKey(1, 1, 1, 0));
        open.Finished.Add(w, nameof(Window.InputSet));
        // The first frame reports the toggle's starting value and lays out the grid, both without
        // a call from the test.
        Engine.Tick();
        Assert.Equal(["sound:False"], w.Calls);
        Assert.Equal(Vector3.Zero, w.GRID_Rows.Cells[0].LocalPosition);
        Assert.Equal(new Vector3(0, -100, 0), w.GRID_Rows.Cells[1].LocalPosition);
        // Still short of the 0.25 seconds, so the gate must be shut; the next 0.2 go past the end.
        Engine.RunFor(0.1f);
        Assert.False(w.InputOpen);
        Engine.RunFor(0.2f);
        Assert.True(w.InputOpen);
        Assert.Equal(Vector3.One, go.LocalScale);

        // Hits OK, the toggle and then Row1, whose centre is 150 - 100 = 50.
        TapWorld(-100, -500);
        TapWorld(0, 400);
        TapWorld(0, 50);
        TapWorld(0, -350); // the last row lies outside the list's clip area
        Assert.Equal(["sound:False", "ok", "sound:True", "row:Row1"], w.Calls);

        // Closing: back to scale 0, then the object goes.
        ScaleTween.Begin(go, 0.25f, Vector3.Zero).Finished.Add(w, nameof(Window.ThisDestroy));
        // Longer than the tween, so its notice has run and the window, with its widgets, has left
        // the registry.
        Engine.RunFor(0.3f);
        Assert.False(go.Exists());
        Assert.DoesNotContain(WidgetRegistry.Active, x => x.GameObject.IsDescendantOf(uiRoot));
    }

    [Fact]
    public void A_drag_on_the_list_moves_the_rows_and_they_spring_back_inside_the_panel()
    {
        var go = Engine.Instantiate(BuildTemplate(), new GameObject("UIRoot"));
        var w = go.GetComponent<Window>()!;
        var scroll = go.Find("SCROLL_Rows")!.GetComponent<ScrollView>()!;
        var finished = 0;
        scroll.DragFinished.Add(() => finished++);
        Engine.Tick();
        var row0 = w.GRID_Rows.Cells[0];
        var before = row0.Position;

        // Starts on Row0, so the drag has to take the press away from a row that could be clicked.
        InputState.Press(360, 640 + 150);
        Engine.Tick();
        InputState.MoveTo(new Vector2(360, 640 + 250));
        Engine.Tick();
        Assert.Equal(before.Y + 100, row0.Position.Y, 3);
        // Brings the whole drag to 250, past what the content allows, so the release has something
        // to spring back from.
        InputState.MoveTo(new Vector2(360, 640 + 400));
        Engine.Tick();
        InputState.Release();
        Engine.Tick();
        Assert.Equal(1, finished);
        // A press that became a drag is no click.
        Assert.DoesNotContain("row:Row0", w.Calls);

        // Rows from 190 down to -390 in a clip from 200 to -200: after a drag of 250 the last row's
        // bottom (-140) springs back to the clip's bottom edge, 60 lower.
        Engine.RunFor(2f);
        // 250 dragged less 60 sprung back leaves 190.
        Assert.Equal(before.Y + 190, row0.Position.Y, 1);
    }
}
