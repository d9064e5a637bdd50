/*
 * Covers hit testing, markup, click handlers, button looks, toggles, grids, panels and change
 * counting. A typical test builds a small object tree, ticks once, feeds InputState, ticks again
 * and reads the widgets or a list that its handlers filled. Pointer input is handled in a frame,
 * so a press needs a Tick before its effect can be checked. Setters such as IsEnabled and calls
 * such as Reposition act at once and are checked with no frame between. The engine, its input and
 * the registries are static, which is why the engine is reset around each test.
 */
using System.Numerics;

namespace Platform.Tests.Widgets;

public sealed class WidgetTests : IDisposable
{
    public WidgetTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Receiver for click handlers, which the tests bind both by component and method name and as a
    /// plain delegate.
    /// </summary>
    private sealed class Owner : Behaviour
    {
        public Button Btn = null!;
        public int Clicks;

        public void OnOk() => Clicks++;
    }

    /// <summary>
    /// Shifts a point whose origin is the screen centre by half of 720 x 1280, so (0, 0) becomes
    /// (360, 640), then runs the frame that handles the tap.
    /// </summary>
    private static void TapWorld(float x, float y)
    {
        InputState.Tap(x + 360, y + 640);
        Engine.Tick();
    }

    [Fact]
    public void A_mirrored_widget_covers_the_same_rectangle_and_still_takes_its_presses()
    {
        var owner = new GameObject("panel").AddComponent<Owner>();
        owner.GameObject.AddComponent<Panel>();
        var plate = new GameObject("plate", owner.GameObject) { LocalPosition = new Vector3(100, 0, 0), LocalScale = new Vector3(-1, 1, 1) };
        var sprite = plate.AddComponent<SpriteWidget>();
        sprite.Size = new Vector2(80, 40);
        owner.Btn = plate.AddComponent<Button>();
        owner.Btn.Click.Add(owner, nameof(Owner.OnOk));
        Engine.Tick();

        // A width of 80 around x = 100 runs from 60 to 140. The scale of -1 must neither make the
        // width negative nor move the rectangle, and the tap at 110 falls inside it.
        Assert.Equal(new Bounds2(60, -20, 80, 40), sprite.WorldBounds);
        TapWorld(110, 0);
        Assert.Equal(1, owner.Clicks);
    }

    /// <summary>
    /// Colours nest: in the third row the first [-] returns from 0000ff to 00ff00 and the second to
    /// no colour. A tag that is not valid hex, an unclosed one, or a spaced "&lt; b &gt;" stays as
    /// plain text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|")]
    [InlineData("[ff0000]red[-] rest", "red#ff0000| rest|")]
    [InlineData("a[00ff00]b[0000ff]c[-]d[-]e", "a|b#00ff00|c#0000ff|d#00ff00|e|")]
    [InlineData("<coin> 100", "<coin>@coin| 100|")]
    [InlineData("[zz0000]x [-", "[zz0000]x [-|")]
    [InlineData("a < b > c", "a < b > c|")]
    public void Markup_splits_into_colour_runs_and_symbols(string text, string expected)
    {
        var runs = new List<TextRun>();
        TextMarkup.Parse(text, runs);
        // Writes a run as its text, then # and the colour if it has one, then @ and the symbol if
        // it has one, then a bar, so run borders show in the compared string.
        var got = string.Concat(runs.Select(r => r.Text + (r.Colour is { } c ? "#" + c.ToHex() : "") + (r.Symbol is { } s ? "@" + s : "") + "|"));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Label_ignores_an_unchanged_text_and_measures_with_the_injected_measurer()
    {
        var label = new GameObject("l").AddComponent<Label>();
        label.Text = "[ff0000]ab[-]<coin>";
        // Taken after the first assignment, so an equal second one must leave it as it is.
        var version = label.Version;
        label.Text = "[ff0000]ab[-]<coin>";
        Assert.Equal(version, label.Version);
        Assert.Equal("ab<coin>", label.PlainText);
        Assert.Equal(20f * 2, label.PrintedWidth); // two half squares and one symbol square

        Label.Measurer = new FixedMeasurer();
        // The lines measure 2 and 3, and the width is that of the longest line, 3, not the sum of
        // 5.
        label.Text = "한글\nabc";
        Assert.Equal(3f, label.PrintedWidth);
    }

    private sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// One unit per character or symbol, so a width can be counted by hand whatever the font
        /// size.
        /// </summary>
        public float MeasureLine(ReadOnlySpan<char> text, int fontSize, int symbols) => text.Length + symbols;
    }

