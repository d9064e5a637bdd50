/*
 * Checks TableManager: loading at start-up, loading again, lookups and clearing its instance.
 * Tables come from the engine's content, where a text override replaces the file of the same name.
 * A fault during start-up is kept in LoadError, leaves the instance and lists empty and makes the
 * engine quit, whereas a later call to LoadAll throws it to the caller. Each test resets the
 * engine at both ends because content, console and instance are shared.
 */
using Platform;

namespace Game.Tests.Tables;

public sealed class TableManagerTests : IDisposable
{
    public TableManagerTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Tests read the tables as soon as this returns, without running a frame, so the load has to
    /// happen inside AddComponent. Overrides must therefore be set before this call.
    /// </summary>
    private static TableManager Create() => new GameObject("Tables").AddComponent<TableManager>();

    [Fact]
    public void Milestone_lists_exist_for_the_four_kinds_even_when_a_file_has_no_rows()
    {
        // A header without rows: the PLAN key must still exist with an empty list, so callers can
        // index by kind without checking first. WORK keeps the rows of its own file.
        Engine.Content.TextOverrides["Table/" + TC.MIDDLE_COMPLETE_TACTIC] = "id,script,complete_amount,reward_type,reward_amount,multi_per_member,rate";
        var tm = Create();
        Assert.Equal([MissionType.ERRAND, MissionType.WORK, MissionType.TRAINING, MissionType.PLAN], tm.cTableMC.Keys);
        Assert.Empty(tm.cTableMC[MissionType.PLAN]);
        Assert.NotEmpty(tm.cTableMC[MissionType.WORK]);
    }

