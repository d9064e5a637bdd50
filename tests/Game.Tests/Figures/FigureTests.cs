/*
 * Checks how CharacterMix turns character rows into figures, and how those figures walk, shoot and
 * return to their pools. FigureWorld supplies the tables, a pool of four instances per template
 * and a scripted random source. Timed tests queue random values before the frame that draws them,
 * then advance the engine by fixed steps, so the order of queueing, creating and running decides
 * the outcome. Free counts in the pool show whether instances were taken or given back.
 */
using System.Numerics;
using Game;
using Platform;

namespace Game.Tests.Figures;

public sealed class FigureTests : IDisposable
{
    /// <summary>
    /// One frame at 60 per second, kept as a constant so the expected walking distance can be
    /// computed from the same step.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly FigureWorld _world;

    /// <summary>
    /// The callback runs once the test world has started but before the factory takes its
    /// templates, so this extra sprite is already registered when the factory is set up.
    /// </summary>
    public FigureTests() => _world = new FigureWorld(content: () => SpriteAsset.Register("character/tex_hat_099"));

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Gives null both for a missing part and for a part without a sprite, so an undressed part can
    /// be compared like a name.
    /// </summary>
    private static string? Drawn(SpriteVisual? part) => part?.Sprite?.Name;

    [Fact]
    public void A_vehicle_build_names_its_vehicle_and_no_legs_and_a_legged_build_names_both_legs()
    {
        // The row fills in both a vehicle and legs, so the build passed to CreatePartData decides
        // which are named. The second call asks for TYPE_1 although the row says 2, and still gets
        // legs. The hat is left at 0 and yields no name.
        var row = new Table_Character { nId = 9, nType = 2, nHead = 1, nVehicle = 3, nLeg1 = 4, nLeg2 = 4, nShadow = 1 };

        var vehicle = CharacterMix.CreatePartData(CharAniType.TYPE_2, row)!;
        var legs = CharacterMix.CreatePartData(CharAniType.TYPE_1, row)!;

        Assert.Equal(("tex_vehicle3", (string?)null, (string?)null), (vehicle.sVehicle, vehicle.sLeg1, vehicle.sLeg2));
        Assert.Equal(("ch_all_9", (string?)null), (vehicle.sAll, vehicle.sHat));
        Assert.Equal(((string?)null, "tex_leg4", "tex_leg4"), (legs.sVehicle, legs.sLeg1, legs.sLeg2));
        Assert.Null(CharacterMix.CreatePartData(CharAniType.NONE, row));
    }

    [Fact]
    public void A_figure_is_dressed_from_its_row_with_the_same_leg_sprite_on_both_legs()
    {
        var legged = FigureWorld.Figure(2);
        var rider = FigureWorld.Figure(4);

        Assert.Equal(("tex_head2", "tex_leg2", "tex_leg2", "tex_shadow1"), (Drawn(legged.SR_Head), Drawn(legged.SR_Leg_1), Drawn(legged.SR_Leg_2), Drawn(legged.SR_Shadow)));
        Assert.Null(Drawn(legged.SR_Back));
        Assert.Equal(("tex_vehicle1", "tex_body4"), (Drawn(rider.SR_Vehicle), Drawn(rider.SR_Body)));
        // Figures made with a first argument of false draw with the shared mix material; the
        // stopped scroll figure further down uses the scroll one instead.
        Assert.Same(legged.SharedMatMix, legged.SR_Body!.SharedMaterial);
        Assert.Equal(SC.CHAR_ANI_TYPE_1_IDLE, legged.Anim!.CurrentStateName);
        Assert.Equal(SC.CHAR_ANI_TYPE_2_IDLE, rider.Anim!.CurrentStateName);
        Assert.Equal("ch_all_4", rider.MyWidget!.SpriteName);
    }

    [Fact]
    public void A_part_sprite_named_with_a_zero_is_found_without_it()
    {
        Assert.Equal("tex_hat_099", FigureWorld.Mix.GetPartSprite("tex_hat99")!.Name);
        // The sprite's own name is not a valid key: lookups must use the form without the
        // underscore and zero, as in tex_hat99.
        Assert.Null(FigureWorld.Mix.GetPartSprite("tex_hat_099"));
        Assert.Null(FigureWorld.Mix.GetPartSprite(null));
    }

