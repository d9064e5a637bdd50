namespace Game;

/// <summary>The tap overlay over the field of a work, training or tactic screen, pointed at the supported slot.</summary>
public class UIMissionComplete : Behaviour
{
    /// <summary>A supported slot is set and shown.</summary>
    public bool bShow;

    public SlotInfo? SlotData;
    public Table_Main? TableData;
    public Table_Field? TableField;

    /// <summary>Seconds since the overlay was pointed at its slot; the fade-in runs from 0.</summary>
    public float fFadeTime;

    /// <summary>Points the overlay at the slot, turns it on and restarts its fade-in from transparent.</summary>
    public void SetData(SlotInfo _cSlot, Table_Main _cTable, Table_Field _cField)
    {
        SlotData = _cSlot;
        TableData = _cTable;
        TableField = _cField;
        bShow = true;
        fFadeTime = 0f;
        GameObject.SetActive(true);
    }
}
