namespace Game;

/// <summary>The medal screen's strip: up to 15 members stroll on two lanes, directly under this object.</summary>
public class EtcField : Behaviour
{
    public List<FieldArea> ETCFieldList = [];
    public List<CharacterAni> CharacterList = [];
    public Dictionary<int, List<SetCharacter>> dicSetChar = [];

    public void SetFieldData(List<FieldArea> _cList) => ETCFieldList = _cList;

    /// <summary>The two lanes the medal screen passes, the errand screen's front two.</summary>
    public static List<FieldArea> MedalLanes() =>
    [
        ErrandField.Lane(NC.ERRAND_DEST_X_POS, NC.ERRAND_Y_POS_1),
        ErrandField.Lane(NC.ERRAND_DEST_X_POS, NC.ERRAND_Y_POS_2),
    ];

    /// <summary>Empties the strip and fills it anew from the member list.</summary>
    public void SummonRandom()
    {
        DestroyAllCharacter();
        WanderPlan.Reset(dicSetChar, ETCFieldList.Count);
        var cChosen = new List<int>();
        if (PlayerInfo.Instance is { } cPlayer)
        {
            var cIds = cPlayer.SoldierList.ConvertAll(s => s.nTableIndex);
            for (var k = 0; k < NC.MAX_ETC_SOLDIER && cIds.Count > 0; k++)
            {
                var i = Engine.Random.Range(0, cIds.Count);
                cChosen.Add(cIds[i]);
                cIds.RemoveAt(i);
            }
        }
        WanderPlan.Plan(dicSetChar, ETCFieldList, cChosen);
        WanderPlan.Make(dicSetChar, ETCFieldList, 1, GameObject, CharacterList);
    }

    public void DestroyAllCharacter() => WanderPlan.DestroyAll(CharacterList);
}
