namespace Game;

/// <summary>The errand screen's strip: up to 20 members drawn at random stroll on six lanes.</summary>
public class ErrandField : Behaviour
{
    public Widget? UI_BG;
    public SpriteVisual? UI_BG2;
    public List<FieldArea> FieldList = [];
    public List<CharacterAni> CharacterList = [];
    public Dictionary<int, List<SetCharacter>> dicSetChar = [];

    public void SetFieldData(List<FieldArea> _cList) => FieldList = _cList;

    /// <summary>The six lanes the errand screen passes: three near the front, three at the back, two of them shorter.</summary>
    public static List<FieldArea> ErrandLanes() =>
    [
        Lane(NC.ERRAND_DEST_X_POS, NC.ERRAND_Y_POS_1),
        Lane(NC.ERRAND_DEST_X_POS, NC.ERRAND_Y_POS_2),
        Lane(NC.ERRAND_DEST_X_POS_2, NC.ERRAND_Y_POS_3),
        Lane(NC.ERRAND_DEST_X_POS, NC.ERRAND_Y_POS_4),
        Lane(NC.ERRAND_DEST_X_POS, NC.ERRAND_Y_POS_5),
        Lane(NC.ERRAND_DEST_X_POS_2, NC.ERRAND_Y_POS_6),
    ];

    /// <summary>A lane from the common start x to <paramref name="_fEndX"/> at height <paramref name="_fY"/>, z 1.</summary>
    public static FieldArea Lane(float _fEndX, float _fY) => new()
    {
        vStrPos = new System.Numerics.Vector3(NC.ERRAND_START_X_POS, _fY, 1f),
        vDstPos = new System.Numerics.Vector3(_fEndX, _fY, 1f),
    };

    /// <summary>Empties the strip and fills it anew from the member list.</summary>
    public void SummonRandom()
    {
        DestroyAllCharacter();
        WanderPlan.Reset(dicSetChar, FieldList.Count);
        var cChosen = new List<int>();
        if (PlayerInfo.Instance is { } cPlayer)
        {
            var cMembers = cPlayer.SoldierList;
            var n = Math.Min(cMembers.Count, NC.MAX_ERRAND_SOLDIER);
            var cDrawn = new List<int>(n);
            while (cDrawn.Count < n)
            {
                var p = Engine.Random.Range(0, cMembers.Count);
                if (!cDrawn.Contains(p))
                {
                    cDrawn.Add(p);
                    cChosen.Add(cMembers[p].nTableIndex);
                }
            }
        }
        WanderPlan.Plan(dicSetChar, FieldList, cChosen);
        WanderPlan.Make(dicSetChar, FieldList, (UI_BG?.Depth ?? 0) + 1, UI_BG2?.GameObject ?? GameObject, CharacterList);
    }

    public void DestroyAllCharacter() => WanderPlan.DestroyAll(CharacterList);
}
