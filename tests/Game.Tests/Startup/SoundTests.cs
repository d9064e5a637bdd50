/*
 * Drives SoundManager inside the in-game scene: sounds are created by name from table rows and
 * stay in SoundDic until they end or are deleted. The constructor silences the scene first, so
 * that each test hears only what it starts. A test adds its own rows with Row, calls CreateSound,
 * steps the world and finds the controllers again through Playing. Clip lengths and delays are
 * short, and the expected states follow from adding them up.
 */
using Platform;

namespace Game.Tests.Startup;

public sealed class SoundTests : IDisposable
{
    private readonly GameWorld _world = GameWorld.Start();
    private readonly SoundManager _sound;

    public SoundTests()
    {
        _world.Load(GameScenes.InGameScene);
        _world.Tick();
        _sound = SoundManager.Instance!;
        // The in-game scene started a tune; the tests start from silence.
        foreach (var id in _sound.SoundDic.Keys.ToList())
        {
            // The loop walks a copy of the keys, so deleting may change SoundDic meanwhile.
            _sound.DeleteSound(id);
        }
        // Emptied as well, or a tune registered by the scene could be the one that starts in a
        // later test.
        _sound.BGMList.Clear();
        _world.Tick();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The clip is registered under the same address and name that the row carries, so the row can
    /// be played.
    /// </summary>
    private SoundTableData Row(string name, ESoundType type, float length, bool only = false, bool loop = false,
        EBGMPauseType pause = EBGMPauseType.NONE, int repeat = 0, float repeatDelay = 0f, float delay = 0f)
    {
        Engine.Content.Register("Test/" + name, new SoundClip(name, length));
        var row = new SoundTableData
        {
            sName = name,
            eType = type,
            bOnly = only,
            bLoop = loop,
            eBGMPauseType = pause,
            nRepeatValue = repeat,
            fRepeatDelayTime = repeatDelay,
            fPlayDelayTime = delay,
            sResourceAddress = "Test/",
        };
        // Placed first, so that a search from the front meets this row before a game row of the
        // same name.
        _sound.cSoundTableDataList.Insert(0, row);
        return row;
    }

    /// <summary>
    /// Returns a new list, a snapshot that later frames do not change; call it again after stepping
    /// the world.
    /// </summary>
    private List<SoundController> Playing(string name) => [.. _sound.SoundDic.Values.Where(s => s.STD!.sName == name)];

    [Fact]
    public void The_table_has_a_row_for_every_sound_the_game_plays()
    {
        string[] names = [SC.CLICK, SC.POP_OPEN, SC.QUIT, SC.SUCCESS, SC.FAIL, SC.GET_SOLDIER, SC.UPGRADE, SC.TOUCH1, SC.TOUCH2, SC.ROULETTE, SC.MUSIC, SC.MUSIC2];

        Assert.All(names, n => Assert.Contains(_sound.cSoundTableDataList, r => r.sName == n));
    }

    [Fact]
    public void A_one_instance_sound_asked_twice_in_a_frame_plays_once_and_again_once_it_is_gone()
    {
        Row("chime", ESoundType.SNEF, 0.2f, only: true);

        _sound.CreateSound("chime");
        _sound.CreateSound("chime");
        Assert.Single(Playing("chime"));

        // 0.4 s is well past the clip's 0.2 s, so the one instance has ended and no longer blocks
        // a new one.
        _world.RunFor(0.4f);
        Assert.Empty(Playing("chime"));
        _sound.CreateSound("chime");
        Assert.Single(Playing("chime"));
    }

    [Fact]
    public void An_ordinary_sound_asked_twice_plays_twice()
    {
        Row("tap", ESoundType.SNEF, 0.2f);

        _sound.CreateSound("tap");
        _sound.CreateSound("tap");

        Assert.Equal(2, Playing("tap").Count);
    }

    [Fact]
    public void A_repeated_sound_plays_its_replays_after_their_delay_and_then_goes()
    {
        // Two repeats mean three plays in all: the first one and two replays, each 0.5 s after the
        // end of the play before it.
        Row("drum", ESoundType.SNEF, 0.3f, repeat: 2, repeatDelay: 0.5f);
        _sound.CreateSound("drum");
        var drum = Playing("drum").Single();
        var source = drum.GetComponent<SoundSource>()!;
        var finished = 0;
        // Counting on one source also shows that the replays use the same SoundSource.
        source.Finished += _ => finished++;

        _world.Tick();
        Assert.True(source.IsPlaying);
        // The first play ends at 0.3 s and the replay is due at 0.8 s, so at about 0.7 s one play
        // is finished and none is repeated yet.
        _world.RunFor(0.7f);
        Assert.Equal((1, 0), (finished, drum.nRepeatCnt));
        _world.RunFor(0.2f);
        Assert.Equal(1, drum.nRepeatCnt);
        Assert.True(source.IsPlaying);
        // The replays end near 1.1 s and 1.9 s; this runs to about 2.4 s, when the controller must
        // be gone.
        _world.RunFor(1.5f);
        Assert.Equal(3, finished);
        Assert.False(drum.Exists());
        Assert.Empty(_sound.SoundDic);
    }

    [Fact]
    public void A_pausing_effect_pauses_the_tune_when_it_starts_and_resumes_it_when_it_ends()
    {
        Row("tune", ESoundType.BGM, 60f, loop: true);
        Row("fanfare", ESoundType.SNEF, 0.5f, pause: EBGMPauseType.BGM_PAUSE, delay: 0.2f);
        _sound.CreateSound("tune");
        _world.Tick();
        var tune = Playing("tune").Single();

        _sound.CreateSound("fanfare");
        _world.Tick();
        // The effect exists but is still within its 0.2 s delay, so the tune must not be paused
        // yet.
        Assert.False(tune.bPauseFlag);
        _world.RunFor(0.2f);
        Assert.True(tune.bPauseFlag);
        Assert.True(tune.GetComponent<SoundSource>()!.IsPaused);

        // The effect sounds from 0.2 s to 0.7 s, so by now it has ended and released the tune.
        _world.RunFor(0.6f);
        Assert.False(tune.bPauseFlag);
        Assert.Empty(Playing("fanfare"));
    }

    [Fact]
    public void The_oldest_of_two_tunes_is_the_one_paused_and_resumed_after_a_sound_before_them_went()
    {
        Row("click", ESoundType.SNEF, 60f, loop: true);
        Row("old tune", ESoundType.BGM, 60f, loop: true);
        Row("new tune", ESoundType.BGM, 60f, loop: true);
        _sound.CreateSound("click");
        _sound.CreateSound("old tune");
        _world.Tick();
        // Removing an entry frees its slot in the dictionary and the next one added takes it.
        // Walking SoundDic would then meet the new tune before the old one, so age cannot be read
        // from that order.
        _sound.DeleteSound(Playing("click").Single().nID);
        _sound.CreateSound("new tune");
        _world.Tick();
        var (older, newer) = (Playing("old tune").Single(), Playing("new tune").Single());

        _sound.PauseBGM();
        Assert.True(older.bPauseFlag);
        Assert.False(newer.bPauseFlag);

        // A second pause must not move on to the newer tune, and a single resume must be enough to
        // undo both.
        _sound.PauseBGM();
        _sound.ResumeBGM();
        Assert.False(older.bPauseFlag);
        Assert.False(newer.bPauseFlag);
    }

    [Fact]
    public void A_changing_sound_clears_tunes_and_ambience_but_not_effects_and_starts_a_tune_when_it_ends()
    {
        Row("tune", ESoundType.BGM, 60f, loop: true);
        Row("wind", ESoundType.BGEF, 60f, loop: true);
        Row("step", ESoundType.SNEF, 60f, loop: true);
        Row("victory", ESoundType.BGM, 0.5f, pause: EBGMPauseType.BGM_CHANGE);
        _sound.CreateSound("tune");
        _sound.CreateSound("wind");
        _sound.CreateSound("step");
        _world.Tick();

        _sound.CreateSound("victory");
        _world.Tick();
        Assert.Empty(Playing("tune"));
        Assert.Empty(Playing("wind"));
        Assert.Single(Playing("step"));

        // BGMList was emptied in the constructor, so this is the only tune that can follow when
        // "victory" ends.
        _sound.RegisterBGM(SC.MUSIC);
        _world.RunFor(0.6f);
        Assert.Empty(Playing("victory"));
        Assert.Single(Playing(SC.MUSIC));
    }

    [Fact]
    public void The_music_switch_silences_the_playing_tune_within_a_frame_and_it_plays_on()
    {
        Row("tune", ESoundType.BGM, 60f, loop: true);
        _sound.CreateSound("tune");
        _world.Tick();
        var source = Playing("tune").Single().GetComponent<SoundSource>()!;
        Assert.Equal(1f, source.Volume);

        PlayerInfo.Instance!.fBGMVolume = 0f;
        _world.Tick();
        Assert.Equal(0f, source.Volume);
        // At volume zero the source is muted, not stopped, so the tune goes on from where it is
        // when the switch returns.
        Assert.True(source.IsPlaying);

        PlayerInfo.Instance.fBGMVolume = 1f;
        _world.Tick();
        Assert.Equal(1f, source.Volume);
    }

    [Fact]
    public void A_switched_off_effect_never_starts_loud()
    {
        Row("tap", ESoundType.SNEF, 0.5f);
        // Set before the sound is created, so that its first frame already has to follow the
        // switch.
        PlayerInfo.Instance!.fSNEFVolume = 0f;

        _sound.CreateSound("tap");
        _world.Tick();

        var source = Playing("tap").Single().GetComponent<SoundSource>()!;
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Volume);
    }

    [Fact]
    public void Drawing_the_tune_that_is_playing_leaves_the_music_alone()
    {
        _sound.RegisterBGM(SC.MUSIC);
        _sound.RegisterBGM(SC.MUSIC);
        // Registering a name that is already listed adds no second entry.
        Assert.Equal([SC.MUSIC], _sound.BGMList);
        _sound.PlayBGM();
        _world.Tick();
        var tune = Playing(SC.MUSIC).Single();

        _sound.PlayBGM();
        _world.Tick();

        // The same controller object shows that the tune was neither restarted nor doubled.
        Assert.Same(tune, Playing(SC.MUSIC).Single());
    }
}
