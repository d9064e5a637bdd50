/*
 * Checks how SoundSource keeps time by stepping the engine with Engine.RunFor and reading
 * IsPlaying and Time between the steps. Source puts a clip of a chosen length on a new object for
 * the timed tests. Engine state is static, so it is reset before and after a test.
 */
namespace Platform.Tests.Audio;

public sealed class SoundSourceTests : IDisposable
{
    public SoundSourceTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    private static SoundSource Source(float length, bool loop = false)
    {
        var s = new GameObject("sound").AddComponent<SoundSource>();
        s.Clip = SoundClip.Register("Sound/click", length);
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void A_sound_waits_for_its_delay_plays_its_length_and_ends()
    {
        var s = Source(1f);
        var ended = 0;
        s.Finished += _ => ended++;
        s.PlayDelayed(0.5f);
        Engine.RunFor(0.5f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time, 2);
        Engine.RunFor(0.5f);
        s.Pause();
        Engine.RunFor(3f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.5f, s.Time, 2);
        s.Resume();
        // The pause held the position at 0.5 of a 1 second clip, so 0.55 seconds more is just
        // enough to pass the end.
        Engine.RunFor(0.55f);
        Assert.False(s.IsPlaying);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void A_looping_sound_plays_on_in_real_time_even_while_the_game_is_paused()
    {
        var s = Source(1f, loop: true);
        GameTime.TimeScale = 0f;
        s.Volume = 3f;
        s.Play();
        Engine.RunFor(2.5f);
        Assert.True(s.IsPlaying);
        // 2.5 seconds on a 1 second loop is two rounds plus 0.5, untouched by the zero time scale.
        Assert.Equal(0.5f, s.Time, 2);
        Assert.Equal(1f, s.Volume);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(1f, s.ClipLength);
    }

    [Fact]
    public void Playing_without_a_clip_is_one_log_line()
    {
        var s = new GameObject("s").AddComponent<SoundSource>();
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.True(Engine.DevConsole.Contains("no clip"));
    }
}