    [Fact]
    public void Click_handlers_of_an_instance_call_the_instance_components()
    {
        var t = GameObject.CreateTemplate("T");
        var owner = t.AddComponent<Owner>();
        owner.Btn = Ui.Button(t, "BTN", Vector2.Zero, depth: 1);
        owner.Btn.Click.Add(owner, nameof(Owner.OnOk));
        // The same method is bound a second time as a delegate. Both forms point at the template's
        // component, and instantiating must redirect both to the copy: two clicks there, none on
        // the template's owner.
        owner.Btn.Click.Add(owner.OnOk);

        var copy = Engine.Instantiate(t).GetComponent<Owner>()!;
        Engine.Tick();
        TapWorld(0, 0);

        Assert.Equal(2, copy.Clicks);
        Assert.Equal(0, owner.Clicks);
        // The template keeps its own two handlers, so it can be instantiated again.
        Assert.Equal(2, owner.Btn.Click.Count);
    }

    [Fact]
    public void Handlers_of_a_destroyed_component_are_left_out()
    {
        var btn = Ui.Button(new GameObject("hud"), "b", Vector2.Zero, depth: 1);
        var window = new GameObject("window").AddComponent<Owner>();
        btn.Click.Add(window, nameof(Owner.OnOk));
        btn.Click.Add(window.OnOk);
        var other = 0;
        // This handler does not belong to the window, so it must still run after the window's two
        // are skipped.
        btn.Click.Add(() => other++);
        Engine.DestroyImmediate(window.GameObject);

        btn.PerformClick();

        Assert.Equal(0, window.Clicks);
        Assert.Equal(1, other);
    }

    [Fact]
    public void A_press_goes_to_the_topmost_target_by_panel_then_widget_depth()
    {
        var hits = new List<string>();
        var low = new GameObject("low").AddComponent<Panel>();
        low.Depth = 5;
        var high = new GameObject("high").AddComponent<Panel>();
        high.Depth = 6;
        // Has the highest widget depth, 50, but sits in the lower panel, 5 against 6, so it comes
        // last: panel depth is compared before widget depth.
        var a = Ui.Button(low.GameObject, "a", Vector2.Zero, depth: 50);
        var b = Ui.Button(high.GameObject, "b", Vector2.Zero, depth: 1);
        var c = Ui.Button(high.GameObject, "c", Vector2.Zero, depth: 2);
        foreach (var btn in new[] { a, b, c })
        {
            btn.Click.Add(() => hits.Add(btn.Name));
        }
        Engine.Tick();

        TapWorld(0, 0);
        c.IsEnabled = false; // still catches the press: nothing below is clicked
        TapWorld(0, 0);
        // Unlike a disabled button, one that takes no input lets the press through to b. Hiding
        // the upper panel then leaves a, and the tap at x = 300 misses them all, since they reach
        // only to 80.
        c.TakesInput = false;
        TapWorld(0, 0);
        high.GameObject.SetActive(false);
        TapWorld(0, 0);
        TapWorld(300, 0);

        Assert.Equal(["c", "b", "a"], hits);
        // The disabled look stays on c even though it no longer takes input.
        Assert.Equal(Rgba.Grey, c.Target!.Color);
    }

    [Fact]
    public void A_press_on_a_widget_added_to_a_buttons_area_is_a_press_on_the_button_while_that_widget_is_shown()
    {
        var hits = new List<string>();
        var root = new GameObject("root");
        var below = Ui.Button(root, "below", Vector2.Zero, depth: 0, w: 400, h: 400);
        var button = Ui.Button(root, "button", Vector2.Zero, depth: 2, w: 80, h: 80);
        var caption = Ui.Label(button.GameObject, "caption", "caption", depth: 3);
        caption.Size = new Vector2(90, 28);
        // The caption now spans y from -66 to -38 and the button from -40 to 40, so a press at -60
        // can reach the button only through the caption. The larger button lies below both.
        caption.GameObject.LocalPosition = new Vector3(0, -52, 0);
        button.AddArea(caption);
        var tip = button.GameObject.AddComponent<Tooltip>();
        foreach (var b in new[] { below, button })
        {
            b.Click.Add(() => hits.Add(b.Name));
        }
        Engine.Tick();

        // Press and release are split here so that the held state can be checked between them.
        InputState.Press(360, 640 - 60);
        Engine.Tick();
        Assert.True(tip.Shown);
        Assert.Equal(ButtonState.Pressed, button.State);
        InputState.Release();
        Engine.Tick();
        // With the caption hidden its area no longer counts: the tap at -60 falls through to the
        // button below, while the one at the centre still hits the button itself.
        caption.GameObject.SetActive(false);
        TapWorld(0, -60);
        TapWorld(0, 0);

        Assert.Equal(["button", "below", "button"], hits);
    }

