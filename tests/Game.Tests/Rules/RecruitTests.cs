/*
 * Covers Player.AddSoldier from character id to finished member: its number, grade, attack,
 * abilities, statistics, book entry and the records written. The constructor replaces the shipped
 * character and experience tables with small ones and rebuilds the book to match, so expected
 * values can be read off this class. Later tests set the download gate, under which the member
 * still joins the list but nothing reaches the store.
 */
using Game;

namespace Game.Tests.Rules;

public sealed class RecruitTests : RulesFixture
{
    public RecruitTests()
    {
        StartGame();
        // Grades 1 to 4 have a rule, while 0, 5 and 9 lie just below, just above and well outside
        // it. The nAbility values are single bits, so a member's own ability can be found again
        // among the extra ones.
        Tables.cTableCharacterList =
        [
            new Table_Character { nId = 1, nGrade = 1, nAbility = 1 },
            new Table_Character { nId = 21, nGrade = 2, nAbility = 2 },
            new Table_Character { nId = 31, nGrade = 3, nAbility = 4 },
            new Table_Character { nId = 41, nGrade = 4, nAbility = 8 },
            new Table_Character { nId = 90, nGrade = 0, nAbility = 1 },
            new Table_Character { nId = 95, nGrade = 5, nAbility = 2 },
            new Table_Character { nId = 99, nGrade = 9, nAbility = 8 },
        ];
        // Each grade has its own powers, and the first of each list (15, 40, 70, 120) is the
        // attack expected at level 1. Sharing a value between lists would hide a mix-up of grades.
        Tables.cTableExpGradeList1 = ExpList([10, 20], [15, 20]);
        Tables.cTableExpGradeList2 = ExpList([10, 20], [40, 50]);
        Tables.cTableExpGradeList3 = ExpList([10, 20], [70, 80]);
        Tables.cTableExpGradeList4 = ExpList([10, 20], [120, 130]);
        // The book must follow the character table position by position, because entry records are
        // named by nArrayIndex: character 1 is entry 0 and character 21 is entry 1.
        Player.cLibraryInfo.SoldierIndexList.Clear();
        for (var i = 0; i < Tables.cTableCharacterList.Count; i++)
        {
            Player.cLibraryInfo.SoldierIndexList.Add(new LibRewardInfo
            {
                nArrayIndex = i,
                nIndex = Tables.cTableCharacterList[i].nId,
                eLibraryType = LibraryType.SOLDIER,
            });
        }
    }

    /// <summary>
    /// Puts members straight into the list, bypassing AddSoldier, so no draw, statistic or write
    /// happens before the call under test.
    /// </summary>
    private void Members(params int[] numbers)
    {
        foreach (var n in numbers)
        {
            Player.SoldierList.Add(new SoldierInfo { nIndex = n, nTableIndex = 1, eGrade = SoldierGrade.SOLDIER, nLevel = 1 });
        }
    }

    private LibRewardInfo Entry(int character) => Player.cLibraryInfo.Find(LibraryType.SOLDIER, character)!;

    [Fact]
    public void A_recruit_takes_the_highest_number_plus_one_and_after_a_retirement_the_retired_members_number_again()
    {
        // The highest number, 7, is neither last nor equal to the count, so a rule based on either
        // would not give 8. Once member 8 is gone from the list and the records, 7 is the highest
        // again and 8 is given out a second time.
        Members(1, 7, 3, 2);
        var newest = Player.AddSoldier(1)!;
        Assert.Equal(8, newest.nIndex);
        Player.SoldierList.Remove(newest);
        RecordManager.Instance!.Remove_Soldier(newest);
        Assert.Equal(8, Player.AddSoldier(1)!.nIndex);
    }

    [Fact]
    public void A_recruit_into_an_empty_guild_takes_number_1()
        => Assert.Equal(1, Player.AddSoldier(1)!.nIndex);

    /// <summary>
    /// An officer gets one ability beyond the character's own and a general two, each using one
    /// queued draw. The general's draws 10 and 9 therefore end in three abilities.
    /// </summary>
    [Theory]
    [InlineData(1, SoldierGrade.SOLDIER, 15, 1, new int[0])]
    [InlineData(21, SoldierGrade.NONCOM, 40, 1, new int[0])]
    [InlineData(31, SoldierGrade.OFFICER, 70, 2, new[] { 10 })]
    [InlineData(41, SoldierGrade.GENERAL, 120, 3, new[] { 10, 9 })]
    public void The_grade_rule_sets_level_1_attack_and_extra_abilities(int character, SoldierGrade grade, int attack, int abilities, int[] draws)
    {
        Random.QueueInts(draws);
        var m = Player.AddSoldier(character)!;
        Assert.Equal((grade, 1, 0, attack), (m.eGrade, m.nLevel, m.nExp, m.nAttack));
        Assert.Equal(abilities, Util.GetAbilityTypeList(m.eAbilityType).Count);
        Assert.True(Util.AbilityTypeCompare(m.eAbilityType, (AbilityType)Tables.GetCharacter(character)!.nAbility));
        Assert.Equal(MissionType.NONE, m.cMissionInfo.eMissionType);
        Assert.Equal(1u, Player.cStatsInfo.nTotalStrength);
    }

