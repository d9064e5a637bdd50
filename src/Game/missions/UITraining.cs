namespace Game;

/// <summary>The training screen: its mission list, the panel host of its tap overlay and its field.</summary>
public class UITraining : IUIBase, IUIUpdateable
{
    /// <summary>The mission list.</summary>
    public UIDefaultSlotManager? UISlotManger;

    /// <summary>The panel host that holds the tap overlay of the supported slot.</summary>
    public UIMTGround? UIMTG;

    /// <summary>The field that shows the supported slot's crew.</summary>
    public DefaultField? UIField;

    public override void CreateUI()
    {
    }

    public override void DeleteUI()
    {
    }

    public override void EnableUI() => UIField?.SummonCharacter(MissionType.TRAINING, null);

    public override void DisableUI() => UIField?.DestroyField();

    public override void Init()
    {
    }

    public void UpdateUI()
    {
    }
}
