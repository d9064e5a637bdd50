/*
 * Exercises the object pool through its own calls: register a template with a count, create the
 * instances, spawn them and recycle them. The constructor builds a bare pool and one label
 * template, which most tests share, while the last test starts a second world with full pools and
 * reads the pool that world set up. Registering alone creates nothing the tests can spawn, so
 * ManualCreateStartupPools has to follow Add_StartPool.
 */
using System.Numerics;
using Game;
using Platform;

namespace Game.Tests.Figures;

public sealed class ObjectPoolTests : IDisposable
{
    /// <summary>
    /// Created by its initializer, ahead of the constructor body, so the world already exists when
    /// the pool and the template are made. xUnit builds a new instance of the class per test, so no
    /// pool state carries over.
    /// </summary>
    private readonly FigureWorld _world = new();
    private readonly ObjectPool _pool;
    private readonly GameObject _label;

    public ObjectPoolTests()
    {
        _pool = new GameObject("Pool").AddComponent<ObjectPool>();
        _label = GameObject.CreateTemplate("Label");
        _label.AddComponent<SpriteWidget>();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The pool holds exactly 20, so spawn 21 returns null instead of growing it. Once number 7 is
    /// parked, it is the sole free instance, which is why the next spawn must return that same
    /// object.
    /// </summary>
    [Fact]
    public void The_twenty_first_label_is_refused_until_one_is_parked_and_then_that_very_one_returns()
    {
        _pool.Add_StartPool(_label, 20);
        _pool.ManualCreateStartupPools();
        var parent = new GameObject("Screen");
        var out20 = Enumerable.Range(0, 20).Select(_ => _pool.Spawn(_label, parent, Vector3.Zero, 0f, Vector3.One)).ToList();

        Assert.All(out20, o => Assert.True(o!.ActiveInHierarchy));
        Assert.Null(_pool.Spawn(_label, parent, Vector3.Zero, 0f, Vector3.One));

        // A rotation of 45 is left on the object before parking, so the later check for -30 proves
        // that Spawn overwrites old transform values.
        out20[7]!.LocalRotation = 45f;
        _pool.Recycle(out20[7]);
        Assert.False(out20[7]!.ActiveSelf);
        Assert.Same(_pool.GameObject, out20[7]!.Parent);

        Assert.Same(out20[7], _pool.Spawn(_label, parent, new Vector3(5f, 6f, 0f), -30f, Vector3.One));
        Assert.Same(parent, out20[7]!.Parent);
        Assert.Equal((new Vector3(5f, 6f, 0f), -30f), (out20[7]!.LocalPosition, out20[7]!.LocalRotation));
    }

    [Fact]
    public void Parked_instances_come_back_first_in_first_out_and_a_second_park_is_ignored()
    {
        _pool.Add_StartPool(_label, 3);
        _pool.ManualCreateStartupPools();
        var a = _pool.Spawn(_label, null, Vector3.Zero, 0f, Vector3.One)!;
        var b = _pool.Spawn(_label, null, Vector3.Zero, 0f, Vector3.One)!;
        var c = _pool.Spawn(_label, null, Vector3.Zero, 0f, Vector3.One)!;

        _pool.Recycle(a);
        _pool.Recycle(b);
        // Parking the same object again must neither add an entry nor move it behind b. With the
        // stranger also ignored, the free count is 3 rather than 5, and the order stays a, b, c.
        _pool.Recycle(a);
        _pool.Recycle(c);
        _pool.Recycle(new GameObject("stranger"));

        Assert.Equal(3, _pool.FreeCount(_label));
        Assert.Equal([a, b, c], [_pool.Spawn(_label, null, Vector3.Zero, 0f, Vector3.One)!, _pool.Spawn(_label, null, Vector3.Zero, 0f, Vector3.One)!, _pool.Spawn(_label, null, Vector3.Zero, 0f, Vector3.One)!]);
    }

    /// <summary>
    /// The label is registered for 2 and then 1 more, giving one entry with a total of 3. The
    /// second creation call adds only the missing label; creating the full total again would leave
    /// 5 free.
    /// </summary>
    [Fact]
    public void Registering_a_template_twice_adds_the_counts_and_later_top_ups_keep_earlier_pools_exact()
    {
        var ring = GameObject.CreateTemplate("Ring");
        _pool.Add_StartPool(_label, 2);
        _pool.ManualCreateStartupPools();
        _pool.Add_StartPool(ring, 3);
        _pool.Add_StartPool(_label, 1);
        _pool.ManualCreateStartupPools();

        Assert.Equal(2, _pool.startupPools.Count);
        Assert.Equal(3, _pool.FreeCount(_label));
        Assert.Equal(3, _pool.FreeCount(ring));
        Assert.All(_pool.GameObject.Children, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void An_unregistered_template_spawns_nothing_and_destroyed_parked_instances_are_skipped()
    {
        Assert.Null(_pool.Spawn(GameObject.CreateTemplate("Unknown"), null, Vector3.Zero, 0f, Vector3.One));

        _pool.Add_StartPool(_label, 2);
        _pool.ManualCreateStartupPools();
        _pool.DestroyPool(_label, 0);
        // Lets a frame pass after the pool is destroyed, so the spawn is tried on what remains
        // afterwards; it must yield null, not a destroyed instance.
        FigureWorld.Tick();

        Assert.Null(_pool.Spawn(_label, null, Vector3.Zero, 0f, Vector3.One));
    }

    [Fact]
    public void The_game_fills_every_pool_to_its_count_on_the_pool_managers_first_frame()
    {
        using var world = new FigureWorld(fullPools: true);
        // Read after the second world is built, so that Instance is the pool filled by that world
        // and not the bare one from the constructor.
        var pool = ObjectPool.Instance!;

        Assert.Equal(350, pool.FreeCount(FigureWorld.Template(ObjectPoolManager.CharType1Template)));
        Assert.Equal(350, pool.FreeCount(FigureWorld.Template(ObjectPoolManager.CharMixType2Template)));
        Assert.Equal(5, pool.FreeCount(FigureWorld.Template(ObjectPoolManager.MonsterTypeTemplate)));
        Assert.Equal(20, pool.FreeCount(FigureWorld.Template(ObjectPoolManager.ProjectileEffectTemplate)));
        Assert.All(pool.GameObject.Children, c => Assert.False(c.ActiveSelf));
    }
}