    [Fact]
    public void Every_character_of_the_shipped_table_has_all_its_parts()
    {
        foreach (var row in TableManager.Instance!.cTableCharacterList)
        {
            var parts = CharacterMix.CreatePartData((CharAniType)row.nType, row)!;
            string?[] names = [parts.sAll, parts.sHead, parts.sHat, parts.sVehicle, parts.sBody, parts.sBack, parts.sHand, parts.sWeapon, parts.sLeg1, parts.sLeg2, parts.sShadow];
            // A null name means the row has no such part and is skipped; a part that is named must
            // resolve to a sprite.
            Assert.All(names.Where(n => n is not null), n => Assert.NotNull(FigureWorld.Mix.GetPartSprite(n)));
            Assert.Equal(parts.sAll, FigureWorld.Mix.GetPartTexture(row.nId)!.Name);
        }
    }

    [Fact]
    public void A_figure_facing_left_at_scale_three_is_mirrored()
    {
        var figure = FigureWorld.Figure(1, bRight: false, fScale: 3f);

        // Facing is stored in the sign of the X scale, while Y and Z stay positive. Scale 3 facing
        // left gives (-3, 3, 1), and turning right changes only X.
        Assert.Equal(new Vector3(-3f, 3f, 1f), figure.GameObject.LocalScale);
        figure.SetDirection(true);
        Assert.Equal(new Vector3(3f, 3f, 1f), figure.GameObject.LocalScale);
    }

    [Fact]
    public void A_row_of_another_build_gives_no_figure_and_takes_nothing_from_the_pools()
    {
        // Changes the loaded row itself to a build the factory does not create, so the later call
        // with id 1 sees type 3.
        TableManager.Instance!.GetCharacter(1)!.nType = 3;

        Assert.Null(FigureWorld.Mix.CreateCharacter(false, 1, 0, null, Vector3.Zero, MissionType.NONE, null, true, CharAniState.IDLE, 1f, false));
        // A full count of 4 shows that the refusal left no instance of the first build's template
        // checked out.
        Assert.Equal(FigureWorld.SmallPool, FigureWorld.Pool.FreeCount(FigureWorld.Template(ObjectPoolManager.CharType1Template)));
    }

    [Fact]
    public void A_stopped_scroll_figure_has_no_states_and_keeps_its_own_alpha()
    {
        var figure = FigureWorld.Mix.CreateCharacter(true, 1, 7, null, Vector3.Zero, MissionType.NONE, null, true, CharAniState.NONE, 1f, true)!;
        figure.SetAlpha(0.5f);

        Assert.Empty(figure.dicAnimState);
        Assert.False(figure.Anim!.IsPlaying);
        Assert.Equal(0f, figure.Anim.Speed);
        Assert.Equal(7, figure.MyWidget!.Depth);
        Assert.Same(figure.SharedMatScoll, figure.SR_Head!.SharedMaterial);
        // The alpha of 0.5 must not reach the shared material, or other figures drawn with it
        // would fade as well.
        Assert.Equal(1f, figure.SharedMatScoll!.Colour.A);
    }

    [Fact]
    public void A_figure_taken_again_from_its_pool_starts_as_a_fresh_one()
    {
        var lane = new FieldArea { vStrPos = new Vector3(-3f, 0f, 1f), vDstPos = new Vector3(3f, 0f, 1f) };
        var card = FigureWorld.Mix.CreateCharacter(true, 1, 3, null, Vector3.Zero, MissionType.NONE, null, true, CharAniState.NONE, 1f, false)!;
        var walker = FigureWorld.Figure(1, MissionType.ERRAND, cArea: lane);
        // Leaves the walker with a moving state, a running timer and a changed animation speed,
        // which reuse has to clear.
        _world.Random.QueueInts((int)CharAniState.MOVE).QueueFloats(5f, 45f);
        FigureWorld.Tick();
        CharacterMix.DeleteCharacter(card);
        CharacterMix.DeleteCharacter(walker);

        // A returned instance goes to the back of its pool. With one of four taken and given back,
        // three others come out first and the fourth take yields the same object, hence the last
        // element.
        var window = Enumerable.Range(0, FigureWorld.SmallPool).Select(_ => FigureWorld.Mix.CreateCharacter(true, 1, 3, null, Vector3.Zero, MissionType.NONE, null, true, CharAniState.IDLE, 3f, false)!).ToList()[^1];
        var again = Enumerable.Range(0, FigureWorld.SmallPool).Select(_ => FigureWorld.Figure(1, MissionType.ERRAND, cArea: lane)).ToList()[^1];

        Assert.Same(card, window);
        Assert.Equal((true, 1f), (window.Anim!.IsPlaying, window.Anim.Speed));
        Assert.Same(walker, again);
        // No frame has run since the figure was taken again, so these are the values set at
        // creation, before a new state is drawn.
        Assert.Equal((CharAniState.NONE, 0f, 1f), (again.eAniState, again.fAniTime, again.Anim!.Speed));
    }

