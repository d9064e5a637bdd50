/*
 * Writes and reads back the records of book entries, milestones and PX items, one record for each
 * object. A save builds a JSON object whose member names carry the item's number or kind and hands
 * it to SaveInfo under the item's record name; the matching load rebuilds the same names to find
 * the values. The objects must already stand in the player state when a load runs, since it walks
 * those lists and adds nothing to them. Each load parses into locals, checks them and only then
 * assigns, so a record that fails part way leaves its object as it was.
 */
namespace Game;

// Collection-book, milestone and PX records: their items are fixed by the design tables, so the load only
// overwrites items that exist.
public partial class RecordManager
{
    // The members that repeat a book entry's number and book, a milestone's mission kind and a PX item's number.
    internal const string BookOwnIndex = "INDEX";
    internal const string BookOwnType = "LIBRARYTYPE";
    internal const string MilestoneOwnKind = "MIDDLECOMPLETEMISSIONTYPE";
    internal const string PXOwnIndex = "PXINFOINDEX";

    /// <summary>
    /// The book-wide save and load and the name and key listings all walk this order. Each type
    /// here needs a case in BookList, because those walks use its result without a null check.
    /// </summary>
    private static readonly LibraryType[] BookOrder = [LibraryType.ERRAND, LibraryType.WORK, LibraryType.TRAINING, LibraryType.PLAN, LibraryType.SOLDIER];

    /// <summary>Writes the entry at position <paramref name="_nIndex"/> of the type's list.</summary>
    public void Save_Library(LibraryType _eType, int _nIndex, bool _bWating)
    {
        var list = BookList(_eType);
        // A type without a list or a position outside it writes nothing and raises no error. For a
        // list of 5 entries, positions 0 to 4 are written and 5 is ignored.
        if (Gated(_bWating) || list is null || _nIndex < 0 || _nIndex >= list.Count)
        {
            return;
        }
        var entry = list[_nIndex];
        var name = LibraryName(_eType, _nIndex);
        // Members are named by the list word and the position, as in LIBRARYINFO + ERRANDINDEX +
        // RECEIVESTATE + ".3" for position 3, after the kind's prefix. Load_Library builds the
        // same pieces, so a change to one must be made in both.
        var b = K(SaveType.LIBRARY) + "LIBRARYINFO" + ListWord(_eType);
        var p = "." + RecordText.Number(_nIndex);
        var w = RecordText.BeginObject();
        // The entry's own number and type are stored beside its state so that the load can tell
        // whether the same entry still stands at this position.
        w.WriteString(b + BookOwnIndex + p, RecordText.Number(entry.nIndex));
        w.WriteString(b + BookOwnType + p, RecordText.Number((int)entry.eLibraryType));
        w.WriteString(b + "RECEIVESTATE" + p, RecordText.Number((int)entry.eReceiveState));
        SaveInfo(name, RecordText.EndObject(w));
    }

    public void Save_Library(bool _bWating)
    {
        foreach (var type in BookOrder)
        {
            var count = BookList(type)!.Count;
            for (var i = 0; i < count; i++)
            {
                Save_Library(type, i, _bWating);
            }
        }
    }

    public void Save_MiddleComplete(MissionType _eType, MiddleComplete _eMC, bool _bWating)
    {
        if (Gated(_bWating))
        {
            return;
        }
        var m = K(SaveType.MIDDLE_COMPLETE) + "MIDDLECOMPLETE";
        var t = RecordText.Number((int)_eType);
        var w = RecordText.BeginObject();
        // This member's name ends in a bare dot, with the kind as its value, while the two below
        // carry the kind's number after the dot. The load looks for exactly this form.
        w.WriteString(K(SaveType.MIDDLE_COMPLETE) + MilestoneOwnKind + ".", t);
        w.WriteString(m + "TABLEINDEX." + t, RecordText.Number(_eMC.nTableIndex));
        w.WriteString(m + "COMPLETENUMBER." + t, RecordText.Number(_eMC.nCompleteNumber));
        SaveInfo(MiddleCompleteName(_eType), RecordText.EndObject(w));
    }

    public void Save_MiddleComplete(bool _bWating)
    {
        foreach (var (type, mc) in Player.dicMiddleComplete)
        {
            Save_MiddleComplete(type, mc, _bWating);
        }
    }

