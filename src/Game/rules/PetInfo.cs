namespace Game;

/// <summary>The bonus pet of the medal or the PX screen.</summary>
public class PetInfo
{
    /// <summary>The screen the pet belongs to: MEDAL or PX.</summary>
    public UIType eType;

    /// <summary>When the pet's bonus was last taken.</summary>
    public DateTime dTime;

    public bool bBonus;
}