    /// <summary>
    /// The grade is still copied from the table as a bare number, even when SoldierGrade has no
    /// rule for it. No draws are queued because no ability is rolled.
    /// </summary>
    [Theory]
    [InlineData(90)]
    [InlineData(95)]
    [InlineData(99)]
    public void A_grade_outside_the_rule_gets_no_attack_no_abilities_and_no_statistic(int character)
    {
        var m = Player.AddSoldier(character)!;
        Assert.Equal((SoldierGrade)Tables.GetCharacter(character)!.nGrade, m.eGrade);
        Assert.Equal((0, AbilityType.NONE), (m.nAttack, m.eAbilityType));
        Assert.Equal(0u, Player.cStatsInfo.nTotalStrength);
    }

    [Fact]
    public void The_member_is_listed_saved_after_the_statistics_and_its_book_entry_written()
    {
        var m = Player.AddSoldier(21)!;
        Assert.Same(m, Player.SoldierList[^1]);
        Assert.Equal(m.nIndex, Player.SoldierIndexList[^1]);
        Assert.Equal(ReceiveState.RECEPTIABLE, Entry(21).eReceiveState);

        // IndexOf finds the first write of each key and gives -1 for a missing one. Since stats
        // must be at least 0 and the others strictly later, the one assertion also proves that all
        // three were written.
        var stats = Prefs.Written.IndexOf(RecordManager.StorageKey("SaveLoaderSTATS"));
        var member = Prefs.Written.IndexOf(RecordManager.StorageKey(Records.SoldierName(m.nIndex)));
        var entry = Prefs.Written.IndexOf(RecordManager.StorageKey(Records.LibraryName(LibraryType.SOLDIER, 1)));
        Assert.True(stats >= 0 && stats < member && member < entry);
    }

    [Fact]
    public void A_recruit_raises_the_huds_new_member_badge()
    {
        var screens = Managers.AddComponent<UIManager>();
        screens.MainUI = new Platform.GameObject("MainUI").AddComponent<UIMain>();
        Player.AddSoldier(1);
        Assert.True(screens.MainUI.bManageNew);
    }

    /// <summary>
    /// A new entry moves to RECEPTIABLE, but one already at RECEIVE must not fall back, or its
    /// reward could be claimed again. The entry record is written in both cases.
    /// </summary>
    [Fact]
    public void A_later_recruit_of_the_character_keeps_a_received_entry_but_writes_it()
    {
        Entry(1).eReceiveState = ReceiveState.RECEIVE;
        Player.AddSoldier(1);
        Assert.Equal(ReceiveState.RECEIVE, Entry(1).eReceiveState);
        Assert.Contains(RecordManager.StorageKey(Records.LibraryName(LibraryType.SOLDIER, 0)), Prefs.Written);
    }

    /// <summary>
    /// AddSoldier does not look at nMaxSoldier, so with 110 places filled the 111th member still
    /// joins. A caller that must keep the limit has to test it first.
    /// </summary>
    [Fact]
    public void The_member_places_are_not_tested()
    {
        Player.nMaxSoldier = 110;
        Members([.. Enumerable.Range(1, 110)]);
        Assert.NotNull(Player.AddSoldier(1));
        Assert.Equal(111, Player.SoldierList.Count);
    }

    /// <summary>
    /// The empty list of writes also relies on StartGame storing nothing itself.
    /// </summary>
    [Fact]
    public void During_a_cloud_restore_the_member_joins_in_memory_only()
    {
        Records.bDownload = true;
        var m = Player.AddSoldier(31);
        Assert.NotNull(m);
        Assert.Contains(m, Player.SoldierList);
        Assert.Empty(Prefs.Written);
    }

    // A record component on an object never made active exists but was never created: it has made no record names.
    // The number rules read no store through it, so under its download gate the recruit still joins in memory.
    [Fact]
    public void Under_the_download_gate_of_a_record_component_never_created_the_member_joins_in_memory_numbered()
    {
        Members(1, 2);
        var idle = new Platform.GameObject("Records");
        idle.SetActive(false);
        var records = idle.AddComponent<RecordManager>();
        records.bDownload = true;
        // From here AddSoldier and the Records property reach the idle component instead of the
        // one StartGame added, so its gate is the one that counts.
        RecordManager.Instance = records;

        var m = Player.AddSoldier(31);

        Assert.Equal(3, m?.nIndex);
        Assert.Contains(m, Player.SoldierList);
        // Slot numbering has to work without record names as well, and starts at 1.
        Assert.Equal(1, Player.NextSlotNumber(MissionType.WORK));
        Assert.Empty(Prefs.Written);
    }

    [Fact]
    public void An_unknown_character_adds_nobody()
    {
        Assert.Null(Player.AddSoldier(12345));
        Assert.Empty(Player.SoldierList);
    }
}
