using System.Numerics;

namespace Game;

/// <summary>How the wandering strips plan and make their figures: a random lane each, at a whole step from its start.</summary>
internal static class WanderPlan
{
    /// <summary>Empties the plan and gives each lane an empty list.</summary>
    public static void Reset(Dictionary<int, List<SetCharacter>> _dicSetChar, int _nLanes)
    {
        _dicSetChar.Clear();
        for (var i = 0; i < _nLanes; i++)
        {
            _dicSetChar[i] = [];
        }
    }

    /// <summary>Plans each chosen character on a random lane, at a whole-unit offset short of the lane's length.</summary>
    public static void Plan(Dictionary<int, List<SetCharacter>> _dicSetChar, List<FieldArea> _cLanes, List<int> _cChosen)
    {
        if (_cLanes.Count == 0)
        {
            return;
        }
        foreach (var nTableIndex in _cChosen)
        {
            var nLane = Engine.Random.Range(0, _cLanes.Count);
            var cLane = _cLanes[nLane];
            var nOffset = Engine.Random.Range(0, (int)(cLane.vDstPos.X - cLane.vStrPos.X));
            _dicSetChar[nLane].Add(new SetCharacter
            {
                vSetPos = new Vector3(cLane.vStrPos.X + nOffset, cLane.vStrPos.Y, cLane.vStrPos.Z),
                nTableIndex = nTableIndex,
            });
        }
    }

    /// <summary>Makes the planned figures lane by lane, each further back than the one before (z), facing at random.</summary>
    public static void Make(Dictionary<int, List<SetCharacter>> _dicSetChar, List<FieldArea> _cLanes, int _nDepth, GameObject _cParent, List<CharacterAni> _cShown)
    {
        if (CharacterMix.Instance is not { } cMix)
        {
            return;
        }
        for (var nLane = 0; nLane < _cLanes.Count; nLane++)
        {
            var cPlanned = _dicSetChar[nLane];
            for (var j = 0; j < cPlanned.Count; j++)
            {
                var v = cPlanned[j].vSetPos;
                v.Z += (nLane * NC.ERRAND_LINE_GAP) + (j * NC.ERRAND_INDEX_GAP);
                var bRight = Engine.Random.Range(0, 2) == 0;
                var cChar = cMix.CreateCharacter(false, cPlanned[j].nTableIndex, _nDepth, _cParent, v, MissionType.ERRAND, _cLanes[nLane], bRight, CharAniState.IDLE, 1f, false);
                if (cChar is not null)
                {
                    _cShown.Add(cChar);
                }
            }
        }
    }

    public static void DestroyAll(List<CharacterAni> _cShown)
    {
        foreach (var cChar in _cShown)
        {
            CharacterMix.DeleteCharacter(cChar);
        }
        _cShown.Clear();
    }
}
