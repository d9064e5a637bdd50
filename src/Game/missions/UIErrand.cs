namespace Game;

/// <summary>The errand screen (업무): the errand list above the wandering field.</summary>
public class UIErrand : IUIBase, IUIUpdateable
{
    /// <summary>The errand list.</summary>
    public UIErrandSlotManager? UISlotManager;

    /// <summary>The host of the errand milestone bar.</summary>
    public UIBarrack? UIBarrackObj;

    /// <summary>The strip the members stroll on.</summary>
    public ErrandField? UIField;

    // The start and destination heights of the six lanes; lanes 3 and 6 end short of the others.
    private static readonly float[] LaneY = [NC.ERRAND_Y_POS_1, NC.ERRAND_Y_POS_2, NC.ERRAND_Y_POS_3, NC.ERRAND_Y_POS_4, NC.ERRAND_Y_POS_5, NC.ERRAND_Y_POS_6];

    public override void CreateUI()
    {
    }

    public override void DeleteUI()
    {
    }

    public override void EnableUI()
    {
        if (UIField is null)
        {
            return;
        }
        var lanes = new List<FieldArea>(LaneY.Length);
        for (var i = 0; i < LaneY.Length; i++)
        {
            var fDest = i is 2 or 5 ? NC.ERRAND_DEST_X_POS_2 : NC.ERRAND_DEST_X_POS;
            lanes.Add(new FieldArea
            {
                vStrPos = new System.Numerics.Vector3(NC.ERRAND_START_X_POS, LaneY[i], 1f),
                vDstPos = new System.Numerics.Vector3(fDest, LaneY[i], 1f),
            });
        }
        UIField.SetFieldData(lanes);
        UIField.SummonRandom();
    }

    public override void DisableUI() => UIField?.DestroyAllCharacter();

    public override void Init()
    {
    }

    public void UpdateUI()
    {
    }
}
