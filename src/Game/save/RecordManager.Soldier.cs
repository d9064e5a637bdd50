namespace Game;

// Member and medal records.
public partial class RecordManager
{
    // The members of a member's and a medal's record that repeat its number (and a medal's, its type).
    internal const string SoldierOwnIndex = "SOLDIERINFOINDEX";
    internal const string MedalOwnIndex = "MEDALINFOINDEX";
    internal const string MedalOwnType = "MEDALINFOMEDALTYPE";

    /// <summary>
    /// Writes one member and the member index record. False when the download gate stopped it, or when
    /// <paramref name="_bFirst"/> is set and the member's record is present.
    /// </summary>
    public bool Save_Soldier(SoldierInfo _cSI, bool _bFirst, bool _bWating)
    {
        if (Gated(_bWating))
        {
            return false;
        }
        var name = SoldierName(_cSI.nIndex);
        if (_bFirst && HasData(name))
        {
            return false;
        }
        var p = Player;
        if (!p.SoldierIndexList.Contains(_cSI.nIndex))
        {
            p.SoldierIndexList.Add(_cSI.nIndex);
        }
        Save_SoldierIndex(_bWating);
        SaveInfo(name, SoldierText(_cSI));
        return true;
    }

    /// <summary>
    /// Writes each of the given members and the member index once, with a number not yet listed added in the order
    /// given: the store ends as after one <see cref="Save_Soldier(SoldierInfo, bool, bool)"/> a member, at one index
    /// write for the lot. No member given writes nothing. False when the download gate stopped it.
    /// </summary>
    public bool Save_Soldiers(IReadOnlyList<SoldierInfo> _cMembers, bool _bWating)
    {
        ArgumentNullException.ThrowIfNull(_cMembers);
        if (Gated(_bWating))
        {
            return false;
        }
        if (_cMembers.Count > 0)
        {
            SaveNumbered(_cMembers, static m => m.nIndex, Player.SoldierIndexList, Save_SoldierIndex, SoldierName, SoldierText, _bWating);
        }
        return true;
    }

    /// <summary>Writes every member, and the member index once before them, whatever the size of the guild.</summary>
    public void Save_Soldier(bool _bWating)
    {
        if (!Gated(_bWating))
        {
            SaveNumbered(Player.SoldierList, static m => m.nIndex, Player.SoldierIndexList, Save_SoldierIndex, SoldierName, SoldierText, _bWating);
        }
    }

    /// <summary>Drops the member from the index, deletes its record and rewrites the index.</summary>
    public void Remove_Soldier(SoldierInfo _cSI)
    {
        // A restore in progress owns the store; a sale made meanwhile must not reach it.
        if (Gated(false))
        {
            return;
        }
        Player.SoldierIndexList.Remove(_cSI.nIndex);
        DeleteData(SoldierName(_cSI.nIndex));
        Save_SoldierIndex(false);
    }

    /// <summary>
    /// Writes one medal and the medal index record. A medal bought under a number the load kept out of play for want
    /// of its record is in play from then on, written or not: no list holds a number both in play and out of it.
    /// </summary>
    public void Save_Medal(MedalInfo _cMI, bool _bWating)
    {
        if (_medalsOutOfPlaySet.Remove(_cMI.nIndex))
        {
            _medalsOutOfPlay.Remove(_cMI.nIndex);
        }
        if (Gated(_bWating))
        {
            return;
        }
        var p = Player;
        if (!p.MedalIndexList.Contains(_cMI.nIndex))
        {
            p.MedalIndexList.Add(_cMI.nIndex);
        }
        Save_MedalIndex(_bWating);
        SaveInfo(MedalName(_cMI.nIndex), MedalText(_cMI));
    }

    /// <summary>Writes every medal, and the medal index once before them.</summary>
    public void Save_Medal(bool _bWating)
    {
        if (!Gated(_bWating))
        {
            SaveNumbered(Player.MedalList, static m => m.nIndex, Player.MedalIndexList, Save_MedalIndex, MedalName, MedalText, _bWating);
        }
    }

