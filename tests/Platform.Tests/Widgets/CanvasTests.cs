/*
 * Covers canvas elements: a toast cloned from a template that its own animation destroys, and a
 * button that competes with a widget for presses. Both tests advance the engine by hand, since
 * timed calls and taps take effect only as it runs. Canvas elements and widgets are looked up in
 * separate registries.
 */
using System.Numerics;

namespace Platform.Tests.Widgets;

public sealed class CanvasTests : IDisposable
{
    public CanvasTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    private sealed class Toast : Behaviour
    {
        /// <summary>
        /// Assigned on the template but used through the clone, so instantiating must yield a
        /// reference to the clone's own text.
        /// </summary>
        public CanvasText Message = null!;

        public void AutoDestroy() => Engine.Destroy(GameObject);
    }

    [Fact]
    public void A_toast_shows_its_text_and_its_animation_removes_it()
    {
        var template = GameObject.CreateTemplate("Toast");
        template.AddComponent<Canvas>();
        var toast = template.AddComponent<Toast>();
        template.AddComponent<CanvasImage>().Sprite = SpriteAsset.Register("tex_GetWhite");
        toast.Message = new GameObject("txt_Message", template).AddComponent<CanvasText>();
        var states = new FrameAnimationSet("toast");
        // The clip names its callback by string; nameof keeps that in step with a rename.
        states.Add("show", new FrameClip("show", 1.5f).Call(1.5f, nameof(Toast.AutoDestroy)));
        template.AddComponent<FrameAnimator>().States = states;

        var copy = Engine.Instantiate(template, new GameObject("parent")).GetComponent<Toast>()!;
        copy.Message.Text = "인터넷에 연결해주세요.";
        Assert.Contains(CanvasRegistry.Active, e => e is CanvasText { Text: "인터넷에 연결해주세요." });
        Assert.DoesNotContain(WidgetRegistry.Active, _ => true);

        Engine.RunFor(1.4f);
        Assert.True(copy.Exists());
        // Brings the total to 1.6 seconds, past the call at 1.5; the earlier check at 1.4 falls
        // before it.
        Engine.RunFor(0.2f);
        Assert.False(copy.Exists());
        // Destroying the toast must also remove its image and child text, and the template's
        // elements must not be listed.
        Assert.Empty(CanvasRegistry.Active);
    }

    [Fact]
    public void A_canvas_button_takes_the_press_before_the_widgets_below()
    {
        var clicks = new List<string>();
        var widget = Ui.Button(new GameObject("ui"), "widget", Vector2.Zero, depth: 500);
        widget.Click.Add(() => clicks.Add("widget"));
        var canvas = new GameObject("cheat").AddComponent<Canvas>();
        var go = new GameObject("0", canvas.GameObject) { LocalPosition = new Vector3(-50, 0, 0) };
        var button = go.AddComponent<CanvasButton>();
        button.Size = new Vector2(60, 60);
        button.Click.Add(b => clicks.Add("canvas " + ((CanvasButton)b!).Name));
        Engine.Tick();

        InputState.Tap(360 - 50, 640);
        Engine.Tick();
        button.Interactable = false;
        InputState.Tap(360 - 50, 640);
        Engine.Tick();
        // World x 50 is 100 units from the button, beyond its width of 60, so the widget gets this
        // press. The list allows one widget click in total, so the disabled button must not let
        // its press through as well.
        InputState.Tap(360 + 50, 640);
        Engine.Tick();

        Assert.Equal(["canvas 0", "widget"], clicks);
    }
}
