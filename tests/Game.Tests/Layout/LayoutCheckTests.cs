/*
 * Builds small widget trees by hand, runs LayoutCheck.Problems over them and compares the lines it
 * returns with the expected text. The check is handed no root, only the list of overlaps to
 * accept, so it reads whatever the engine holds at that moment. A tree must therefore be complete
 * before the call, and nothing may linger from another test. Expected lines name objects by their
 * path from the root, so renaming an object here changes the text to look for.
 */
using Platform;

namespace Game.Tests.Layout;

/// <summary>The layout check on a small hand-made frame that holds one of each fault it reports.</summary>
public sealed class LayoutCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory case, so this and Dispose reset
    /// the shared engine around every one.
    /// </summary>
    public LayoutCheckTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    private static GameObject Root()
    {
        var root = new GameObject("Screen");
        UIBuild.Panel(root, depth: 10);
        return root;
    }

    [Fact]
    public void It_finds_a_stolen_press_a_cut_label_a_control_off_the_frame_and_a_label_under_a_picture()
    {
        var root = Root();
        UIBuild.Button(root, "Lower", sprite: "UI_button", caption: "", width: 100f, height: 100f, depth: 2, x: 0f, y: 0f);
        // Sixty apart and 100 wide, the two buttons share a strip 40 wide, and the higher depth
        // puts this one on top.
        UIBuild.Button(root, "Upper", sprite: "UI_button", caption: "", width: 100f, height: 100f, depth: 3, x: 60f, y: 0f);
        var clipped = UIBuild.Node(root, "Clip", x: 0f, y: 300f);
        var clip = UIBuild.Panel(clipped, depth: 11);
        clip.Clipping = true;
        clip.ClipRange = new System.Numerics.Vector4(0f, 0f, 100f, 60f);
        UIBuild.Label(clipped, "TXT_Long", text: "잘리는 긴 라벨입니다", fontSize: 24, depth: 1, width: 100f);
        UIBuild.Button(root, "Outside", sprite: "UI_button", caption: "", width: 100f, height: 100f, depth: 2, x: 380f, y: -300f);
        UIBuild.Label(root, "TXT_Hidden", text: "가림", fontSize: 24, depth: 4, x: 0f, y: -450f, width: 100f);
        // Same centre as the label but one depth higher, and at 120 wide it spans the label's 100.
        UIBuild.Sprite(root, "Cover", sprite: "UI_plate", width: 120f, height: 60f, depth: 5, x: 0f, y: -450f);

        var problems = LayoutCheck.Problems([]);

        Assert.Contains("control Screen/Lower loses its press to Screen/Upper", problems);
        // A shared strip counts against the lower button only.
        Assert.DoesNotContain(problems, p => p.StartsWith("control Screen/Upper loses", StringComparison.Ordinal));
        Assert.Contains("label Screen/Clip/TXT_Long \"잘리는 긴 라벨입니다\" is cut by its panel's clip", problems);
        // Matched by its start because the reported line may go on after these words.
        Assert.Contains(problems, p => p.StartsWith("control Screen/Outside lies outside the frame", StringComparison.Ordinal));
        Assert.Contains("label Screen/TXT_Hidden \"가림\" lies under Screen/Cover", problems);
    }

    [Fact]
    public void A_meant_overlap_is_passed_over_and_a_caption_on_its_own_button_is_no_fault()
    {
        var root = Root();
        UIBuild.Button(root, "Lower", sprite: "UI_button", caption: "", width: 100f, height: 100f, depth: 2, x: 0f, y: 0f);
        UIBuild.Button(root, "Upper", sprite: "UI_button", caption: "", width: 100f, height: 100f, depth: 3, x: 60f, y: 0f);
        UIBuild.Button(root, "Captioned", sprite: "UI_button", caption: "캡션", width: 160f, height: 80f, depth: 2, x: 0f, y: 300f);

        // The lower path comes first, then the upper, then the reason. The same pair is reported
        // in the test above, where the list is empty.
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
        UIBuild.Sprite(root, "Mark", sprite: "UI_mark", width: 60f, height: 60f, depth: 1, x: 40f, y: 0f);
        UIBuild.Button(root, "Reward", sprite: plate, caption: "보상", width: 120f, height: 64f, depth: 2);

        var problems = LayoutCheck.Problems([]);

        // Equality checks both ways: with a plate the line must be absent, without one it must be
        // present.
        Assert.Equal(runsOver, problems.Contains("label Screen/Reward/Label \"보상\" runs over part of Screen/Mark"));
    }

    [Fact]
    public void An_overlay_drawn_over_a_control_is_found()
    {
        var root = Root();
        UIBuild.Button(root, "Over", sprite: "UI_button", caption: "", width: 100f, height: 100f, depth: 3, x: 60f, y: 0f);
        // A root of its own, outside Screen, hence the path Overlay/Back in the expected line.
        var overlay = new GameObject("Overlay");
        overlay.AddComponent<Canvas>().SortingOrder = 10;
        var back = new GameObject("Back", overlay).AddComponent<CanvasImage>();
        back.Size = new System.Numerics.Vector2(200f, 100f);

        var problems = LayoutCheck.Problems([]);

        Assert.Contains("control Screen/Over lies under the overlay Overlay/Back", problems);
    }
}
