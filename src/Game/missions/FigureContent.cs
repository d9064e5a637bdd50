/*
 * Fills Engine.Content with entries under the paths that figures, stones and monsters are loaded
 * by. RegisterAnimations needs no tables and must run before a figure or stone template is built,
 * because building one loads its animation set. RegisterPlaceholders walks the loaded tables and
 * turns the ids and names in their rows into paths. Both check Engine.Content for each path first,
 * so running either again adds only what is still absent.
 */
using System.Globalization;

namespace Game;

/// <summary>
/// The figures' content stand-ins: the game ships no art, so the sprites, animation states and skeletons the
/// figures and monsters name are registered in code from the tables. Anything already registered (real art,
/// a test fixture) is kept.
/// </summary>
public static class FigureContent
{
    public const string ANIMATION_FOLDER = "Animation/";
    public const string CHAR_TYPE_1_ANIMATIONS = ANIMATION_FOLDER + "character_type1";
    public const string CHAR_TYPE_2_ANIMATIONS = ANIMATION_FOLDER + "character_type2";
    public const string STONE_ANIMATIONS = ANIMATION_FOLDER + "stone_1";

    /// <summary>Frames of each projectile's flight and impact.</summary>
    public const int PROJECTILE_FRAMES = 3;

    /// <summary>Developer previews of the supported-mission field and the crew picker, "001" to "030".</summary>
    public const int PREVIEW_COUNT = 30;

    /// <summary>The animator states of the two figure builds and of the stone.</summary>
    public static void RegisterAnimations()
    {
        // The check covers the set as a whole: one already registered under this path is left
        // untouched, even if it lacks one of the states added below.
        if (!Engine.Content.Has(CHAR_TYPE_1_ANIMATIONS))
        {
            Figure(CHAR_TYPE_1_ANIMATIONS, SC.CHAR_ANI_TYPE_1_IDLE, SC.CHAR_ANI_TYPE_1_ATTACK, SC.CHAR_ANI_TYPE_1_MOVE);
        }
        if (!Engine.Content.Has(CHAR_TYPE_2_ANIMATIONS))
        {
            Figure(CHAR_TYPE_2_ANIMATIONS, SC.CHAR_ANI_TYPE_2_IDLE, SC.CHAR_ANI_TYPE_2_ATTACK, SC.CHAR_ANI_TYPE_2_MOVE);
        }
        if (!Engine.Content.Has(STONE_ANIMATIONS))
        {
            var set = FrameAnimationSet.Register(STONE_ANIMATIONS);
            set.Add(SC.STONE_ANI_IDLE, 1.2f, loop: true);
            // The touch state does not loop and names idle as its successor, so a touched stone
            // falls back to idle without a further call.
            set.Add(SC.STONE_ANI_TOUCH, 0.3f).Next = SC.STONE_ANI_IDLE;
        }
    }

    /// <summary>
    /// All three states loop, attack included, so a figure keeps repeating its state until another
    /// is chosen.
    /// </summary>
    private static void Figure(string path, string idle, string attack, string move)
    {
        var set = FrameAnimationSet.Register(path);
        set.Add(idle, 1f, loop: true);
        set.Add(attack, 0.5f, loop: true);
        set.Add(move, 0.8f, loop: true);
    }

