namespace Game;

/// <summary>The errand screen (업무): the errand list above the wandering field.</summary>
public class UIErrand : IUIBase, IUIUpdateable
{
    /// <summary>The errand list.</summary>
    public UIErrandSlotManager? UISlotManager;

    /// <summary>The host of the errand milestone bar.</summary>
    public UIBarrack? UIBarrackObj;

    public override void CreateUI()
    {
    }

    public override void DeleteUI()
    {
    }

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