    /// <summary>
    /// Writes every item of a numbered list under its name, and before them its index once, with the number of
    /// every item listed.
    /// </summary>
    private static void SaveNumbered<T>(IReadOnlyList<T> items, Func<T, int> number, List<int> index, Action<bool> saveIndex, Func<int, string> name, Func<T, string> text, bool _bWating)
    {
        var listed = new HashSet<int>(index);
        for (var i = 0; i < items.Count; i++)
        {
            if (listed.Add(number(items[i])))
            {
                index.Add(number(items[i]));
            }
        }
        saveIndex(_bWating);
        for (var i = 0; i < items.Count; i++)
        {
            SaveInfo(name(number(items[i])), text(items[i]));
        }
    }

    public void Remove_Medal(MedalInfo _cMI)
    {
        if (Gated(false))
        {
            return;
        }
        Player.MedalIndexList.Remove(_cMI.nIndex);
        DeleteData(MedalName(_cMI.nIndex));
        Save_MedalIndex(false);
    }

    /// <summary>
    /// Reads every listed member; without a member index the members built before the load stay, and a damaged
    /// index is rebuilt from the member records present. A listed member whose record is absent or damaged, or
    /// whose character is not in the table, is left out of the roster; its number stays in the stored index and
    /// its record in the store. Members without a record are one line with their count, the others one line each.
    /// </summary>
    public void Load_Soldier()
    {
        RosterLoaded = Load_SoldierIndex();
        if (!RosterLoaded)
        {
            return;
        }
        var p = Player;
        var members = new List<SoldierInfo>(p.SoldierIndexList.Count);
        ClearOutOfPlay(_soldiersOutOfPlay, _soldiersOutOfPlaySet);
        var missing = 0;
        var firstMissing = 0;
        foreach (var n in p.SoldierIndexList)
        {
            var member = new SoldierInfo { nIndex = n };
            switch (ReadSoldier(member))
            {
                case ReadResult.Read when TableManager.Instance is not { } tables || tables.GetCharacter(member.nTableIndex) is not null:
                    members.Add(member);
                    continue;
                case ReadResult.Read:
                    HDL.LogError("member of an unknown character left out of the roster", SoldierName(n));
                    break;
                case ReadResult.Absent:
                    firstMissing = missing++ == 0 ? n : firstMissing;
                    break;
            }
            AddOutOfPlay(_soldiersOutOfPlay, _soldiersOutOfPlaySet, n);
        }
        if (missing > 0)
        {
            HDL.LogError("listed members without a record left out of the roster", SC.SAVE_SOLDIER_INDEX, "count " + RecordText.Number(missing), "first " + SoldierName(firstMissing));
        }
        if (members.Count > 0)
        {
            HDL.Log("=============LOAD SOLDIER=============");
        }
        Refill(p.SoldierList, members);
        Refill(p.SoldierIndexList, members.ConvertAll(static m => m.nIndex));
    }

    public void Load_Soldier(SoldierInfo _cSI) => ReadSoldier(_cSI);

    /// <summary>Whether the last load read the roster from the store; without it the roster is the one built before the load.</summary>
    internal bool RosterLoaded { get; private set; }

    /// <summary>Whether the number belongs to a member left out of the roster at the load; a recruit never takes it.</summary>
    public bool IsSoldierOutOfPlay(int nIndex) => _soldiersOutOfPlaySet.Contains(nIndex);

    /// <summary>The highest number of a member the load left out of the roster; 0 when there is none.</summary>
    internal int HighestSoldierOutOfPlay() => _soldiersOutOfPlay.Count == 0 ? 0 : _soldiersOutOfPlay.Max();