    /// <summary>Writes one PX item; <paramref name="_bFirst"/> writes only when its record is absent.</summary>
    public void Save_PX(PXInfo _cPX, bool _bFirst, bool _bWating)
    {
        if (Gated(_bWating))
        {
            return;
        }
        var x = PXName(_cPX.nIndex);
        // With _bFirst set, a stored record wins over the item in memory, so seeding defaults does
        // not overwrite earlier progress.
        if (_bFirst && HasData(x))
        {
            return;
        }
        var n = "." + RecordText.Number(_cPX.nIndex);
        var w = RecordText.BeginObject();
        // Member names begin with the whole record name, so the number occurs twice: item 5 stores
        // its count under the PX prefix + "5PXINFOCOUNT.5".
        w.WriteString(x + PXOwnIndex + n, RecordText.Number(_cPX.nIndex));
        w.WriteString(x + "PXINFOOPEN" + n, RecordText.Bool(_cPX.bOpen));
        w.WriteString(x + "PXINFOCOUNT" + n, RecordText.Number(_cPX.nCount));
        w.WriteString(x + "PXINFOLIMIT" + n, RecordText.Number(_cPX.nLimit));
        w.WriteString(x + "PXINFOPAYTYPE" + n, RecordText.Number((int)_cPX.ePayType));
        w.WriteString(x + "PXINFOAD" + n, RecordText.Bool(_cPX.bAd));
        w.WriteString(x + "PXINFOBUFF" + n, RecordText.Bool(_cPX.bBuff));
        w.WriteString(x + "PXINFOBUFFTIME" + n, RecordText.Date(_cPX.tBuffStartTime));
        SaveInfo(x, RecordText.EndObject(w));
    }

    public void Save_PX(bool _bWating)
    {
        foreach (var item in Player.PXList)
        {
            Save_PX(item, false, _bWating);
        }
    }

    /// <summary>Reads every book entry built from the tables; records are matched to entries by position.</summary>
    public void Load_Library()
    {
        var before = s_readCount;
        foreach (var type in BookOrder)
        {
            var list = BookList(type)!;
            for (var i = 0; i < list.Count; i++)
            {
                Load_Library(type, i, list[i]);
            }
        }
        LogKind(before, "=============LOAD LIBRARY=============");
    }

    public void Load_Library(LibraryType _eType, int _nIndex, LibRewardInfo _cEntry)
    {
        var b = K(SaveType.LIBRARY) + "LIBRARYINFO" + ListWord(_eType);
        var p = "." + RecordText.Number(_nIndex);
        ReadObject(LibraryName(_eType, _nIndex), m =>
        {
            var index = RecordText.ReadInt(RecordText.Member(m, b + BookOwnIndex + p));
            var type = (LibraryType)RecordText.ReadInt(RecordText.Member(m, b + BookOwnType + p));
            var state = (ReceiveState)RecordText.ReadInt(RecordText.Member(m, b + "RECEIVESTATE" + p));
            // Records are found by position alone, so a table whose rows were inserted or
            // reordered would put one entry's state on another. The stored number and type must
            // both match the entry, or the record is refused before anything is assigned.
            if (index != _cEntry.nIndex || type != _cEntry.eLibraryType)
            {
                throw new RecordDamagedException("the entry's own number or kind disagrees with the table's entry at its place");
            }
            // The bounds are tested on a throwaway object, so a rejected value never reaches the
            // live entry. A kind without bounds skips the test.
            StoredState.BoundsOf<LibRewardInfo>(K(SaveType.LIBRARY))?.Check(new LibRewardInfo { nIndex = index, eLibraryType = type, eReceiveState = state });
            _cEntry.nIndex = index;
            _cEntry.eLibraryType = type;
            _cEntry.eReceiveState = state;
        });
    }

    public void Load_MiddleComplete()
    {
        var before = s_readCount;
        foreach (var (type, mc) in Player.dicMiddleComplete)
        {
            Load_MiddleComplete(type, mc);
        }
        LogKind(before, "=============LOAD MIDDLECOMPLETE=============");
    }

    /// <summary>Reads one milestone; a missing counter member reads as 0.</summary>
    public void Load_MiddleComplete(MissionType _eType, MiddleComplete _eMC)
    {
        var m = K(SaveType.MIDDLE_COMPLETE) + "MIDDLECOMPLETE";
        var t = RecordText.Number((int)_eType);
        ReadObject(MiddleCompleteName(_eType), d =>
        {
            // The kind is compared only when the member is present; a record without it is still
            // read.
            if (d.TryGetValue(K(SaveType.MIDDLE_COMPLETE) + MilestoneOwnKind + ".", out var kind) && RecordText.ReadInt(kind) != (int)_eType)
            {
                throw new RecordDamagedException("the milestone's own kind disagrees with its name");
            }
            // Defaulting to 0 means an absent member resets the milestone's value instead of
            // keeping the one in memory.
            var row = d.TryGetValue(m + "TABLEINDEX." + t, out var r) ? RecordText.ReadInt(r) : 0;
            var count = d.TryGetValue(m + "COMPLETENUMBER." + t, out var c) ? RecordText.ReadInt(c) : 0;
            StoredState.BoundsOf<MiddleComplete>(K(SaveType.MIDDLE_COMPLETE))?.Check(new MiddleComplete { nTableIndex = row, nCompleteNumber = count });
            _eMC.nTableIndex = row;
            _eMC.nCompleteNumber = count;
        });
    }

