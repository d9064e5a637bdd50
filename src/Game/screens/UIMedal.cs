using System.Numerics;

namespace Game;

/// <summary>The medal screen (훈장): the medal list with its buy row, the medal board and the wandering members.</summary>
public class UIMedal : IUIBase, IUIUpdateable
{
    /// <summary>The medal list.</summary>
    public UIMedalSlotManager? UISlotManager;

    public UIMedalBarrack? UIBarrackObj;

    /// <summary>The members wandering over the screen's two lanes.</summary>
    public EtcField? UIEtcField;

    public override void CreateUI()
    {
    }

    public override void DeleteUI()
    {
    }

    /// <summary>Each showing places a fresh random choice of members on the two lanes.</summary>
    public override void EnableUI()
    {
        if (UIEtcField is null)
        {
            return;
        }
        UIEtcField.SetFieldData(
        [
            new FieldArea { vStrPos = new Vector3(NC.ERRAND_START_X_POS, NC.ERRAND_Y_POS_1, 1f), vDstPos = new Vector3(NC.ERRAND_DEST_X_POS, NC.ERRAND_Y_POS_1, 1f) },
            new FieldArea { vStrPos = new Vector3(NC.ERRAND_START_X_POS, NC.ERRAND_Y_POS_2, 1f), vDstPos = new Vector3(NC.ERRAND_DEST_X_POS, NC.ERRAND_Y_POS_2, 1f) },
        ]);
        UIEtcField.SummonRandom();
    }

    public override void DisableUI() => UIEtcField?.DestroyAllCharacter();

    public override void Init()
    {
    }

    public void UpdateUI()
    {
    }
}
