namespace Game;

/// <summary>One row of the errand list: its state and what it shows.</summary>
public class UIErrandSlot : Behaviour
{
    public UIErrandSlotType eType;

    public ErrandSlotData cErrandSlotData = new();

    /// <summary>Switches the row to a state; a hidden row has the state NONE.</summary>
    public void UpdateType(UIErrandSlotType _eType)
    {
        eType = _eType;
        GameObject.SetActive(_eType != UIErrandSlotType.NONE);
    }

    public void SetData(ErrandSlotData _cData) => cErrandSlotData = _cData;
}
