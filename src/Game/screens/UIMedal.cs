namespace Game;

/// <summary>The medal screen (훈장): the medal list with its buy row, the medal board and the wandering members.</summary>
public class UIMedal : IUIBase, IUIUpdateable
{
    /// <summary>The medal list.</summary>
    public UIMedalSlotManager? UISlotManager;

    public UIMedalBarrack? UIBarrackObj;

    public override void CreateUI()
    {
    }

    public override void DeleteUI()
    {
    }

    // The wandering members of this screen join once the wandering field stands; until then the field stays empty.
    public override void EnableUI()
    {
    }

    public override void DisableUI()
    {
    }

    public override void Init()
    {
    }

    public void UpdateUI()
    {
    }
}
