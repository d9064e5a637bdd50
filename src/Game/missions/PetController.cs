/*
 * Polls the player's pet list while the pet is hidden and shows it once its screen's entry has a
 * bonus; the pet hides itself after paying out, which starts the polling again.
 */
namespace Game;

/// <summary>Shows its screen's bonus pet whenever the player state says the pet's bonus is ready.</summary>
public class PetController : Behaviour
{
    public const string SPRITE_MEDAL = "tex_pet2";
    public const string SPRITE_PX = "tex_pet1";

    public PetAni? BonusPet;
    public UIType eType;

    protected override void OnEnable() => BonusPet?.GameObject.SetActive(false);

    protected override void OnUpdate()
    {
        // A pet already showing is left alone, so its reward animation and fade run undisturbed.
        if (BonusPet is null || BonusPet.GameObject.ActiveSelf || PlayerInfo.Instance is not { } player)
        {
            return;
        }
        for (var i = 0; i < player.PetList.Count; i++)
        {
            var cPet = player.PetList[i];
            if (cPet.eType != eType)
            {
                continue;
            }
            if (cPet.bBonus)
            {
                BonusPet.GameObject.SetActive(true);
                BonusPet.SetData(eType, SpriteName(eType));
            }
            // The first entry for this screen decides, even without a bonus; later duplicates are
            // not read.
            return;
        }
    }

    private static string SpriteName(UIType eType) => eType switch
    {
        UIType.MEDAL => SPRITE_MEDAL,
        UIType.PX => SPRITE_PX,
        _ => "",
    };
}
