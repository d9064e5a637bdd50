namespace Game;

// Base items, feature unlocks and troop-grid cells: plain one-value records.
public partial class RecordManager
{
    /// <summary>Writes the base record of one category; outside 1 to 14 nothing. <paramref name="_bFirst"/> keeps a present TOMORROWTIME.</summary>
    public void Save_Base(SaveCategory _eCategory, bool _bFirst, bool _bWating)
    {
        if (Gated(_bWating) || _eCategory < SaveCategory.BGM || _eCategory > SaveCategory.NOADS)
        {
            return;
        }
        var name = BaseName(_eCategory);
        if (_eCategory == SaveCategory.TOMORROWTIME && StandsIn(name, _bWating))
        {
            return;
        }
        if (_eCategory == SaveCategory.TOMORROWTIME && _bFirst && HasData(name) && !_refreshInOlderForm)
        {
            ForgetOlderRefreshZone();
            return;
        }
        var p = Player;
        string text;
        switch (_eCategory)
        {
            case SaveCategory.BGM: text = RecordText.Bool(p.bBGM); break;
            case SaveCategory.SNEF: text = RecordText.Bool(p.bSNEF); break;
            case SaveCategory.ALERT: text = RecordText.Bool(p.bAlert); break;
            case SaveCategory.COIN: text = RecordText.Number(p.uCoin); break;
            case SaveCategory.STAR: text = RecordText.Number(p.nStar); break;
            case SaveCategory.HONOR: text = RecordText.Number(p.nHonor); break;
            case SaveCategory.FREEPASS: text = RecordText.Number(p.nFreePass); break;
            case SaveCategory.TIMECHECK: text = RecordText.Bool(p.bTimeCheck); break;
            case SaveCategory.TOMORROWTIME: text = PXRefresh.Text(p.tTomorrowTime); break;
            case SaveCategory.ADDSOLDIER: text = RecordText.Number(p.nMaxSoldier); break;
            case SaveCategory.GUILDGRADE: text = RecordText.Number(p.nGuildGrade); break;
            case SaveCategory.OPERATE_EQUIP:
                text = Utility.ConvertDictionaryToString(p.dicOperateEquip);
                HDL.Log("OPERATE_EQUIP", text);
                break;
            case SaveCategory.OPERATE:
                text = Utility.ConvertDictionaryToString(p.dicOperate);
                HDL.Log("OPERATE", text);
                break;
            default: text = RecordText.Bool(p.bNoAds); break;
        }
        SaveInfo(name, text);
        Renewed(name, _bWating);
        if (_eCategory == SaveCategory.TOMORROWTIME)
        {
            ForgetOlderRefreshZone();
        }
    }

    // The refresh moment was read in an older build's form, or as an older build's day: the start writes it in this
    // build's, once.
    private bool _refreshInOlderForm;

    /// <summary>
    /// Once the refresh moment is stored in this build's form, the zone an older build kept beside its moment names
    /// nothing: it goes.
    /// </summary>
    private void ForgetOlderRefreshZone()
    {
        _refreshInOlderForm = false;
        if (Engine.Prefs.HasKey(PXRefresh.OlderZoneKey))
        {
            Engine.Prefs.DeleteKey(PXRefresh.OlderZoneKey);
        }
    }

    /// <summary>
    /// Makes the refresh moment in play the stored one: the refresh has just been made, so even a moment that
    /// stood in for a stored one that could not be read is now the game's own.
    /// </summary>
    public void RenewRefresh()
    {
        _standsIn.Remove(BaseName(SaveCategory.TOMORROWTIME));
        Save_Base(SaveCategory.TOMORROWTIME, false, false);
    }

    /// <summary>
    /// Marks the base record of a switch the player has just set as the player's own, so the next write of the whole
    /// group stores it even over a stored value that could not be read.
    /// </summary>
    public void Renew(SaveCategory _eCategory) => _standsIn.Remove(BaseName(_eCategory));

    /// <summary>Writes all fourteen base records, but for those that stand in for a stored one that cannot be read.</summary>
    public void Save_Base(bool _bWating)
    {
        for (var c = SaveCategory.BGM; c <= SaveCategory.MAX; c++)
        {
            if (!StandsIn(BaseName(c), _bWating))
            {
                Save_Base(c, false, _bWating);
            }
        }
    }