    private ReadResult ReadSoldier(SoldierInfo _cSI)
    {
        // Once a member: a start reads thousands.
        var kind = K(SaveType.SOLDIER);
        var n = RecordText.Number(_cSI.nIndex);
        var q = kind + "SOLDIERINFO";
        return ReadObject(kind + n, m =>
        {
            var index = RecordText.ReadInt(RecordText.Member(m, kind + SoldierOwnIndex + "." + n));
            var table = RecordText.ReadInt(RecordText.Member(m, q + "TABLEINDEX." + n));
            var grade = (SoldierGrade)RecordText.ReadInt(RecordText.Member(m, q + "GRADE." + n));
            var level = RecordText.ReadInt(RecordText.Member(m, q + "LEVEL." + n));
            var exp = RecordText.ReadInt(RecordText.Member(m, q + "EXP." + n));
            var attack = RecordText.ReadInt(RecordText.Member(m, q + "ATTACK." + n));
            var ability = (AbilityType)RecordText.ReadInt(RecordText.Member(m, q + "ABILITYTYPE." + n));
            var mission = RecordText.ReadInt(RecordText.Member(m, q + "MISSIONINDEX." + n));
            var missionType = (MissionType)RecordText.ReadInt(RecordText.Member(m, q + "MISSIONTYPE." + n));
            if (index != _cSI.nIndex)
            {
                throw new RecordDamagedException("the record's own number disagrees with its name");
            }
            var read = new SoldierInfo
            {
                nIndex = index,
                nTableIndex = table,
                eGrade = grade,
                nLevel = level,
                nExp = exp,
                nAttack = attack,
                eAbilityType = ability,
                cMissionInfo = new MissionInfo { nIndex = mission, eMissionType = missionType },
            };
            StoredState.BoundsOf<SoldierInfo>(kind)?.Check(read);
            _cSI.Copy(read);
        }, "damaged member record left out of the roster");
    }

    /// <summary>
    /// Reads every listed medal; without a medal index the medals stay as they were, and a damaged index is rebuilt
    /// from the medal records present. A medal whose record is absent or damaged, or whose number has no row in the
    /// current medal table, is left out of play, since every bonus formula reads its row; it stays in the stored
    /// index, so a table that has the row again gives it back. Medals without a record are one line with their count.
    /// </summary>
    public void Load_Medal()
    {
        if (!Load_MedalIndex())
        {
            return;
        }
        var p = Player;
        var medals = new List<MedalInfo>(p.MedalIndexList.Count);
        var numbers = new List<int>(p.MedalIndexList.Count);
        ClearOutOfPlay(_medalsOutOfPlay, _medalsOutOfPlaySet);
        var missing = 0;
        var firstMissing = 0;
        foreach (var n in p.MedalIndexList)
        {
            var medal = new MedalInfo { nIndex = n };
            var read = ReadMedal(medal);
            if (read != ReadResult.Read)
            {
                if (read == ReadResult.Absent)
                {
                    firstMissing = missing++ == 0 ? n : firstMissing;
                }
                AddOutOfPlay(_medalsOutOfPlay, _medalsOutOfPlaySet, n);
                continue;
            }
            medal.TM ??= TableManager.Instance?.GetMedal(medal.nIndex);
            if (medal.TM is null)
            {
                HDL.LogError("medal without a table row left out of play", MedalName(n));
                AddOutOfPlay(_medalsOutOfPlay, _medalsOutOfPlaySet, n);
                continue;
            }
            medals.Add(medal);
            numbers.Add(n);
        }
        if (missing > 0)
        {
            HDL.LogError("listed medals without a record left out of play", SC.SAVE_MEDAL_INDEX, "count " + RecordText.Number(missing), "first " + MedalName(firstMissing));
        }
        if (medals.Count > 0)
        {
            HDL.Log("=============LOAD MEDAL=============");
        }
        Refill(p.MedalList, medals);
        Refill(p.MedalIndexList, numbers);
    }

    public void Load_Medal(MedalInfo _cMI) => ReadMedal(_cMI);

