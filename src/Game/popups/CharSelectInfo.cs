namespace Game;

/// <summary>A crew place of the crew picker and the member standing on it.</summary>
public class CharSelectInfo
{
    /// <summary>The member's number.</summary>
    public int nIndex;

    /// <summary>The member's figure on the place.</summary>
    public CharacterAni? CharAni;
}
