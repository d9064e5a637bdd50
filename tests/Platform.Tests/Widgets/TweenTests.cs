/*
 * Pins down curve values and what a ScaleTween does when it is replaced, paused, reversed or given
 * no length. The tween tests begin one on a fresh object, move time through Engine.Tick or RunFor,
 * then read LocalScale and the Finished notices.
 */
using System.Numerics;

namespace Platform.Tests.Widgets;

public sealed class TweenTests : IDisposable
{
    public TweenTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Time 2 lies past the last key and gives that key's value, 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.7f, 1.2f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void A_keyed_curve_passes_through_its_keys(float t, float expected)
    {
        var c = new Curve(new CurveKey(0, 0, 0, 1), new CurveKey(0.7f, 1.2f, 1, 1), new CurveKey(1, 1, 1, 0));
        Assert.Equal(expected, c.Evaluate(t), 5);
    }

    [Fact]
    public void A_new_tween_replaces_the_running_one_and_its_notice()
    {
        var go = new GameObject("w");
        var notices = new List<string>();
        ScaleTween.Begin(go, 0.25f, Vector3.One).Finished.Add(() => notices.Add("open"));
        Engine.Tick();
        // The first tween is one frame in, so its "open" notice must be dropped along with it.
        ScaleTween.Begin(go, 0.25f, Vector3.Zero).Finished.Add(() => notices.Add("close"));
        Engine.RunFor(0.5f);
        Assert.Equal(["close"], notices);
        Assert.Equal(Vector3.Zero, go.LocalScale);
        Assert.Single(go.GetComponents<ScaleTween>());
    }

    [Fact]
    public void A_tween_is_frozen_while_its_object_is_inactive()
    {
        var go = new GameObject("w") { LocalScale = Vector3.Zero };
        var tween = ScaleTween.Begin(go, 1f, Vector3.One);
        Engine.RunFor(0.5f);
        go.SetActive(false);
        // Long enough to finish a one-second tween if it were still running.
        Engine.RunFor(2f);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0.5f, go.LocalScale.X, 2);
        go.SetActive(true);
        Engine.RunFor(0.5f);
        Assert.False(tween.IsPlaying);
        Assert.Equal(Vector3.One, go.LocalScale);
    }

    [Fact]
    public void A_tween_played_back_returns_to_its_start_and_ease_in_out_is_symmetric()
    {
        var go = new GameObject("w") { LocalScale = Vector3.Zero };
        var tween = ScaleTween.Begin(go, 1f, new Vector3(2f));
        tween.Easing = Easing.EaseInOut;
        Engine.RunFor(0.5f);
        // Halfway the eased progress is 0.5, and 0.5 of a target of 2 is 1.
        Assert.Equal(1f, go.LocalScale.X, 2);
        Engine.RunFor(0.5f);
        var done = 0;
        // Added after the forward run has ended, so it counts the reverse run alone.
        tween.Finished.Add(() => done++);
        tween.PlayReverse();
        Engine.RunFor(0.25f);
        // A quarter second back leaves progress at 0.75, eased to about 0.854, which gives a scale
        // of about 1.71.
        Assert.Equal(2f * (0.5f - (0.5f * MathF.Cos(0.75f * MathF.PI))), go.LocalScale.X, 2);
        Engine.RunFor(1f);
        Assert.Equal(Vector3.Zero, go.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_tween_of_no_length_ends_in_the_next_tween_phase_so_its_notice_can_still_be_added()
    {
        var go = new GameObject("w");
        var done = 0;
        ScaleTween.Begin(go, 0f, Vector3.Zero).Finished.Add(() => done++);
        // Begin itself leaves the scale alone, even at length 0.
        Assert.Equal(Vector3.One, go.LocalScale);
        Engine.Tick();
        Assert.Equal(1, done);
        Assert.Equal(Vector3.Zero, go.LocalScale);
    }
}