    [Fact]
    public void A_wanderer_walking_left_of_its_lane_turns_right_before_it_moves()
    {
        var lane = new FieldArea { vStrPos = new Vector3(-3f, 0f, 1f), vDstPos = new Vector3(3f, 0f, 1f) };
        var figure = FigureWorld.Figure(1, MissionType.ERRAND, bRight: false, cArea: lane, vPos: new Vector3(-4f, 0f, 1f));
        // MOVE for 4 s at speed 30, facing left.
        _world.Random.QueueInts((int)CharAniState.MOVE, 1).QueueFloats(4f, 30f);

        Engine.Tick(Dt);

        Assert.Equal(CharAniState.MOVE, figure.eAniState);
        Assert.True(figure.bRightDir);
        // The step is 30 * 1/60 * 0.01 = 0.005, so X goes from -4 to -3.995. The plus sign proves
        // that the turn happens before the move within the same frame; moving first would give
        // -4.005.
        Assert.Equal(-4f + (30f * Dt * 0.01f), figure.GameObject.LocalPosition.X, 5);
        Assert.Equal(SC.CHAR_ANI_TYPE_1_MOVE, figure.Anim!.CurrentStateName);
        Assert.Equal(1f, figure.Anim.Speed);
    }

    [Fact]
    public void Wanderers_stay_on_their_lanes_for_minutes()
    {
        var lane = new FieldArea { vStrPos = new Vector3(-3f, 0.3f, 1f), vDstPos = new Vector3(2.2f, 0.3f, 1f) };
        // The four walkers start at X -3, -2, -1 and 0, so one begins exactly on the left end.
        var figures = Enumerable.Range(0, 4).Select(i => FigureWorld.Figure(1, MissionType.ERRAND, cArea: lane, vPos: new Vector3(i - 3f, 0.3f, 1f))).ToList();
        var states = new HashSet<CharAniState>();

        for (var second = 0; second < 180; second++)
        {
            // One second passes in ten steps of 0.1 s, and positions are sampled once after it.
            FigureWorld.Run(1f, 0.1f);
            foreach (var f in figures)
            {
                states.Add(f.eAniState);
                // A walker turns in the frame after it passes an end, so it may overshoot by one step (at most 0.045).
                Assert.InRange(f.GameObject.LocalPosition.X, -3.05f, 2.25f);
                Assert.Equal(0.3f, f.GameObject.LocalPosition.Y);
            }
        }
        // The set must hold all three states, so the range checks above cannot pass merely because
        // nobody walked. Sorting removes the dependence on the order in which the states were
        // seen.
        Assert.Equal([CharAniState.IDLE, CharAniState.ATTACK, CharAniState.MOVE], states.Order());
    }

    [Fact]
    public void An_attacker_first_fires_two_to_five_seconds_after_it_is_made_and_then_every_one_to_three()
    {
        // The first value is the delay before the first shot, the second the delay to the next;
        // speed and target distance follow. Shots are therefore due at 2.5 s and 4.0 s, and the
        // three runs end at 2.4, 2.6 and 4.1 s.
        _world.Random.QueueFloats(2.5f, 1.5f, 0.5f, 0.3f, 3f, 0.5f, 0.3f);
        var figure = FigureWorld.Figure(1, MissionType.WORK, CharAniState.ATTACK);
        var shots = FigureWorld.Template(ObjectPoolManager.ProjectileEffectTemplate);

        FigureWorld.Run(2.4f, 0.1f);
        Assert.Null(figure.cProjectile);

        FigureWorld.Run(0.2f, 0.1f);
        var first = figure.cProjectile;
        Assert.NotNull(first);
        Assert.Equal(FigureWorld.SmallPool - 1, FigureWorld.Pool.FreeCount(shots));

        // Switching the animation to idle does not stop the firing: the second shot still comes
        // and bAttack stays true.
        figure.SetAnimation(CharAniState.IDLE);
        FigureWorld.Run(1.5f, 0.1f);
        Assert.NotSame(first, figure.cProjectile);
        Assert.True(figure.bAttack);
    }

