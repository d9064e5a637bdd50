/*
 * Stores and reloads the player's statistics, touch count, pets and mini-game state, each under a
 * storage name built from K. A save turns the fields of Player into text through RecordText and
 * hands it to SaveInfo, unless Gated stops it first. A load rebuilds the same names, reads through
 * ReadNumber or ReadObject, and writes the values into the existing Player objects. Save and load
 * therefore have to agree on every member name, number and value format. Pet and mini-game records
 * load as a whole, while statistics load counter by counter.
 */
namespace Game;

// Statistics, touch, pet and mini-game records.
public partial class RecordManager
{
    /// <summary>The member of a pet's record that repeats its kind.</summary>
    internal const string PetOwnKind = "PETINFOUITYPE";

    /// <summary>TOUCH writes the touch record; any other category the statistics record.</summary>
    public void Save_Stats(SaveCategory _eCategory, bool _bWating)
    {
        if (Gated(_bWating))
        {
            return;
        }
        var stats = Player.cStatsInfo;
        // The touch count is a bare number in a record of its own, so saving it leaves the sixteen
        // counters' record alone.
        if (_eCategory == SaveCategory.TOUCH)
        {
            SaveInfo(TouchName, RecordText.Number(stats.nTabCount));
            return;
        }
        // Each member is named by the record's name, STATSINFO and a number, and ReadStatsMembers
        // looks it up by that number. Renumbering a counter here alone would load it into another
        // field or leave it unread; a new counter needs the next free number in both places.
        var s = StatsName + "STATSINFO";
        var w = RecordText.BeginObject();
        w.WriteString(s + "0", RecordText.Number(stats.nTotalPlayTime));
        w.WriteString(s + "1", RecordText.Number(stats.nBestAttack));
        w.WriteString(s + "2", RecordText.Number(stats.nBestCoinReward));
        w.WriteString(s + "3", RecordText.Number(stats.nTotalMedal));
        w.WriteString(s + "4", RecordText.Number(stats.nTotalStrength));
        w.WriteString(s + "5", RecordText.Number(stats.nTotalSoldier));
        w.WriteString(s + "6", RecordText.Number(stats.nTotalNoncom));
        w.WriteString(s + "7", RecordText.Number(stats.nTotalOfficer));
        w.WriteString(s + "8", RecordText.Number(stats.nTotalGeneral));
        w.WriteString(s + "9", RecordText.Number(stats.nPromotionNoncomCount));
        w.WriteString(s + "10", RecordText.Number(stats.nPromotionOfficerCount));
        w.WriteString(s + "11", RecordText.Number(stats.nPromotionGeneralCount));
        w.WriteString(s + "12", RecordText.Number(stats.nErrandCount));
        w.WriteString(s + "13", RecordText.Number(stats.nWorkCount));
        w.WriteString(s + "14", RecordText.Number(stats.nTrainningCount));
        w.WriteString(s + "15", RecordText.Number(stats.nTacticCount));
        SaveInfo(StatsName, RecordText.EndObject(w));
    }

    /// <summary>
    /// The pet's kind enters both the record's name and every member's name. For a kind numbered 3
    /// the record is K(SaveType.PET) followed by 3, and its bonus member is that name followed by
    /// PETINFOBONUS.3.
    /// </summary>
    public void Save_Pet(PetInfo _cPet, bool _bWating = false)
    {
        if (Gated(_bWating))
        {
            return;
        }
        var p = PetName(_cPet.eType);
        var t = "." + RecordText.Number((int)_cPet.eType);
        var w = RecordText.BeginObject();
        // The kind is also stored as a value, which Load_Pet compares with the pet it is filling.
        w.WriteString(p + PetOwnKind + t, RecordText.Number((int)_cPet.eType));
        w.WriteString(p + "PETINFOPETTIME" + t, RecordText.Date(_cPet.dTime));
        w.WriteString(p + "PETINFOBONUS" + t, RecordText.Bool(_cPet.bBonus));
        SaveInfo(p, RecordText.EndObject(w));
    }

    /// <summary>
    /// Every pet goes through the gate and is saved as a separate record, so this is not one
    /// combined write.
    /// </summary>
    public void Save_Pet(bool _bWating)
    {
        foreach (var pet in Player.PetList)
        {
            Save_Pet(pet, _bWating);
        }
    }

    public void Save_MiniGame(bool _bWating = false)
    {
        if (Gated(_bWating))
        {
            return;
        }
        var game = Player.cMiniGameInfo;
        var g = K(SaveType.MINI_GAME) + "MINIGAME";
        var w = RecordText.BeginObject();
        w.WriteString(g + "ACTIVE", RecordText.Bool(game.bActive));
        w.WriteString(g + "TIME", RecordText.Date(game.dTime));
        SaveInfo(K(SaveType.MINI_GAME), RecordText.EndObject(w));
    }

    /// <summary>
    /// TOUCH reads the touch record; any other category the statistics record, member by member, so one damaged
    /// counter keeps its value and the others still load.
    /// </summary>
    public void Load_Stats(SaveCategory _eCategory)
    {
        var stats = Player.cStatsInfo;
        if (_eCategory == SaveCategory.TOUCH)
        {
            if (ReadNumber(TouchName, n => stats.nTabCount = n))
            {
                HDL.Log("=============LOAD STATS=============");
            }
            return;
        }
        // ReadStatsMembers handles unreadable counters itself, so one bad counter does not surface
        // here as an exception that would end the read.
        if (ReadObject(StatsName, m => ReadStatsMembers(m, stats)))
        {
            HDL.Log("=============LOAD STATS=============");
        }
    }

