/*
 * Checks the mission monster's animation cycle (idle, attack, hit, death), its drawing order and
 * its reuse from the pool, and then the completion protocol of the ISpine base class by itself.
 * Monsters come from the factory in FigureWorld, and the tests read the animation on track 0 after
 * running frames of a fixed length. The last test needs no monster: it wires a small recording
 * subclass to a skeleton player with short made-up animations.
 */
using System.Numerics;
using Game;
using Platform;

namespace Game.Tests.Figures;

public sealed class MonsterTests : IDisposable
{
    private readonly FigureWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static SlotInfo WorkSlot => FigureWorld.Player.dicSlot[MissionType.WORK][0];

    private static MonsterAni Monster(bool bDisplay = false, string? sPreview = null)
        => FigureWorld.Mix.CreateMonster(false, -2, new GameObject("Field"), Vector3.Zero, MissionType.WORK, 1f, WorkSlot, bDisplay, sPreview)!;

    /// <summary>
    /// Null when nothing plays on track 0.
    /// </summary>
    private static string? Playing(MonsterAni m) => m.SA!.GetCurrent(0)?.Animation;

    /// <summary>
    /// Matching respects case, and names that are not recognised count as IDLE: "Hit", "die" and
    /// the empty name all end there. "idle_hit" shows that containing "hit" is not enough.
    /// </summary>
    [Theory]
    [InlineData("idle2", ESPINESTATE.IDLE)]
    [InlineData("attack2", ESPINESTATE.ATTACK)]
    [InlineData("hit", ESPINESTATE.HIT)]
    [InlineData("monster_dead", ESPINESTATE.DEAD)]
    [InlineData("die", ESPINESTATE.IDLE)]
    [InlineData("", ESPINESTATE.IDLE)]
    [InlineData("Hit", ESPINESTATE.IDLE)]
    [InlineData("idle_hit", ESPINESTATE.IDLE)]
    public void An_animation_name_tells_its_stage(string sName, ESPINESTATE eStage) => Assert.Equal(eStage, ISpine.ReturnStage(sName));

    [Fact]
    public void Every_mission_monster_of_the_shipped_tables_loads_its_skeleton()
    {
        var tables = TableManager.Instance!;
        var rows = tables.cTableWorkList.Select(r => (MissionType.WORK, r.nId))
            .Concat(tables.cTableTrainningList.Select(r => (MissionType.TRAINING, r.nId)))
            .Concat(tables.cTableTacticList.Select(r => (MissionType.PLAN, r.nId)));
        // One monster is reloaded for all rows, so MonsterSet must also work on a monster that
        // already has a skeleton.
        var monster = Monster();

        foreach (var (eType, nId) in rows)
        {
            monster.MonsterSet(eType, nId, false);
            Assert.Equal(MonsterAni.ANI_IDLE, Playing(monster));
        }
        // A missing asset is reported to the console, so its messages are searched as well as the
        // playing animation.
        Assert.DoesNotContain(Engine.DevConsole.Recent, l => l.Text.Contains("was not found", StringComparison.Ordinal));
    }

    [Fact]
    public void A_loaded_monster_idles_attacks_in_the_first_frame_after_five_seconds_and_every_five_seconds_after()
    {
        var monster = Monster();
        Assert.Equal((MonsterAni.ANI_IDLE, true, -2), (Playing(monster), monster.SA!.GetCurrent(0)!.Loop, monster.MR!.SortingOrder));

        // Frames of 0.4 s: the fifth second ends between two frames, never on one.
        _world.Random.QueueInts(1, 0);
        // The run ends at 4.8 s, just short of the attack; the next frame, at 5.2 s, crosses the
        // five seconds. The queued 1 selects ANI_ATTACK and the 0 selects ANI_ATTACK2.
        FigureWorld.Run(4.8f, 0.4f);
        Assert.Equal(MonsterAni.ANI_IDLE, Playing(monster));

        FigureWorld.Run(0.4f, 0.4f);
        Assert.Equal((MonsterAni.ANI_ATTACK, true), (Playing(monster), monster.bAttack));

        FigureWorld.Run(1.2f, 0.4f);
        Assert.Equal((MonsterAni.ANI_IDLE, false), (Playing(monster), monster.bAttack));

        // Brings the time to 10.0 s, only 4.8 s after the first attack, so the monster still
        // idles; the frame at 10.4 s starts the second.
        FigureWorld.Run(3.6f, 0.4f);
        Assert.Equal(MonsterAni.ANI_IDLE, Playing(monster));
        FigureWorld.Run(0.4f, 0.4f);
        Assert.Equal(MonsterAni.ANI_ATTACK2, Playing(monster));
    }