    /// <summary>Whether a write of a whole group leaves the record as stored; a restore's own write never does.</summary>
    private bool StandsIn(string name, bool _bWating) => !_bWating && _standsIn.Contains(name);

    // A restore's write leaves the marks: should the restore fail, the store rolls back to the damaged records and
    // the state to their stand-ins; once it holds, a group write that leaves a record stores what it holds already.
    private void Renewed(string name, bool _bWating)
    {
        if (!_bWating)
        {
            _standsIn.Remove(name);
        }
    }

    /// <summary>Writes the five unlock records.</summary>
    public void Save_UnLock(bool _bWating = false)
    {
        if (Gated(_bWating))
        {
            return;
        }
        var p = Player;
        for (var t = UnLockType.WORK; t <= UnLockType.PX; t++)
        {
            var name = UnLockName(t);
            var open = p.dicUnLock.TryGetValue(t, out var o) && o;
            // A feature opens once and for good: an open one is the game's own value, a closed stand-in is not.
            if (open || !StandsIn(name, _bWating))
            {
                SaveInfo(name, RecordText.Bool(open));
                Renewed(name, _bWating);
            }
        }
    }

    /// <summary>Writes the record of one troop-grid cell.</summary>
    public void Save_Troops(int _nUpper, int _nLine, bool _bWating = false)
    {
        if (Gated(_bWating))
        {
            return;
        }
        var open = Player.dicTroops.TryGetValue(_nUpper, out var lines) && lines.TryGetValue(_nLine, out var o) && o;
        SaveInfo(TroopName(_nUpper, _nLine), RecordText.Bool(open));
    }

    /// <summary>Writes lines 1 to 3 of every upper tier of the troop grid.</summary>
    public void Save_Troops(bool _bWating)
    {
        if (Gated(_bWating))
        {
            return;
        }
        foreach (var upper in Player.dicTroops.Keys)
        {
            for (var line = 1; line <= 3; line++)
            {
                Save_Troops(upper, line, _bWating);
            }
        }
    }

    /// <summary>Copies every entry of <paramref name="_dic"/> into the owned operations-room items, leaving the others.</summary>
    public static void DicInit(Dictionary<int, bool> _dic)
    {
        var own = Player.dicOperate;
        foreach (var (key, value) in _dic)
        {
            own[key] = value;
        }
    }

    internal string BaseName(SaveCategory c) => K(SaveType.BASE) + c.ToString();

    internal string UnLockName(UnLockType t) => K(SaveType.UNLOCK) + ((int)t).ToString(System.Globalization.CultureInfo.InvariantCulture);

    internal string TroopName(int upper, int line)
        => string.Concat(K(SaveType.TROOPS), "TROOPS.", RecordText.Number(upper), ".", RecordText.Number(line));

    /// <summary>What <see cref="TroopName"/> gives before the line.</summary>
    private string TroopStart(int upper) => string.Concat(K(SaveType.TROOPS), "TROOPS.", RecordText.Number(upper), ".");

