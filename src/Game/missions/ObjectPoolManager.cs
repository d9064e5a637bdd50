namespace Game;

/// <summary>
/// Names the pooled templates and fills the pools on its first frame, which must come before the screen
/// manager's start: the errand screen it shows takes figures at once.
/// </summary>
public class ObjectPoolManager : Behaviour
{
    public const string ScoreActionTemplate = "Pool/ScoreAction";
    public const string TabEffectTemplate = "Pool/TabEffect";
    public const string CharType1Template = "Pool/CharType1";
    public const string CharType2Template = "Pool/CharType2";
    public const string CharMixType1Template = "Pool/CharMixType1";
    public const string CharMixType2Template = "Pool/CharMixType2";
    public const string StoneTypeTemplate = "Pool/StoneType";
    public const string StoneMixTypeTemplate = "Pool/StoneMixType";
    public const string MonsterTypeTemplate = "Pool/MonsterType";
    public const string MonsterMixTypeTemplate = "Pool/MonsterMixType";
    public const string ProjectileEffectTemplate = "Pool/ProjectileEffect";

    /// <summary>The pooled templates with the number of instances of each, in the order the pools are filled.</summary>
    public static readonly IReadOnlyList<(string Template, int Count)> POOL_COUNTS =
    [
        (ScoreActionTemplate, 20),
        (TabEffectTemplate, 20),
        (CharType1Template, 350),
        (CharType2Template, 350),
        (StoneTypeTemplate, 5),
        (CharMixType1Template, 350),
        (CharMixType2Template, 350),
        (StoneMixTypeTemplate, 5),
        (MonsterTypeTemplate, 5),
        (MonsterMixTypeTemplate, 5),
        (ProjectileEffectTemplate, 20),
    ];

    public static ObjectPoolManager? Instance;

    public GameObject? ScoreAction;
    public GameObject? TabEffect;
    public GameObject? CharType1;
    public GameObject? CharType2;
    public GameObject? CharMixType1;
    public GameObject? CharMixType2;
    public GameObject? StoneType;
    public GameObject? StoneMixType;
    public GameObject? MonsterType;
    public GameObject? MonsterMixType;
    public GameObject? ProjectileEffect;
    public GameObject? CharScrollType1;
    public GameObject? CharScrollType2;

    /// <summary>The pool the templates are registered with; the scene's single pool unless set.</summary>
    public ObjectPool? cPool;

    /// <summary>Takes the pooled templates that are registered; a template nobody built yet leaves its pool empty.</summary>
    public void TakeTemplates()
    {
        ScoreAction = Optional(ScoreActionTemplate);
        TabEffect = Optional(TabEffectTemplate);
        CharType1 = Optional(CharType1Template);
        CharType2 = Optional(CharType2Template);
        CharMixType1 = Optional(CharMixType1Template);
        CharMixType2 = Optional(CharMixType2Template);
        StoneType = Optional(StoneTypeTemplate);
        StoneMixType = Optional(StoneMixTypeTemplate);
        MonsterType = Optional(MonsterTypeTemplate);
        MonsterMixType = Optional(MonsterMixTypeTemplate);
        ProjectileEffect = Optional(ProjectileEffectTemplate);
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnStart() => InitExampleObject();

    /// <summary>Registers each template with its count and tops every registered pool up, row by row.</summary>
    public void InitExampleObject()
    {
        var pool = cPool ?? ObjectPool.Instance;
        if (pool is null)
        {
            HDL.LogError("ObjectPoolManager", "no object pool");
            return;
        }
        foreach (var (name, count) in POOL_COUNTS)
        {
            pool.Add_StartPool(TemplateOf(name), count);
            pool.ManualCreateStartupPools();
        }
    }

    /// <summary>The template this manager holds for a name of <see cref="POOL_COUNTS"/>.</summary>
    private GameObject? TemplateOf(string name) => name switch
    {
        ScoreActionTemplate => ScoreAction,
        TabEffectTemplate => TabEffect,
        CharType1Template => CharType1,
        CharType2Template => CharType2,
        StoneTypeTemplate => StoneType,
        CharMixType1Template => CharMixType1,
        CharMixType2Template => CharMixType2,
        StoneMixTypeTemplate => StoneMixType,
        MonsterTypeTemplate => MonsterType,
        MonsterMixTypeTemplate => MonsterMixType,
        ProjectileEffectTemplate => ProjectileEffect,
        _ => null,
    };

    private static GameObject? Optional(string name) => Engine.Templates.Has(name) ? Engine.Templates.Get(name) : null;
}
