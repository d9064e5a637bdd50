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
