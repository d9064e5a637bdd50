/*
 * Register builds each template once, as an object with its components and child parts wired
 * together, and files it in Engine.Templates under a name that ObjectPoolManager defines. Build
 * makes the scene objects, whose TakeTemplates calls run as they are created; it registers content
 * but no templates. The private builders load animation sets while they run, so the sets have to
 * be registered first, and both entry points begin with that step.
 */
using System.Numerics;

namespace Game;

/// <summary>
/// Builds in code the pooled templates of the figures, the projectile, the stones and the monsters, and makes
/// the in-game scene's pool, pool manager, figure factory and result dim.
/// </summary>
public static class FigureTemplates
{
    /// <summary>Figures on the fields stand in field units; figures in windows and cards in widget units.</summary>
    private static readonly Vector2 FieldFigureSize = new(1f, 1.3f);

    /// <summary>Field figures keep their template's depth: above a field's background widgets.</summary>
    private const int FieldFigureDepth = 5;
    /// <summary>
    /// Same proportions as the field size at 40 times the scale: 1 x 1.3 becomes 40 x 52. Change
    /// both together to keep the shape.
    /// </summary>
    private static readonly Vector2 MixFigureSize = new(40f, 52f);

    public static void Register()
    {
        FigureContent.RegisterAnimations();
        // Built before the figures because each of the four figure templates stores this same
        // object as its ProjectilePrb; a change to it reaches them all.
        var projectile = Projectile();
        Engine.Templates.Register(ObjectPoolManager.ProjectileEffectTemplate, projectile);
        Engine.Templates.Register(ObjectPoolManager.CharType1Template, Figure("CharType1", CharAniType.TYPE_1, FieldFigureSize, FieldFigureDepth, projectile));
        Engine.Templates.Register(ObjectPoolManager.CharType2Template, Figure("CharType2", CharAniType.TYPE_2, FieldFigureSize, FieldFigureDepth, projectile));
        Engine.Templates.Register(ObjectPoolManager.CharMixType1Template, Figure("CharMixType1", CharAniType.TYPE_1, MixFigureSize, 0, projectile));
        Engine.Templates.Register(ObjectPoolManager.CharMixType2Template, Figure("CharMixType2", CharAniType.TYPE_2, MixFigureSize, 0, projectile));
        Engine.Templates.Register(ObjectPoolManager.StoneTypeTemplate, Stone("StoneType", FieldFigureSize));
        Engine.Templates.Register(ObjectPoolManager.StoneMixTypeTemplate, Stone("StoneMixType", MixFigureSize));
        // Monsters scale by 50 between field and window (1.6 to 80), not by 40 as figures do, so
        // their sizes cannot be worked out from the figure sizes.
        Engine.Templates.Register(ObjectPoolManager.MonsterTypeTemplate, Monster("MonsterType", new Vector2(1.6f, 1.6f)));
        Engine.Templates.Register(ObjectPoolManager.MonsterMixTypeTemplate, Monster("MonsterMixType", new Vector2(80f, 80f)));
    }

    /// <summary>
    /// The scene part: the content stand-ins (the tables must be loaded), the pool with its manager, the figure
    /// factory and the dim. Made before the screen manager, whose start shows a screen that takes figures.
    /// </summary>
    public static void Build()
    {
        // Adds nothing where Register has already run, since sets that exist are kept.
        FigureContent.RegisterAnimations();
        FigureContent.RegisterPlaceholders();
        var pool = new GameObject("ObjectPool");
        pool.AddComponent<ObjectPool>();
        pool.AddComponent<ObjectPoolManager>().TakeTemplates();
        var mix = new GameObject("CharacterMix");
        // The object is switched on only after TakeTemplates has returned, so whatever runs on
        // activation comes after that call.
        mix.SetActive(false);
        mix.AddComponent<CharacterMix>().TakeTemplates();
        mix.SetActive(true);
        RegisterDim();
    }

    /// <summary>The full-screen dim of the result sequence, hidden until it is enabled.</summary>
    public static void RegisterDim()
    {
        var go = new GameObject("Dim");
        // Kept inactive until both Dim fields are set, then switched on at the end. Only the
        // TEX_BG object stays off, and that is the one EnableDim and DisableDim switch.
        go.SetActive(false);
        UIBuild.Panel(go, depth: 50);
        var bg = UIBuild.Node(go, "TEX_BG").AddComponent<TextureWidget>();
        bg.Size = new Vector2(NC.SCREEN_WIDTH, NC.SCREEN_HEIGHT);
        bg.Color = Rgba.Black;
        // Sits on the background object itself, so it goes on and off together with the dim.
        bg.GameObject.AddComponent<PointerTarget>();
        bg.GameObject.SetActive(false);
        // One above the dim's own panel at 50, so content placed under PN_Child shows over the
        // background.
        var child = UIBuild.Panel(UIBuild.Node(go, "PN_Child"), depth: 51);
        var dim = go.AddComponent<Dim>();
        dim.TEX_BG = bg;
        dim.PN_Child = child;
        go.SetActive(true);
    }