    [Fact]
    public void A_hit_flinches_the_monster_only_between_attacks_and_before_its_death()
    {
        var monster = Monster();

        monster.Touch();
        Assert.Equal(MonsterAni.ANI_HIT, Playing(monster));
        FigureWorld.Run(0.5f, 0.1f);
        Assert.Equal(MonsterAni.ANI_IDLE, Playing(monster));

        // Forces an attack without waiting for the timer, so the following touch falls inside it
        // and must not replace it.
        monster.CheatAttack();
        var attack = Playing(monster);
        monster.Touch();
        Assert.Equal(attack, Playing(monster));

        monster.Dead();
        var death = monster.SA!.GetCurrent(0);
        monster.Touch();
        monster.Dead();
        FigureWorld.Run(12f, 0.5f);
        // Comparing the track entry itself, not its name, shows that neither the touch, the second
        // Dead nor two attack periods within 12 s restarted the death.
        Assert.Same(death, monster.SA.GetCurrent(0));
        Assert.Equal(MonsterAni.ANI_DIE, death!.Animation);
    }

    [Fact]
    public void A_preview_monster_is_drawn_in_front_and_idles_for_good()
    {
        var monster = Monster(bDisplay: true);
        FigureWorld.Run(20f, 0.5f);

        Assert.Equal((2, MonsterAni.ANI_IDLE), (monster.MR!.SortingOrder, Playing(monster)));

        // Setting a mission with a preview name loads that skeleton and moves the monster from
        // order 2 to -10.
        monster.MonsterSet(MissionType.WORK, WorkSlot.nMissionIndex, false, "007");
        Assert.Equal(("Spine(monster_007)(Clone)", -10), (monster.SA!.Name, monster.MR!.SortingOrder));
    }

    [Fact]
    public void A_parked_monster_keeps_its_skeleton_and_loads_afresh_when_it_is_taken_again()
    {
        var monster = Monster();
        monster.Dead();
        CharacterMix.DeleteMonster(monster);
        Assert.False(monster.GameObject.ActiveSelf);

        // The parked monster is last in line, so up to four takes are needed to get it back; First
        // throws if it never comes.
        var again = Enumerable.Range(0, FigureWorld.SmallPool).Select(_ => Monster()).First(m => ReferenceEquals(m, monster));
        FigureWorld.Tick();

        Assert.False(again.bDead);
        Assert.Equal(MonsterAni.ANI_IDLE, Playing(again));
        // Just one child may remain under the holder, so loading afresh must not stack a second
        // skeleton on the kept one.
        Assert.Single(again.GameObject.GetChild(0).Children);
    }

    /// <summary>
    /// Logs the end-of-animation hooks in call order and plays animations directly on the player.
    /// Player has to be assigned before StartSpine is called, since the override dereferences it.
    /// </summary>
    private sealed class RecordingSpine : ISpine
    {
        public readonly List<string> Calls = [];
        public SkeletonPlayer? Player;

        public override void SpineClose() => Calls.Add("close");

        public override void SpineEnd() => Calls.Add("end");

        public override void SpineHitEnd() => Calls.Add("hit");

        public override void SpineAttackEnd() => Calls.Add("attack");

        public override void StartSpine(string _sName, ESPINESTATE _eState, bool _bLoop) => Player!.SetAnimation(0, _sName, _bLoop);
    }

    [Fact]
    public void A_completed_animation_closes_before_its_stage_ends_and_the_one_shot_notice_comes_once()
    {
        var go = new GameObject("Spine");
        var player = go.AddComponent<SkeletonPlayer>();
        player.Data = new SkeletonData("s").Add("hit", 0.2f).Add("attack", 0.2f).Add("dead", 0.2f).Add("idle", 0.2f);
        var spine = go.AddComponent<RecordingSpine>();
        spine.Player = player;
        // This subscription makes a finished animation reach CompleteSpine; without it no hook
        // would run.
        player.AnimationCompleted += spine.CompleteSpine;
        var notices = new List<ESPINESTATE>();

        spine.StartSpine("hit", e => notices.Add(e), ESPINESTATE.HIT, false);
        // Runs of 0.3 s outlast the 0.2 s animations, so the one started has completed before the
        // next begins.
        FigureWorld.Run(0.3f, 0.1f);
        spine.StartSpine("attack", ESPINESTATE.ATTACK, false);
        FigureWorld.Run(0.3f, 0.1f);
        spine.StartSpine("dead", ESPINESTATE.DEAD, false);
        FigureWorld.Run(0.3f, 0.1f);
        spine.StartSpine("idle", ESPINESTATE.IDLE, true);
        FigureWorld.Run(0.5f, 0.1f);

        // The looping idle passes its end during the last 0.5 s yet adds no call. The attack and
        // death were started without a callback, so a notice for them would mean the first
        // callback had been kept.
        Assert.Equal(["close", "hit", "close", "attack", "close", "end"], spine.Calls);
        Assert.Equal([ESPINESTATE.HIT], notices);
        Assert.Null(spine.cSpineEventMessage);
    }
}