    internal void Load_Base()
    {
        var p = Player;
        _refreshInOlderForm = false;
        for (var c = SaveCategory.BGM; c <= SaveCategory.NOADS; c++)
        {
            var category = c;
            var result = Read(BaseName(c), text =>
            {
                switch (category)
                {
                    case SaveCategory.BGM: p.bBGM = RecordText.ReadBool(text); break;
                    case SaveCategory.SNEF: p.bSNEF = RecordText.ReadBool(text); break;
                    case SaveCategory.ALERT: p.bAlert = RecordText.ReadBool(text); break;
                    case SaveCategory.COIN: p.uCoin = ReadBase(category, text); break;
                    case SaveCategory.STAR: p.nStar = (int)ReadBase(category, text); break;
                    case SaveCategory.HONOR: p.nHonor = (int)ReadBase(category, text); break;
                    case SaveCategory.FREEPASS: p.nFreePass = (int)ReadBase(category, text); break;
                    case SaveCategory.TIMECHECK: p.bTimeCheck = RecordText.ReadBool(text); break;
                    case SaveCategory.TOMORROWTIME: p.tTomorrowTime = ReadRefreshTime(text, out _refreshInOlderForm); break;
                    case SaveCategory.ADDSOLDIER: p.nMaxSoldier = (int)ReadBase(category, text); break;
                    case SaveCategory.GUILDGRADE: p.nGuildGrade = (int)ReadBase(category, text); break;
                    case SaveCategory.OPERATE_EQUIP:
                        p.dicOperateEquip = Utility.ConvertIntToDictionary(text) ?? throw new RecordDamagedException("the map text cannot be read");
                        break;
                    case SaveCategory.OPERATE:
                        DicInit(Utility.ConvertBoolToDictionary(text) ?? throw new RecordDamagedException("the map text cannot be read"));
                        break;
                    default: p.bNoAds = RecordText.ReadBool(text); break;
                }
            }, "damaged record kept its default");
            MarkStandIn(BaseName(c), result);
            if (category == SaveCategory.TOMORROWTIME && result == ReadResult.Damaged)
            {
                // A moment that cannot be read stands in as made at the furthest moment this run found, so the
                // next day still has its refresh; what is stored stays for the refresh to replace.
                p.tTomorrowTime = PXRefresh.NextAfter(GameClock.Found);
            }
            else if (category == SaveCategory.TOMORROWTIME && result == ReadResult.Read && PXRefresh.OlderMorning(p.tTomorrowTime) is { } morning)
            {
                (p.tTomorrowTime, _refreshInOlderForm) = (morning, true);
            }
        }
        p.fBGMVolume = p.bBGM ? 1f : 0f;
        p.fSNEFVolume = p.bSNEF ? 1f : 0f;
        HDL.Log("=============LOAD BASE=============");
    }

    /// <summary>A base number within its bound: coins 64-bit, the other balances, the places and the grade 32-bit.</summary>
    private long ReadBase(SaveCategory category, string text) => ReadBounded(text, BaseName(category));

    /// <summary>
    /// Reads a record that is one number, held to the bounds of its kind's row, into the state; false when it is
    /// absent or damaged, which keeps what the state held and leaves one line.
    /// </summary>
    internal static bool ReadNumber(string name, Action<long> apply) => Read(name, text => apply(ReadBounded(text, name)));

    /// <summary>A plain number within the bounds of the kind named so.</summary>
    private static long ReadBounded(string text, string kind)
    {
        var n = RecordText.ReadLong(text);
        StoredState.BoundsOf<long>(kind)?.Check(n);
        return n;
    }

    /// <summary>
    /// The next refresh on the phone's clock, kept as stored whatever its distance: the PX refresh reads one later
    /// than any refresh made at the furthest moment the game has seen as made at that moment. An older build's
    /// instant goes onto the phone's clock (see <see cref="PXRefresh.FromOlderMoment"/>), and is marked for the
    /// start to store it in this build's form.
    /// </summary>
    private static DateTime ReadRefreshTime(string text, out bool older)
    {
        older = !PXRefresh.TryRead(text, out var clock);
        return older ? PXRefresh.FromOlderMoment(RecordText.ReadDate(text, StoredHorizons.RefreshHorizon)) : clock;
    }

    internal void Load_UnLock()
    {
        var p = Player;
        for (var t = UnLockType.WORK; t <= UnLockType.PX; t++)
        {
            var type = t;
            MarkStandIn(UnLockName(t), Read(UnLockName(t), text => p.dicUnLock[type] = RecordText.ReadBool(text), "damaged record kept its default"));
        }
        HDL.Log("=============LOAD UNLOCK=============");
    }

    private void MarkStandIn(string name, ReadResult result)
    {
        if (result == ReadResult.Damaged)
        {
            _standsIn.Add(name);
        }
        else
        {
            _standsIn.Remove(name);
        }
    }

    internal void Load_Troops()
    {
        var before = s_readCount;
        foreach (var (upper, lines) in Player.dicTroops)
        {
            for (var line = 1; line <= 3; line++)
            {
                var l = line;
                Read(TroopName(upper, line), text => lines[l] = RecordText.ReadBool(text));
            }
        }
        Player.NoteTroopsChanged();
        LogKind(before, "=============LOAD TROOPS=============");
    }
}