    public void Load_PX()
    {
        var before = s_readCount;
        foreach (var item in Player.PXList)
        {
            Load_PX(item);
        }
        LogKind(before, "=============LOAD PX=============");
    }

    /// <summary>
    /// Reads one PX item. Items 1 to 3 keep the pay type stored with them (the no-ads perk changes it in play);
    /// later items keep the pay type they were just built with from the current shop table.
    /// </summary>
    public void Load_PX(PXInfo _cPX)
    {
        var x = PXName(_cPX.nIndex);
        var n = "." + RecordText.Number(_cPX.nIndex);
        ReadObject(x, m =>
        {
            var index = RecordText.ReadInt(RecordText.Member(m, x + PXOwnIndex + n));
            var open = RecordText.ReadBool(RecordText.Member(m, x + "PXINFOOPEN" + n));
            var count = RecordText.ReadInt(RecordText.Member(m, x + "PXINFOCOUNT" + n));
            var limit = RecordText.ReadInt(RecordText.Member(m, x + "PXINFOLIMIT" + n));
            // Pay type and ad flag start from the item as built, and those values are assigned
            // back unchanged unless the branch below reads stored ones. Item 3 takes both from its
            // record; item 4 keeps both, whatever its record says.
            var pay = _cPX.ePayType;
            var ad = _cPX.bAd;
            if (index < 4)
            {
                pay = (PayType)RecordText.ReadInt(RecordText.Member(m, x + "PXINFOPAYTYPE" + n));
                ad = RecordText.ReadBool(RecordText.Member(m, x + "PXINFOAD" + n));
            }
            var buff = RecordText.ReadBool(RecordText.Member(m, x + "PXINFOBUFF" + n));
            var buffTime = RecordText.ReadDate(RecordText.Member(m, x + "PXINFOBUFFTIME" + n));
            // The branch above went by the stored number, which is confirmed only here; a mismatch
            // throws before any field of the item changes.
            if (index != _cPX.nIndex)
            {
                throw new RecordDamagedException("the item's own number disagrees with its name");
            }
            StoredState.BoundsOf<PXInfo>(K(SaveType.PX))?.Check(new PXInfo { nIndex = index, nCount = count, ePayType = pay });
            _cPX.nIndex = index;
            _cPX.bOpen = open;
            _cPX.nCount = count;
            _cPX.nLimit = limit;
            _cPX.ePayType = pay;
            _cPX.bAd = ad;
            _cPX.bBuff = buff;
            _cPX.tBuffStartTime = buffTime;
        });
    }

    /// <summary>
    /// The number is the place in the type's list, not the entry's nIndex. The enum member's name
    /// is part of the record name, so renaming a LibraryType member would leave its stored records
    /// unfound.
    /// </summary>
    internal string LibraryName(LibraryType type, int position) => string.Concat(K(SaveType.LIBRARY), type.ToString(), RecordText.Number(position));

    /// <summary>What <see cref="LibraryName"/> gives before the position.</summary>
    private string LibraryStart(LibraryType type) => K(SaveType.LIBRARY) + type.ToString();

    /// <summary>
    /// Uses the kind's numeric value, so renumbering MissionType would point milestones at other
    /// records.
    /// </summary>
    internal string MiddleCompleteName(MissionType type) => K(SaveType.MIDDLE_COMPLETE) + RecordText.Number((int)type);

    /// <summary>
    /// Also serves as the prefix of the members inside the record, so changing it alters both.
    /// </summary>
    internal string PXName(int index) => K(SaveType.PX) + RecordText.Number(index);

    /// <summary>
    /// Hands out the player's own list, not a copy, so entries changed through it are the live
    /// ones. A type outside the book gives null.
    /// </summary>
    private static List<LibRewardInfo>? BookList(LibraryType type)
    {
        var book = Player.cLibraryInfo;
        return type switch
        {
            LibraryType.ERRAND => book.ErrandIndexList,
            LibraryType.WORK => book.WorkIndexList,
            LibraryType.TRAINING => book.TrainningIndexList,
            LibraryType.PLAN => book.TacticIndexList,
            LibraryType.SOLDIER => book.SoldierIndexList,
            _ => null,
        };
    }

    /// <summary>
    /// These words are part of stored member names and differ from the enum's names, as TACTICINDEX
    /// does for PLAN. Their spelling, the double N of TRAINNINGINDEX included, must stay for
    /// existing records to be read.
    /// </summary>
    private static string ListWord(LibraryType type) => type switch
    {
        LibraryType.ERRAND => "ERRANDINDEX",
        LibraryType.WORK => "WORKINDEX",
        LibraryType.TRAINING => "TRAINNINGINDEX",
        LibraryType.PLAN => "TACTICINDEX",
        _ => "SOLDIERINDEX",
    };
}