    public void Load_Pet()
    {
        foreach (var pet in Player.PetList)
        {
            Load_Pet(pet);
        }
    }

    public void Load_Pet(PetInfo _cPet)
    {
        var p = PetName(_cPet.eType);
        var t = "." + RecordText.Number((int)_cPet.eType);
        if (ReadObject(p, m =>
        {
            // All three members are read into locals before the pet is touched. A missing or
            // damaged one that throws thus leaves the pet as it was, never half loaded.
            var type = (UIType)RecordText.ReadInt(RecordText.Member(m, p + PetOwnKind + t));
            // A record stored under kind 3 whose own member says 4 is refused as damaged, rather
            // than giving one pet another's time and bonus.
            if (type != _cPet.eType)
            {
                throw new RecordDamagedException("the pet's own kind disagrees with its name");
            }
            // A time ahead of the clock (the clock was set back) is no damage: the first frame starts the wait again.
            var time = RecordText.ReadDate(RecordText.Member(m, p + "PETINFOPETTIME" + t), StoredHorizons.PetHorizon);
            var bonus = RecordText.ReadBool(RecordText.Member(m, p + "PETINFOBONUS" + t));
            _cPet.eType = type;
            _cPet.dTime = time;
            _cPet.bBonus = bonus;
        }))
        {
            HDL.Log("=============LOAD PET=============");
        }
    }

    public void Load_MiniGame()
    {
        var game = Player.cMiniGameInfo;
        var g = K(SaveType.MINI_GAME) + "MINIGAME";
        if (ReadObject(K(SaveType.MINI_GAME), m =>
        {
            // Both values are read before either is assigned, so a failure on the time cannot
            // leave a new active flag beside the old time.
            var active = RecordText.ReadBool(RecordText.Member(m, g + "ACTIVE"));
            var time = RecordText.ReadDate(RecordText.Member(m, g + "TIME"), StoredHorizons.MiniGameHorizon);
            game.bActive = active;
            game.dTime = time;
        }))
        {
            HDL.Log("=============LOAD MiniGame=============");
        }
    }

    internal string StatsName => K(SaveType.STATS);

    /// <summary>
    /// The suffix keeps the touch record apart from the statistics record, which uses the bare
    /// name.
    /// </summary>
    internal string TouchName => K(SaveType.STATS) + "TOUCH";

    internal string PetName(UIType type) => K(SaveType.PET) + RecordText.Number((int)type);

    /// <summary>
    /// Fills the counters from the parsed members, each keeping its present value when its text is
    /// missing or unreadable. Since Save_Stats writes all sixteen, the next statistics save that
    /// passes the gate replaces a damaged member with that kept value.
    /// </summary>
    private void ReadStatsMembers(Dictionary<string, string> m, StatsInfo stats)
    {
        var s = StatsName + "STATSINFO";
        var damaged = new List<string>();
        // Only numbers 0 and 12 are 64-bit counters; the rest use the 32-bit reader, so each
        // parser matches its field's type.
        ulong U64(int i, ulong current) => Counter(m, s + RecordText.Number(i), current, RecordText.ReadULong, damaged);
        uint U32(int i, uint current) => Counter(m, s + RecordText.Number(i), current, RecordText.ReadUInt, damaged);
        stats.nTotalPlayTime = U64(0, stats.nTotalPlayTime);
        stats.nBestAttack = U32(1, stats.nBestAttack);
        stats.nBestCoinReward = U32(2, stats.nBestCoinReward);
        stats.nTotalMedal = U32(3, stats.nTotalMedal);
        stats.nTotalStrength = U32(4, stats.nTotalStrength);
        stats.nTotalSoldier = U32(5, stats.nTotalSoldier);
        stats.nTotalNoncom = U32(6, stats.nTotalNoncom);
        stats.nTotalOfficer = U32(7, stats.nTotalOfficer);
        stats.nTotalGeneral = U32(8, stats.nTotalGeneral);
        stats.nPromotionNoncomCount = U32(9, stats.nPromotionNoncomCount);
        stats.nPromotionOfficerCount = U32(10, stats.nPromotionOfficerCount);
        stats.nPromotionGeneralCount = U32(11, stats.nPromotionGeneralCount);
        stats.nErrandCount = U64(12, stats.nErrandCount);
        stats.nWorkCount = U32(13, stats.nWorkCount);
        stats.nTrainningCount = U32(14, stats.nTrainningCount);
        stats.nTacticCount = U32(15, stats.nTacticCount);
        // Damaged names are gathered and logged once, after all the counters have been tried.
        if (damaged.Count > 0)
        {
            HDL.LogError("damaged record kept its default", StatsName, "unreadable members: " + string.Join(", ", damaged));
        }
    }

    /// <summary>
    /// Returns the parsed member, or current after noting the name in damaged. If member 5 is
    /// absent, nTotalSoldier is assigned the value it already had and reading goes on with 6. Only
    /// RecordDamagedException is absorbed; any other exception passes to the caller.
    /// </summary>
    private static T Counter<T>(Dictionary<string, string> m, string name, T current, Func<string, T> parse, List<string> damaged)
    {
        if (!m.TryGetValue(name, out var text))
        {
            damaged.Add(name);
            return current;
        }
        try
        {
            return parse(text);
        }
        catch (RecordDamagedException)
        {
            damaged.Add(name);
            return current;
        }
    }
}
