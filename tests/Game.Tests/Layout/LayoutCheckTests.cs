using Platform;

namespace Game.Tests.Layout;

/// <summary>The layout check on a small hand-made frame that holds one of each fault it reports.</summary>
public sealed class LayoutCheckTests : IDisposable
{
    public LayoutCheckTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    private static GameObject Root()
    {
        var root = new GameObject("Screen");
        UIBuild.Panel(root, 10);
        return root;
    }

    [Fact]
    public void It_finds_a_stolen_press_a_cut_label_a_control_off_the_frame_and_a_label_under_a_picture()
    {
        var root = Root();
        UIBuild.Button(root, "Lower", "UI_button", "", 100f, 100f, 2, 0f, 0f);
        UIBuild.Button(root, "Upper", "UI_button", "", 100f, 100f, 3, 60f, 0f);
        var clipped = UIBuild.Node(root, "Clip", 0f, 300f);
        var clip = UIBuild.Panel(clipped, 11);
        clip.Clipping = true;
        clip.ClipRange = new System.Numerics.Vector4(0f, 0f, 100f, 60f);
        UIBuild.Label(clipped, "TXT_Long", "잘리는 긴 라벨입니다", 24, 1, width: 100f);
        UIBuild.Button(root, "Outside", "UI_button", "", 100f, 100f, 2, 380f, -300f);
        UIBuild.Label(root, "TXT_Hidden", "가림", 24, 4, 0f, -450f, 100f);
        UIBuild.Sprite(root, "Cover", "UI_plate", 120f, 60f, 5, 0f, -450f);

        var problems = LayoutCheck.Problems([]);

        Assert.Contains("control Screen/Lower loses its press to Screen/Upper", problems);
        Assert.DoesNotContain(problems, p => p.StartsWith("control Screen/Upper loses", StringComparison.Ordinal));
        Assert.Contains("label Screen/Clip/TXT_Long \"잘리는 긴 라벨입니다\" is cut by its panel's clip", problems);
        Assert.Contains(problems, p => p.StartsWith("control Screen/Outside lies outside the frame", StringComparison.Ordinal));
        Assert.Contains("label Screen/TXT_Hidden \"가림\" lies under Screen/Cover", problems);
    }

    [Fact]
    public void A_meant_overlap_is_passed_over_and_a_caption_on_its_own_button_is_no_fault()
    {
        var root = Root();
        UIBuild.Button(root, "Lower", "UI_button", "", 100f, 100f, 2, 0f, 0f);
        UIBuild.Button(root, "Upper", "UI_button", "", 100f, 100f, 3, 60f, 0f);
        UIBuild.Button(root, "Captioned", "UI_button", "캡션", 160f, 80f, 2, 0f, 300f);

        var problems = LayoutCheck.Problems([new MeantOverlap("Screen/Lower", "Screen/Upper", "a badge on its button")]);

        Assert.Empty(problems);
    }

    [Theory]
    [InlineData("UI_button", false)]
    [InlineData("", true)]
    public void A_caption_runs_over_a_picture_under_its_button_only_where_no_plate_of_the_button_hides_it(string plate, bool runsOver)
    {
        var root = Root();
        // A mark half under the button's right end, where the caption's last letter prints.
        UIBuild.Sprite(root, "Mark", "UI_mark", 60f, 60f, 1, 40f, 0f);
        UIBuild.Button(root, "Reward", plate, "보상", 120f, 64f, 2);

        var problems = LayoutCheck.Problems([]);

        Assert.Equal(runsOver, problems.Contains("label Screen/Reward/Label \"보상\" runs over part of Screen/Mark"));
    }

    [Fact]
    public void An_overlay_drawn_over_a_control_is_found()
    {
        var root = Root();
        UIBuild.Button(root, "Over", "UI_button", "", 100f, 100f, 3, 60f, 0f);
        var overlay = new GameObject("Overlay");
        overlay.AddComponent<Canvas>().SortingOrder = 10;
        var back = new GameObject("Back", overlay).AddComponent<CanvasImage>();
        back.Size = new System.Numerics.Vector2(200f, 100f);

        var problems = LayoutCheck.Problems([]);

        Assert.Contains("control Screen/Over lies under the overlay Overlay/Back", problems);
    }
}