    private ReadResult ReadMedal(MedalInfo _cMI)
    {
        var n = RecordText.Number(_cMI.nIndex);
        var r = K(SaveType.MEDAL) + "MEDALINFO";
        return ReadObject(MedalName(_cMI.nIndex), m =>
        {
            var index = RecordText.ReadInt(RecordText.Member(m, K(SaveType.MEDAL) + MedalOwnIndex + "." + n));
            var level = RecordText.ReadInt(RecordText.Member(m, r + "LEVEL." + n));
            var type = (MedalType)RecordText.ReadInt(RecordText.Member(m, K(SaveType.MEDAL) + MedalOwnType + "." + n));
            var first = RecordText.ReadInt(RecordText.Member(m, r + "FIRSTABILITY." + n));
            var second = RecordText.ReadInt(RecordText.Member(m, r + "SECONDABILITY." + n));
            if (index != _cMI.nIndex)
            {
                throw new RecordDamagedException("the record's own number disagrees with its name");
            }
            StoredState.BoundsOf<MedalInfo>(K(SaveType.MEDAL))?.Check(new MedalInfo { nIndex = index, nLevel = level, eMedalType = type, nFirstAbility = first, nSecondAbility = second });
            _cMI.nIndex = index;
            _cMI.nLevel = level;
            _cMI.eMedalType = type;
            _cMI.nFirstAbility = first;
            _cMI.nSecondAbility = second;
            _cMI.TM = TableManager.Instance?.GetMedal(index);
        }, "damaged medal record left out of play");
    }

    internal string SoldierName(int index) => K(SaveType.SOLDIER) + RecordText.Number(index);

    /// <summary>
    /// Whether the store holds a record under the member number. A component never created has made no record names
    /// and so reads nothing: a number rule asking it goes on as if none were stored.
    /// </summary>
    internal bool HoldsSoldier(int index) => dicKey.ContainsKey(SaveType.SOLDIER) && HasData(SoldierName(index));

    /// <summary>Whether the store holds a record under the medal number; none while the component has no record names.</summary>
    internal bool HoldsMedal(int index) => dicKey.ContainsKey(SaveType.MEDAL) && HasData(MedalName(index));

    internal string MedalName(int index) => K(SaveType.MEDAL) + RecordText.Number(index);

    private string SoldierText(SoldierInfo s)
    {
        var q = K(SaveType.SOLDIER) + "SOLDIERINFO";
        var n = "." + RecordText.Number(s.nIndex);
        var w = RecordText.BeginObject();
        w.WriteString(K(SaveType.SOLDIER) + SoldierOwnIndex + n, RecordText.Number(s.nIndex));
        w.WriteString(q + "TABLEINDEX" + n, RecordText.Number(s.nTableIndex));
        w.WriteString(q + "GRADE" + n, RecordText.Number((int)s.eGrade));
        w.WriteString(q + "LEVEL" + n, RecordText.Number(s.nLevel));
        w.WriteString(q + "EXP" + n, RecordText.Number(s.nExp));
        w.WriteString(q + "ATTACK" + n, RecordText.Number(s.nAttack));
        w.WriteString(q + "ABILITYTYPE" + n, RecordText.Number((int)s.eAbilityType));
        w.WriteString(q + "MISSIONINDEX" + n, RecordText.Number(s.cMissionInfo.nIndex));
        w.WriteString(q + "MISSIONTYPE" + n, RecordText.Number((int)s.cMissionInfo.eMissionType));
        return RecordText.EndObject(w);
    }

    private string MedalText(MedalInfo medal)
    {
        var r = K(SaveType.MEDAL) + "MEDALINFO";
        var n = "." + RecordText.Number(medal.nIndex);
        var w = RecordText.BeginObject();
        w.WriteString(K(SaveType.MEDAL) + MedalOwnIndex + n, RecordText.Number(medal.nIndex));
        w.WriteString(r + "LEVEL" + n, RecordText.Number(medal.nLevel));
        w.WriteString(K(SaveType.MEDAL) + MedalOwnType + n, RecordText.Number((int)medal.eMedalType));
        w.WriteString(r + "FIRSTABILITY" + n, RecordText.Number(medal.nFirstAbility));
        w.WriteString(r + "SECONDABILITY" + n, RecordText.Number(medal.nSecondAbility));
        return RecordText.EndObject(w);
    }
}
