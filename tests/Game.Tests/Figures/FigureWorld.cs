using System.Numerics;
using Game;
using Platform;

namespace Game.Tests.Figures;

/// <summary>
/// The tables, the player state, the figure templates with their content stand-ins, the figure factory and a
/// pool, in the test world with a scripted random source. By default the pool holds a few instances of each
/// template; <c>fullPools</c> lets the pool manager fill it as the game does.
/// </summary>
internal sealed class FigureWorld : IDisposable
{
    public const int SmallPool = 4;

    public FigureWorld(bool fullPools = false, Action? content = null)
    {
        _world = TestWorld.Start(new() { Random = Random });
        content?.Invoke();
        var managers = new GameObject("Managers");
        managers.AddComponent<TableManager>();
        managers.AddComponent<Utility>();
        managers.AddComponent<RecordManager>();
        managers.AddComponent<PlayerInfo>();
        FigureTemplates.Register();
        if (fullPools)
        {
            FigureTemplates.Build();
        }
        else
        {
            FigureContent.RegisterPlaceholders();
            var pool = new GameObject("ObjectPool").AddComponent<ObjectPool>();
            foreach (var name in PooledTemplates)
            {
                pool.Add_StartPool(Engine.Templates.Get(name), SmallPool);
            }
            pool.ManualCreateStartupPools();
            var mix = new GameObject("CharacterMix");
            mix.SetActive(false);
            mix.AddComponent<CharacterMix>().TakeTemplates();
            mix.SetActive(true);
        }
        // The player state starts up on the first frame, drawing its starting members.
        Tick();
    }

    public static readonly string[] PooledTemplates =
    [
        ObjectPoolManager.CharType1Template,
        ObjectPoolManager.CharType2Template,
        ObjectPoolManager.CharMixType1Template,
        ObjectPoolManager.CharMixType2Template,
        ObjectPoolManager.StoneTypeTemplate,
        ObjectPoolManager.StoneMixTypeTemplate,
        ObjectPoolManager.MonsterTypeTemplate,
        ObjectPoolManager.MonsterMixTypeTemplate,
        ObjectPoolManager.ProjectileEffectTemplate,
    ];

    private readonly TestWorld _world;

    public ScriptedRandom Random { get; } = new();

    public static ObjectPool Pool => ObjectPool.Instance!;

    public static CharacterMix Mix => CharacterMix.Instance!;

    public static PlayerInfo Player => PlayerInfo.Instance!;

    public static GameObject Template(string name) => Engine.Templates.Get(name)!;

    /// <summary>The id of the first character row of a build.</summary>
    public static int CharacterOfType(int nType) => TableManager.Instance!.cTableCharacterList.First(r => r.nType == nType).nId;

    public static void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Tick(TestWorld.Frame);
        }
    }

    /// <summary>Runs frames of a fixed length for this many seconds of game time.</summary>
    public static void Run(float seconds, float dt = TestWorld.Frame) => Engine.RunFor(seconds, dt);

    public static CharacterAni Figure(int nId, MissionType eType = MissionType.NONE, CharAniState eState = CharAniState.IDLE, bool bRight = true, float fScale = 1f, FieldArea? cArea = null, Vector3 vPos = default, GameObject? parent = null)
        => Mix.CreateCharacter(false, nId, 0, parent ?? new GameObject("Field"), vPos, eType, cArea, bRight, eState, fScale, false)!;

    public void Dispose() => _world.Dispose();
}