    [Fact]
    public void A_shot_flies_right_hits_the_fields_monster_shows_its_impact_and_parks_itself()
    {
        var field = new GameObject("Field").AddComponent<DefaultField>();
        var slot = FigureWorld.Player.dicSlot[MissionType.WORK][0];
        field.cMonster = FigureWorld.Mix.CreateMonster(false, -2, field.GameObject, new Vector3(300f, 0f, 0f), MissionType.WORK, 1f, slot, false, null);
        // First shot after 2 s at speed 1 (640 a second) to x 192; the next one much later.
        _world.Random.QueueFloats(2f, 3f, 1f, 0.3f);
        var figure = FigureWorld.Figure(1, MissionType.WORK, CharAniState.ATTACK, parent: field.GameObject);
        // The shot finds its target through the field, so the field needs its monster and the
        // figure needs the field before the first shot lands.
        figure.SetField(field);
        var shots = FigureWorld.Template(ObjectPoolManager.ProjectileEffectTemplate);

        FigureWorld.Run(2.05f, 0.05f);
        var shot = figure.cProjectile!;
        Assert.True(shot.bStart);
        Assert.StartsWith("bullet_2_", shot.SPR_Projectile!.SpriteName, StringComparison.Ordinal);

        // The flight takes 192 / 640 = 0.3 s, so by 2.4 s the shot has landed.
        FigureWorld.Run(0.35f, 0.05f);
        Assert.False(shot.bStart);
        // Landing is noticed at the end of a frame, so the shot may pass its target by one step:
        // 640 * 0.05 = 32.
        Assert.InRange(shot.GameObject.Position.X, 192f, 192f + 32f);
        Assert.Equal(MonsterAni.ANI_HIT, field.cMonster!.SA!.GetCurrent(0)!.Animation);
        Assert.Null(shot.cChar);

        // The shot stays out of the pool while its impact shows, and returns by itself afterwards.
        FigureWorld.Run(0.4f, 0.05f);
        Assert.False(shot.GameObject.ActiveSelf);
        Assert.Equal(FigureWorld.SmallPool, FigureWorld.Pool.FreeCount(shots));
    }

    [Fact]
    public void Deleting_an_attacker_parks_every_shot_it_still_has_in_flight()
    {
        // Shots at 2 s and 3 s that need over 1.5 s to arrive, so both are in the air when the figure goes.
        _world.Random.QueueFloats(2f, 1f, 0.5f, 0.32f, 3f, 0.5f, 0.32f);
        var figure = FigureWorld.Figure(1, MissionType.WORK, CharAniState.ATTACK, vPos: new Vector3(-300f, 0f, 0f));
        var shots = FigureWorld.Template(ObjectPoolManager.ProjectileEffectTemplate);
        // At 3.05 s both shots have left. They fly at half speed, 320 a second, towards x 204.8
        // (0.32 * 640) from about -300, which takes about 1.58 s.
        FigureWorld.Run(3.05f, 0.05f);
        Assert.Equal(FigureWorld.SmallPool - 2, FigureWorld.Pool.FreeCount(shots));

        CharacterMix.DeleteCharacter(figure);

        // Deleting the figure must also return the older shot, not just the latest one held in
        // cProjectile.
        Assert.Equal(FigureWorld.SmallPool, FigureWorld.Pool.FreeCount(shots));
        Assert.All(FigureWorld.Pool.GameObject.Children, c => Assert.False(c.ActiveSelf));
        Assert.Equal(FigureWorld.SmallPool, FigureWorld.Pool.FreeCount(FigureWorld.Template(ObjectPoolManager.CharType1Template)));
    }
}