    private static GameObject Figure(string name, CharAniType eType, Vector2 size, int depth, GameObject projectile)
    {
        var go = GameObject.CreateTemplate(name);
        var ani = go.AddComponent<CharacterAni>();
        var widget = go.AddComponent<SpriteWidget>();
        widget.Size = size;
        widget.Depth = depth;
        // With the pivot at the bottom, a figure's position marks its feet, and a larger size
        // grows upward from the ground.
        widget.Pivot = Pivot.Bottom;
        ani.MyWidget = widget;
        var anim = go.AddComponent<FrameAnimator>();
        // Any type other than TYPE_1 gets the second set here and the vehicle below.
        anim.States = Engine.Content.Load<FrameAnimationSet>(eType == CharAniType.TYPE_1 ? FigureContent.CHAR_TYPE_1_ANIMATIONS : FigureContent.CHAR_TYPE_2_ANIMATIONS);
        ani.Anim = anim;
        ani.eType = eType;
        // Each template makes its own pair of materials, so the four figure templates do not share
        // one.
        ani.SharedMatMix = new Material(name);
        ani.SharedMatScoll = new Material(name + "Scroll");
        ani.ProjectilePrb = projectile;
        // The order of the calls below is the drawing order, back to front. TYPE_1 runs from
        // shadow 0 through legs 1 and 2 and back 3 to hand 8; TYPE_2 has one vehicle in place of
        // two legs, so its back is 2 and its hand 7. Moving a line changes what covers what.
        var order = 0;
        ani.SR_Shadow = Part(go, "Shadow", order++);
        if (eType == CharAniType.TYPE_1)
        {
            // Leg_2 comes first and so lies behind Leg_1. This build leaves SR_Vehicle unset, as
            // the other leaves both legs unset.
            ani.SR_Leg_2 = Part(go, "Leg_2", order++);
            ani.SR_Leg_1 = Part(go, "Leg_1", order++);
        }
        else
        {
            ani.SR_Vehicle = Part(go, "Vehicle", order++);
        }
        ani.SR_Back = Part(go, "Back", order++);
        ani.SR_Body = Part(go, "Body", order++);
        ani.SR_Head = Part(go, "Head", order++);
        ani.SR_Hat = Part(go, "Hat", order++);
        ani.SR_Weapon = Part(go, "Weapon", order++);
        ani.SR_Hand = Part(go, "Hand", order);
        return go;
    }

    private static SpriteVisual Part(GameObject parent, string name, int order)
    {
        var part = new GameObject(name, parent).AddComponent<SpriteVisual>();
        part.SortingOrder = order;
        return part;
    }

    private static GameObject Projectile()
    {
        var go = GameObject.CreateTemplate("ProjectileEffect");
        var shot = go.AddComponent<ProjectileAni>();
        shot.SPR_Projectile = go.AddComponent<SpriteVisual>();
        shot.MyWidget = go.AddComponent<SpriteWidget>();
        shot.MyWidget.Size = new Vector2(0.3f, 0.3f);
        // One above the field figures, 6 against 5, so a shot is drawn over them.
        shot.MyWidget.Depth = FieldFigureDepth + 1;
        return go;
    }

    private static GameObject Stone(string name, Vector2 size)
    {
        var go = GameObject.CreateTemplate(name);
        var stone = go.AddComponent<StoneAni>();
        stone.MyWidget = go.AddComponent<SpriteWidget>();
        stone.MyWidget.Size = size;
        stone.MyWidget.Pivot = Pivot.Bottom;
        stone.Anim = go.AddComponent<FrameAnimator>();
        // Loaded at build time, so the stone's set must be registered before this runs.
        stone.Anim.States = Engine.Content.Load<FrameAnimationSet>(FigureContent.STONE_ANIMATIONS);
        stone.SR_Main = new GameObject("Main", go).AddComponent<SpriteVisual>();
        return go;
    }

    /// <summary>
    /// Loads no content while building, unlike Figure and Stone. A further child must be created
    /// after "Skeleton", which has to remain the first.
    /// </summary>
    private static GameObject Monster(string name, Vector2 size)
    {
        var go = GameObject.CreateTemplate(name);
        // The loaded skeleton is placed under the first child.
        _ = new GameObject("Skeleton", go);
        var monster = go.AddComponent<MonsterAni>();
        monster.MyWidget = go.AddComponent<SpriteWidget>();
        monster.MyWidget.Size = size;
        monster.MyWidget.Pivot = Pivot.Bottom;
        return go;
    }
}