    /// <summary>Part sprites, whole-figure pictures, projectile frames, backgrounds, stones and monster skeletons the tables name.</summary>
    public static void RegisterPlaceholders()
    {
        // Without loaded tables nothing at all is registered, not even the stones and previews
        // below, which read no row.
        if (TableManager.Instance is not { } tables)
        {
            return;
        }
        // Rows may share a projectile, so the numbers are gathered in a set first and each is
        // handled once.
        var projectiles = new SortedSet<int>();
        foreach (var row in tables.cTableCharacterList)
        {
            // The whole-figure picture is keyed by the row's id, not by a part number, so each row
            // gets one.
            Sprite(SC.CHAR_PART_RESOURCE_FOLDER + SC.CHAR_PART_ALL + Text(row.nId), 120, 160);
            Part(SC.CHAR_PART_HEAD, row.nHead);
            Part(SC.CHAR_PART_HAT, row.nHat);
            Part(SC.CHAR_PART_BODY, row.nBody);
            Part(SC.CHAR_PART_BACK, row.nBack);
            Part(SC.CHAR_PART_HAND, row.nHand);
            Part(SC.CHAR_PART_WEAPON, row.nWeapon);
            Part(SC.CHAR_PART_LEG, row.nLeg1);
            // Both legs use one prefix; when their numbers are equal this call finds the sprite
            // already there and adds nothing.
            Part(SC.CHAR_PART_LEG, row.nLeg2);
            Part(SC.CHAR_PART_VEHICLE, row.nVehicle);
            Part(SC.CHAR_PART_SHADOW, row.nShadow);
            projectiles.Add(row.nProjectile);
        }
        foreach (var id in projectiles)
        {
            // Frames count from 1: projectile 7 gets bullet_7_1 to bullet_7_3 and hit_7_1 to
            // hit_7_3.
            for (var frame = 1; frame <= PROJECTILE_FRAMES; frame++)
            {
                Sprite(SC.PROJECTILE_EFFECT + "bullet_" + Text(id) + "_" + Text(frame), 32, 32);
                Sprite(SC.PROJECTILE_EFFECT + "hit_" + Text(id) + "_" + Text(frame), 64, 64);
            }
        }
        foreach (var row in tables.cTableFieldList)
        {
            // An empty name would register a sprite under the bare folder path.
            if (row.sBackground.Length > 0)
            {
                Sprite(SC.BACKGROUND + row.sBackground, 720, 400);
            }
        }
        Sprite(SC.STONE_FOLDER + SC.STONE_PART_WORK, 120, 120);
        Sprite(SC.STONE_FOLDER + SC.STONE_PART_TRAINING, 120, 120);
        Sprite(SC.STONE_FOLDER + SC.STONE_PART_PLAN, 120, 120);
        // Ordinal comparison keeps names that differ only in case apart, as two separate paths.
        var monsters = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var list in new IEnumerable<Table_Main>[] { tables.cTableWorkList, tables.cTableTrainningList, tables.cTableTacticList })
        {
            foreach (var row in list)
            {
                if (row.sMonster.Length > 0)
                {
                    monsters.Add(row.sMonster);
                }
            }
        }
        foreach (var name in monsters)
        {
            Skeleton(name);
            Data(name);
        }
        for (var i = 1; i <= PREVIEW_COUNT; i++)
        {
            // Numbers are padded to three digits, so 7 becomes "007". Previews get a skeleton
            // template only; no animation data is registered for them here.
            Skeleton(MonsterAni.PREVIEW_PREFIX + i.ToString("000", CultureInfo.InvariantCulture));
        }
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Part(string prefix, int number)
    {
        // Zero or less means the row has no such part, so no sprite is made.
        if (number > 0)
        {
            Sprite(SC.CHAR_PART_RESOURCE_FOLDER + prefix + Text(number), 64, 64);
        }
    }

    private static void Sprite(string path, int width, int height)
    {
        if (!Engine.Content.Has(path))
        {
            SpriteAsset.Register(path, width, height);
        }
    }

    /// <summary>A skeleton template: the runtime and its mesh renderer; the data is given when it is loaded.</summary>
    private static void Skeleton(string name)
    {
        // The name stands in parentheses here, while the path built in Data uses it bare; a change
        // to one pattern does not carry over to the other.
        var path = MonsterAni.MONSTER_FOLDER + MonsterAni.SKELETON_PREFIX + "(" + name + ")";
        if (Engine.Content.Has(path))
        {
            return;
        }
        var go = GameObject.CreateTemplate(MonsterAni.SKELETON_PREFIX + "(" + name + ")");
        go.AddComponent<SkeletonPlayer>();
        go.AddComponent<MeshVisual>();
        Engine.Content.Register(path, go);
    }

    private static void Data(string name)
    {
        var path = MonsterAni.MONSTER_FOLDER + name + MonsterAni.SKELETON_DATA;
        if (!Engine.Content.Has(path))
        {
            SkeletonData.Register(path)
                .Add(MonsterAni.ANI_IDLE, 1.5f)
                .Add(MonsterAni.ANI_ATTACK, 0.8f)
                .Add(MonsterAni.ANI_ATTACK2, 1f)
                .Add(MonsterAni.ANI_HIT, 0.4f)
                .Add(MonsterAni.ANI_DIE, 1.2f);
        }
    }
}
