using System.Numerics;

namespace Game;

/// <summary>
/// Builds in code the pooled floating number, the tap mini game and the bonus pets, with the pets' picture
/// sheet and animator states as content stand-ins (anything already registered is kept). The PX and medal
/// screens put the mini game and their pet on themselves with <see cref="MiniGame"/> and <see cref="Pet"/>.
/// </summary>
public static class BonusTemplates
{
    public const string PET_ANIMATIONS = FigureContent.ANIMATION_FOLDER + "pet1";

    public static void Register()
    {
        if (!Engine.Templates.Has(ObjectPoolManager.ScoreActionTemplate))
        {
            Engine.Templates.Register(ObjectPoolManager.ScoreActionTemplate, Number());
        }
        RegisterContent();
    }

    /// <summary>The pets' sheet with its two pictures and the pet's idle and happy animations.</summary>
    public static void RegisterContent()
    {
        foreach (var name in new[] { PetController.SPRITE_PX, PetController.SPRITE_MEDAL })
        {
            if (!Engine.Content.Has(PetAni.SHEET + "/" + name))
            {
                SpriteAsset.Register(PetAni.SHEET + "/" + name, 120, 100);
            }
        }
        if (!Engine.Content.Has(PET_ANIMATIONS))
        {
            var set = FrameAnimationSet.Register(PET_ANIMATIONS);
            set.Add(PetAni.ANI_IDLE, 1f, loop: true);
            set.Add(PetAni.ANI_GET, 0.58f);
        }
    }

    private static GameObject Number()
    {
        var go = GameObject.CreateTemplate("ScoreAction");
        var label = go.AddComponent<Label>();
        label.FontSize = 18;
        label.Depth = 40;
        label.Size = new Vector2(200f, 30f);
        go.AddComponent<ScoreAction>();
        return go;
    }

    /// <summary>The mini game under a screen: the coin button moves with its object; the numbers float in the screen's frame.</summary>
    public static MiniGame MiniGame(GameObject screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var go = new GameObject("MiniGame", screen);
        go.SetActive(false);
        var game = go.AddComponent<MiniGame>();
        game.BTN_Reward = UIBuild.Button(go, "BTN_Reward", sprite: "UI_icon_money_coin", caption: "", width: 90f, height: 90f, depth: 30);
        game.TrmParent = screen;
        game.ScoreActonPrb = PoolTemplate();
        go.SetActive(true);
        return game;
    }

    /// <summary>The pet of a screen, hidden until its bonus is ready.</summary>
    public static PetController Pet(GameObject screen, UIType eType, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(screen);
        RegisterContent();
        var root = UIBuild.Node(screen, "PetController");
        root.SetActive(false);
        var controller = root.AddComponent<PetController>();
        controller.eType = eType;
        var sprite = UIBuild.Sprite(root, "BonusPet", sprite: "", width: 120f, height: 100f, depth: 30, x, y);
        var pet = sprite.GameObject.AddComponent<PetAni>();
        pet.SR_Main = sprite;
        pet.Anim = sprite.GameObject.AddComponent<FrameAnimator>();
        pet.Anim.States = Engine.Content.Load<FrameAnimationSet>(PET_ANIMATIONS);
        pet.BTN_Reward = UIBuild.Sprite(sprite.GameObject, "BTN_Reward", sprite: "UI_blank", width: 120f, height: 100f, depth: 31).GameObject.AddComponent<Button>();
        pet.ScoreActonPrb = PoolTemplate();
        controller.BonusPet = pet;
        root.SetActive(true);
        return controller;
    }

    private static GameObject? PoolTemplate()
        => Engine.Templates.Has(ObjectPoolManager.ScoreActionTemplate) ? Engine.Templates.Get(ObjectPoolManager.ScoreActionTemplate) : null;
}
