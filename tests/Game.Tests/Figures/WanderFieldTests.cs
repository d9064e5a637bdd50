/*
 * Tests the two strips that fill themselves with wandering figures drawn from the player's roster,
 * one for errands and one for medals. Each test sets the roster first, builds a field with its
 * lanes and calls SummonRandom, then inspects CharacterList. The world is started with full pools
 * because the figures are taken from the object pool and go back to it when the field clears them.
 */
using System.Numerics;
using Game;
using Platform;

namespace Game.Tests.Figures;

public sealed class WanderFieldTests : IDisposable
{
    private readonly FigureWorld _world = new(fullPools: true);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Both backgrounds are attached before the lanes are set. UI_BG2 matters most to the tests:
    /// the figures are expected to be its children.
    /// </summary>
    private static ErrandField Errand()
    {
        var field = new GameObject("ErrandField").AddComponent<ErrandField>();
        field.UI_BG = new GameObject("BG", field.GameObject).AddComponent<SpriteWidget>();
        field.UI_BG2 = new GameObject("BG2", field.GameObject).AddComponent<SpriteVisual>();
        field.SetFieldData(ErrandField.ErrandLanes());
        return field;
    }

    /// <summary>
    /// Needs no backgrounds, since medal figures are parented directly to the field's own object.
    /// </summary>
    private static EtcField Medal()
    {
        var field = new GameObject("EtcField").AddComponent<EtcField>();
        field.SetFieldData(EtcField.MedalLanes());
        return field;
    }

    /// <summary>A roster of this many members with distinct character ids.</summary>
    private static void Roster(int nCount)
    {
        var members = FigureWorld.Player.SoldierList;
        members.Clear();
        // Taking ids from the character table keeps them distinct and valid. The table must hold
        // at least nCount rows, or the indexing below throws.
        var ids = TableManager.Instance!.cTableCharacterList.Select(r => r.nId).ToList();
        for (var i = 0; i < nCount; i++)
        {
            members.Add(new SoldierInfo { nIndex = i + 1, nTableIndex = ids[i] });
        }
    }

    /// <summary>
    /// The cases cover an empty roster, one below the limit and one above it: 30 members still give
    /// 20 figures. Comparing the distinct count with the same number rules out a member appearing
    /// twice.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(30, 20)]
    public void The_errand_strip_shows_up_to_twenty_different_members(int nMembers, int nShown)
    {
        Roster(nMembers);
        var field = Errand();

        field.SummonRandom();

        var shown = field.CharacterList.Select(c => c.nIndex).ToList();
        Assert.Equal(nShown, shown.Count);
        Assert.Equal(nShown, shown.Distinct().Count());
        // A figure's nIndex carries the member's table id, not the member's own nIndex, so the
        // lookup compares it with nTableIndex.
        Assert.All(shown, id => Assert.Contains(FigureWorld.Player.SoldierList, s => s.nTableIndex == id));
        Assert.All(field.CharacterList, c => Assert.Equal((MissionType.ERRAND, field.UI_BG2!.GameObject), (c.eMissionType, c.GameObject.Parent!)));
    }

    /// <summary>
    /// Same rule with a limit of 15: a roster of 10 appears whole, while 40 members are cut to 15.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 10)]
    [InlineData(40, 15)]
    public void The_medal_strip_shows_up_to_fifteen_different_members(int nMembers, int nShown)
    {
        Roster(nMembers);
        var field = Medal();

        field.SummonRandom();

        Assert.Equal(nShown, field.CharacterList.Select(c => c.nIndex).Distinct().Count());
        Assert.Equal(nShown, field.CharacterList.Count);
        Assert.All(field.CharacterList, c => Assert.Same(field.GameObject, c.GameObject.Parent));
    }

    /// <summary>
    /// The list comes out ordered by lane, so the third member, in lane 0, is first with depth 1.
    /// The two in lane 2 follow at 2001 and 2011: the lane adds 2000 and the second place another
    /// 10. An offset of 1 moves x from -3 to -2.
    /// </summary>
    [Fact]
    public void Figures_of_a_lane_stand_further_back_by_lane_and_by_place()
    {
        Roster(3);
        var field = Errand();
        // Members 0, 1, 2; then lane and offset of each: lane 2 at 0, lane 2 at 1, lane 0 at 0.
        _world.Random.QueueInts(0, 1, 2, 2, 0, 2, 1, 0, 0);

        field.SummonRandom();

        var places = field.CharacterList.Select(c => c.GameObject.LocalPosition).ToList();
        Assert.Equal(new Vector3(-3f, NC.ERRAND_Y_POS_1, 1f), places[0]);
        Assert.Equal(new Vector3(-3f, NC.ERRAND_Y_POS_3, 2001f), places[1]);
        Assert.Equal(new Vector3(-2f, NC.ERRAND_Y_POS_3, 2011f), places[2]);
        Assert.Equal([3, 1, 2], field.CharacterList.Select(c => c.nIndex));
    }

    [Fact]
    public void Every_figure_starts_within_its_lane_at_a_whole_step_from_its_start()
    {
        Roster(30);
        var field = Errand();

        field.SummonRandom();

        foreach (var c in field.CharacterList)
        {
            var lane = c.FieldAreaData!;
            var x = c.GameObject.LocalPosition.X;
            Assert.Equal(lane.vStrPos.Y, c.GameObject.LocalPosition.Y);
            Assert.Equal(MathF.Round(x), x);
            // The far end is exclusive by one step: a figure may start at most at the lane's end
            // minus 1, so it has some way left to walk.
            Assert.InRange(x, lane.vStrPos.X, lane.vDstPos.X - 1f);
        }
    }

    [Fact]
    public void Showing_the_strip_again_parks_the_last_figures_and_draws_anew()
    {
        Roster(30);
        var field = Errand();
        var pool = ObjectPool.Instance!;
        var template = FigureWorld.Template(ObjectPoolManager.CharType1Template);
        // Figures may come from either of two pools, so only the sum of both free counts is
        // comparable. It is taken before the first summon, and any figure not parked by the second
        // summon or the final clearing would leave it short.
        var free = pool.FreeCount(template) + pool.FreeCount(FigureWorld.Template(ObjectPoolManager.CharType2Template));

        field.SummonRandom();
        // Ten seconds pass in steps of 0.1, so the second summon replaces figures that have been
        // running and not ones just placed.
        FigureWorld.Run(10f, 0.1f);
        field.SummonRandom();
        field.DestroyAllCharacter();

        Assert.Empty(field.CharacterList);
        Assert.Equal(free, pool.FreeCount(template) + pool.FreeCount(FigureWorld.Template(ObjectPoolManager.CharType2Template)));
    }
}