    /// <summary>
    /// Shares the button's object and is told of press changes there, whether the button is enabled
    /// or not.
    /// </summary>
    private sealed class Tooltip : Behaviour, IPressHandler
    {
        public bool Shown;

        public void OnPressChanged(bool pressed) => Shown = pressed;
    }

    [Fact]
    public void A_held_button_shows_its_pressed_look_and_a_locked_one_still_shows_its_tooltip()
    {
        var btn = Ui.Button(new GameObject("root"), "tab", Vector2.Zero, depth: 1);
        btn.PressedSprite = "tab_down";
        btn.DisabledSprite = "tab_locked";
        var scale = btn.GameObject.AddComponent<PressScaleEffect>();
        var tip = btn.GameObject.AddComponent<Tooltip>();
        Engine.Tick();

        InputState.Press(360, 640);
        Engine.Tick();
        // The growth comes from PressScaleEffect and the sprite from the button; both must be
        // undone on release.
        Assert.Equal(new Vector3(1.1f), btn.GameObject.LocalScale);
        Assert.Equal("tab_down", ((SpriteWidget)btn.Target!).SpriteName);
        InputState.Release();
        Engine.Tick();
        Assert.Equal(Vector3.One, btn.GameObject.LocalScale);
        Assert.Equal("UI_button", ((SpriteWidget)btn.Target!).SpriteName);
        Assert.Equal(Rgba.White, btn.Target!.Color);

        btn.IsEnabled = false;
        // Switched off separately, so the scale stays at 1 while the locked button still shows its
        // own sprite and passes the press to the tooltip.
        scale.Enabled = false;
        InputState.Press(360, 640);
        Engine.Tick();
        Assert.True(tip.Shown);
        Assert.Equal(Vector3.One, btn.GameObject.LocalScale);
        Assert.Equal("tab_locked", ((SpriteWidget)btn.Target!).SpriteName);
        InputState.Release();
        Engine.Tick();
        Assert.False(tip.Shown);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Taps_given_before_one_frame_each_press_their_button_in_a_frame_of_their_own_in_order(int taps)
    {
        var clicks = new List<string>();
        var names = new[] { "left", "middle", "right" };
        for (var i = 0; i < 3; i++)
        {
            var name = names[i];
            Ui.Button(new GameObject(name), name, new Vector2(-200 + (200 * i), 0), depth: 1).Click.Add(() => clicks.Add(name));
        }
        Engine.Tick();

        // Queued from right to left, so the click order differs from the order of creation. Three
        // taps go to x = 560, 360 and 160 and should click right, middle, left.
        for (var i = taps - 1; i >= 0; i--)
        {
            InputState.Tap(360 - 200 + (200 * i), 640);
        }
        var seen = new List<string>();
        // Two frames more than there are taps, to show that no tap is handled twice; they add
        // empty strings.
        for (var frame = 0; frame < taps + 2; frame++)
        {
            Engine.Tick();
            // Two clicks in one frame would be joined as "right+middle" and fail the comparison.
            seen.Add(string.Join("+", clicks));
            clicks.Clear();
        }

        var expected = names.Take(taps).Reverse().Concat(["", ""]).ToList();
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_picture_given_to_a_button_from_outside_stays_through_a_press_and_a_disabled_spell()
    {
        var btn = Ui.Button(new GameObject("root"), "link", Vector2.Zero, depth: 1);
        Engine.Tick();
        var sprite = (SpriteWidget)btn.Target!;

        // Set on the sprite directly, past the button, which must take it over as its normal
        // picture instead of restoring the one it started with.
        sprite.SpriteName = "linked";
        InputState.Tap(360, 640);
        Engine.Tick();
        Assert.Equal("linked", sprite.SpriteName);

        // Switched off and on with no frame between. There is no disabled sprite here, so the
        // picture has to survive, and NormalSprite must report it too.
        btn.IsEnabled = false;
        btn.IsEnabled = true;
        Assert.Equal(("linked", "linked"), (sprite.SpriteName, btn.NormalSprite));

        // Goes the other way, from button to sprite, and shows without a tick.
        btn.NormalSprite = "chosen";
        Assert.Equal("chosen", sprite.SpriteName);
    }

    [Fact]
    public void A_picture_given_to_a_button_with_pressed_and_disabled_sprites_comes_back_after_each()
    {
        var btn = Ui.Button(new GameObject("root"), "link", Vector2.Zero, depth: 1);
        btn.PressedSprite = "link_down";
        btn.DisabledSprite = "link_off";
        Engine.Tick();
        var sprite = (SpriteWidget)btn.Target!;

        // The button has to pick this up before it swaps in its pressed sprite, or the release
        // would bring back "UI_button".
        sprite.SpriteName = "linked";
        InputState.Press(360, 640);
        Engine.Tick();
        Assert.Equal("link_down", sprite.SpriteName);
        InputState.Release();
        Engine.Tick();
        Assert.Equal("linked", sprite.SpriteName);

        btn.IsEnabled = false;
        // No tick is needed: the setter of IsEnabled changes the sprite itself.
        Assert.Equal("link_off", sprite.SpriteName);
        btn.IsEnabled = true;
        Assert.Equal(("linked", "linked"), (sprite.SpriteName, btn.NormalSprite));

        // Given while the pressed look shows, the picture is still what the released button shows.
        InputState.Press(360, 640);
        Engine.Tick();
        // Replaces "link_down" on the sprite while the button is held, so the release must not
        // overwrite it with the earlier "linked".
        sprite.SpriteName = "unlinked";
        InputState.Release();
        Engine.Tick();
        Assert.Equal("unlinked", sprite.SpriteName);
    }

    /// <summary>
    /// Notes the value it is told of, then forces the toggle on, to test a change made during a
    /// notice.
    /// </summary>
    private sealed class ToggleWatcher : Behaviour
    {
        public Toggle Tog = null!;
        public readonly List<bool> Seen = [];

        public void Changed()
        {
            Seen.Add(Tog.Value);
            Tog.Value = true; // set from inside its own handler: no second notice
        }
    }

    [Fact]
    public void A_toggle_reports_its_first_value_on_its_first_frame_and_not_again_from_its_own_handler()
    {
        var go = new GameObject("t");
        go.AddComponent<SpriteWidget>();
        var watcher = go.AddComponent<ToggleWatcher>();
        watcher.Tog = go.AddComponent<Toggle>();
        watcher.Tog.Changed.Add(watcher, nameof(ToggleWatcher.Changed));
        // Adding a handler gives no notice by itself; the first comes with the first frame.
        Assert.Empty(watcher.Seen);

        // Reports false, after which the handler turns the toggle on silently.
        Engine.Tick();
        Assert.Equal([false], watcher.Seen);
        Assert.True(watcher.Tog.Value);

        // The tap turns the toggle from true to false, which is reported, and the handler sets it
        // back to true: a second false in the list, yet a value of true.
        TapWorld(0, 0);
        Assert.Equal([false, false], watcher.Seen);
        Assert.True(watcher.Tog.Value);
    }

    [Fact]
    public void Toggles_of_a_group_keep_one_on_and_tell_the_one_turned_off()
    {
        var seen = new List<string>();
        Toggle Make(string name, float x, bool on)
        {
            var go = new GameObject(name) { LocalPosition = new Vector3(x, 0, 0) };
            go.AddComponent<SpriteWidget>();
            var t = go.AddComponent<Toggle>();
            t.Group = 1;
            t.Value = on;
            // Added after the value is set; the first entries still come from the first frame,
            // which reports a=True and b=False.
            t.Changed.Add(() => seen.Add(name + "=" + t.Value));
            return t;
        }
        var a = Make("a", -200, on: true);
        var b = Make("b", 200, on: false);
        Engine.Tick();
        // Turns b on, and a is told it went off before b is told it went on. The second tap hits
        // the one already on, which stays on and reports nothing.
        TapWorld(200, 0);
        TapWorld(200, 0);

        Assert.Equal(["a=True", "b=False", "a=False", "b=True"], seen);
        Assert.False(a.Value);
        Assert.True(b.Value);
    }

    [Fact]
    public void A_grid_laid_out_next_frame_leaves_out_children_destroyed_this_frame()
    {
        var grid = new GameObject("g").AddComponent<Grid>();
        grid.CellWidth = 50;
        grid.MaxPerLine = 2;
        for (var i = 0; i < 3; i++)
        {
            _ = new GameObject("c" + i, grid.GameObject);
        }
        Engine.Tick();
        // Two cells fit a line, so the third child starts the second one, 200 lower by the default
        // cell height.
        Assert.Equal(new Vector3(0, -200, 0), grid.GameObject.Children[2].LocalPosition);

        Engine.Destroy(grid.GameObject.Children[0]);
        // Laying out is put off to a later frame, when the destroyed child no longer takes a cell.
        // The other two move up to x = 0 and 50.
        grid.RepositionNextFrame();
        Engine.Tick();
        Engine.Tick();
        Assert.Equal([Vector3.Zero, new Vector3(50, 0, 0)], grid.Cells.Select(c => c.LocalPosition));
    }

    [Fact]
    public void A_centred_grid_keeps_one_or_two_cells_centred()
    {
        var grid = new GameObject("g").AddComponent<Grid>();
        grid.Pivot = Pivot.Center;
        grid.CellWidth = 200;
        var one = new GameObject("a", grid.GameObject);
        grid.Reposition();
        Assert.Equal(Vector3.Zero, one.LocalPosition);
        var two = new GameObject("b", grid.GameObject);
        grid.Reposition();
        // Two cells 200 wide are placed around 0, so the first moves from 0 to -100 to make room.
        Assert.Equal([-100f, 100f], new[] { one.LocalPosition.X, two.LocalPosition.X });
    }

    [Fact]
    public void Alpha_and_clipping_of_panels_apply_to_what_they_hold()
    {
        var outer = new GameObject("outer").AddComponent<Panel>();
        outer.Alpha = 0.5f;
        var inner = new GameObject("inner", outer.GameObject).AddComponent<Panel>();
        inner.Alpha = 0.5f;
        inner.Clipping = true;
        inner.ClipRange = new Vector4(0, 0, 100, 100);
        var s = new GameObject("s", inner.GameObject).AddComponent<SpriteWidget>();
        s.Alpha = 0.8f;
        s.Size = new Vector2(400, 400);

        // Alpha multiplies up the chain of panels: 0.8 x 0.5 x 0.5 = 0.2.
        Assert.Equal(0.2f, s.FinalAlpha, 5);
        // The sprite reaches 200 from its centre, but the clip, 100 wide around 0, ends at 50:
        // (40, 40) is inside and x = 150 is cut off.
        Assert.True(s.ContainsWorldPoint(new Vector2(40, 40)));
        Assert.False(s.ContainsWorldPoint(new Vector2(150, 0)));
        Assert.Same(inner, s.Panel);
        Assert.Same(outer, inner.Panel);
    }

    [Fact]
    public void A_progress_bar_fills_its_foreground_within_0_to_1()
    {
        var go = new GameObject("bar");
        var fg = go.AddComponent<SpriteWidget>();
        var bar = go.AddComponent<ProgressBar>();
        // The bar was given no foreground; it uses the sprite on its own object.
        bar.Value = 0.25f;
        Assert.Equal(0.25f, fg.FillAmount);
        bar.Value = 3f;
        Assert.Equal(1f, fg.FillAmount);
        // NaN compares false with both limits and would slip through a plain clamp, so it has to
        // end up as 0.
        bar.Value = float.NaN;
        Assert.Equal(0f, bar.Value);
    }

    [Fact]
    public void The_change_count_moves_only_when_a_widget_changes()
    {
        var l = new GameObject("l").AddComponent<Label>();
        l.Text = "a";
        var count = WidgetRegistry.ChangeCount;
        // Neither a frame nor an equal text may count as a change; the colour set below counts as
        // exactly one.
        Engine.Tick();
        l.Text = "a";
        Assert.Equal(count, WidgetRegistry.ChangeCount);
        l.Color = Rgba.Black;
        Assert.Equal(count + 1, WidgetRegistry.ChangeCount);
    }

    /// <summary>
    /// The position is the lower left corner and the clip runs from -100 to 100 both ways. In the
    /// second row the top is at 150, so the move is -50. In the last the bottom is at 0, leaving a
    /// gap of 100 above the clip's lower edge, so the content moves down by 100.
    /// </summary>
    [Theory]
    [InlineData(0f, -50f, 100f, 100f, 0f, 0f)] // inside
    [InlineData(0f, 50f, 100f, 100f, 0f, -50f)] // over the top edge
    [InlineData(-150f, -50f, 100f, 100f, 50f, 0f)] // past the left edge
    [InlineData(-50f, -300f, 100f, 400f, 0f, 0f)] // tall content covering the area
    [InlineData(-50f, 0f, 100f, 400f, 0f, -100f)] // tall content dragged too far up
    public void A_panel_tells_how_far_a_rectangle_must_move_to_fit_its_clip(float x, float y, float w, float h, float dx, float dy)
    {
        var panel = new GameObject("p").AddComponent<Panel>();
        panel.Clipping = true;
        panel.ClipRange = new Vector4(0, 0, 200, 200);
        Assert.Equal(new Vector2(dx, dy), panel.ConstrainOffset(new Bounds2(x, y, w, h)));
    }
}