    [Fact]
    public void A_broken_table_stops_start_up_with_one_error_and_nothing_loaded()
    {
        Engine.Content.TextOverrides["Table/" + TC.SHOP] = "id,type\n1,x";
        var tm = Create();

        Assert.Null(TableManager.Instance);
        Assert.NotNull(tm.LoadError);
        // The character table is read before the shop table, so its empty list shows that rows
        // already read are not kept when a later table fails.
        Assert.Empty(tm.cTableCharacterList);
        Assert.Empty(tm.cTableMC);
        Assert.True(Engine.IsQuitting);
        var errors = Engine.DevConsole.Recent.Where(l => l.Level == ConsoleLevel.Error).ToList();
        var error = Assert.Single(errors);
        Assert.Contains("KXLOG ERROR - Design table Table/table_shop, line 2, column \"type\"", error.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_table_files_stop_start_up_at_the_first_table()
    {
        // The content folder does not exist, so each table would be missing; the fault must name
        // the character table, the first one read, and loading stops there.
        Engine.Reset(new EngineOptions { Content = new Content(Path.Combine(AppContext.BaseDirectory, "no-such-content")) });
        var tm = Create();

        Assert.Null(TableManager.Instance);
        Assert.Equal("Table/" + TC.CHARACTER, tm.LoadError!.sFile);
        Assert.True(Engine.DevConsole.Contains("Design table Table/table_character: the table file is missing", ConsoleLevel.Error));
    }

    [Fact]
    public void A_table_file_that_cannot_be_read_stops_start_up_like_a_broken_one()
    {
        // A content folder whose shop table is a file that every read fails on with an I/O error.
        var root = Path.Combine(Path.GetTempPath(), "unreadable-tables-" + Guid.NewGuid().ToString("N"));
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Table");
        Directory.CreateDirectory(Path.Combine(root, "Table"));
        try
        {
            // The other tables are copied unchanged, so the shop table alone can cause the fault.
            foreach (var file in Directory.EnumerateFiles(shipped))
            {
                File.Copy(file, Path.Combine(root, "Table", Path.GetFileName(file)));
            }
            // The copied file has to go first, because a symbolic link cannot be created over an
            // existing file.
            File.Delete(Path.Combine(root, "Table", TC.SHOP + ".csv"));
            // On Linux this file can be opened, but reading it from offset 0 fails with an I/O
            // error. That separates "cannot be read" from "missing"; the test depends on the Linux
            // proc file system.
            File.CreateSymbolicLink(Path.Combine(root, "Table", TC.SHOP + ".csv"), "/proc/self/mem");
            Engine.Reset(new EngineOptions { Content = new Content(root) });

            var tm = Create();

            Assert.Null(TableManager.Instance);
            Assert.Equal("Table/" + TC.SHOP, tm.LoadError!.sFile);
            Assert.Empty(tm.cTableCharacterList);
            Assert.Empty(tm.cTableMC);
            Assert.True(Engine.IsQuitting);
            Assert.Equal(1, Engine.ExitCode);
            Assert.True(Engine.DevConsole.Contains("Design table Table/table_shop: the table file cannot be read", ConsoleLevel.Error));
        }
        finally
        {
            // Deleting the folder removes the link itself and does not follow it to its target.
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Loading_again_replaces_the_rows_instead_of_adding_to_them()
    {
        var tm = Create();
        var count = tm.cTableWorkList.Count;
        tm.LoadAll();
        Assert.Equal(count, tm.cTableWorkList.Count);
    }

    [Fact]
    public void A_table_changed_after_a_load_is_read_again_and_a_broken_one_is_still_found_with_its_line_and_column()
    {
        var tm = Create();
        var errands = tm.cTableErrandList.Count;

        // One row replaces the whole errand table, so a single entry with nTime 30 shows that
        // LoadAll read the new text and dropped the earlier rows.
        Engine.Content.TextOverrides["Table/" + TC.ERRAND] = "id,name,time,coin_reward,slot\n1,연병장 청소,30,10,1";
        tm.LoadAll();
        Assert.Equal(30, Assert.Single(tm.cTableErrandList).nTime);

        Engine.Content.TextOverrides["Table/" + TC.ERRAND] = "id,name,time,coin_reward,slot\n1,연병장 청소,abc,10,1";
        // The second pass shows that a failed load is not remembered as done: the same text is
        // parsed and reported again.
        for (var load = 0; load < 2; load++)
        {
            var error = Assert.Throws<TableLoadException>(tm.LoadAll);
            Assert.Contains("Table/table_errand, line 2, column \"time\"", error.Message, StringComparison.Ordinal);
        }

        // Without the override the file's own rows return, so the failures above left nothing
        // behind that blocks a later load.
        Engine.Content.TextOverrides.Remove("Table/" + TC.ERRAND);
        tm.LoadAll();
        Assert.Equal(errands, tm.cTableErrandList.Count);
    }

    [Fact]
    public void A_new_run_reads_the_tables_afresh_whatever_the_last_run_did_to_its_rows()
    {
        var errand = Create().cTableErrandList[0];
        var time = errand.nTime;
        // Changes a loaded row in place; the next run would see time + 1 if row objects outlived
        // the reset.
        errand.nTime = time + 1;

        Engine.Reset();

        Assert.Equal(time, Create().cTableErrandList[0].nTime);
    }

    [Fact]
    public void Lookups_take_the_first_match_and_give_none_for_a_missing_key()
    {
        var tm = Create();
        // The arguments are upper then line; swapping them would look for another field.
        Assert.Same(tm.cTableFieldList.First(f => f.nUpper == 2 && f.nLine == 3), tm.GetField(2, 3));
        Assert.Same(tm.cTableErrandList[4], tm.GetErrand(4));
        // Valid positions end at Count - 1, so Count is the smallest argument past the end, and it
        // gives null instead of throwing.
        Assert.Null(tm.GetErrand(tm.cTableErrandList.Count));
        Assert.Null(tm.GetCharacter(-1));
        Assert.Same(tm.cTablePriceResetList.First(r => r.nId == 2), tm.GetPriceReset(MissionType.TRAINING));
        Assert.Same(tm.cTableExpGradeList3[0], tm.GetExpGrade(SoldierGrade.OFFICER, 1));
        // The id exists in the work table, but the lookup is for errands, so the mission type must
        // take part in the match.
        Assert.Null(tm.GetMission(MissionType.ERRAND, tm.cTableWorkList[0].nId));
    }

    [Fact]
    public void The_manager_instance_is_cleared_when_it_is_destroyed()
    {
        var tm = Create();
        Engine.DestroyImmediate(tm.GameObject);
        Assert.Null(TableManager.Instance);
    }
}
