using System.Globalization;
using System.Text.Json;
using Game;
using Microsoft.Data.Sqlite;
using Platform;

namespace Host.Tests;

/// <summary>
/// The real host on a store with damaged or impossible records: it starts, plays and quits with exit code 0, and
/// the damage costs nothing but the damaged record. A store that cannot take a frame's writes stops it in order.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    private readonly HostRun _run = HostRun.Create();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void An_undecipherable_member_index_is_rebuilt_from_the_member_records_and_no_member_is_lost()
    {
        Write(store =>
        {
            for (var n = 1; n <= 5; n++)
            {
                RecordManager.SaveInfo("SaveLoaderSOLDIER" + N(n), Member(n, level: n == 1 ? 3 : 1, exp: n == 1 ? 40 : 0));
            }
            store.SetString(RecordManager.StorageKey(SC.SAVE_SOLDIER_INDEX), "%% not a record %%");
        });
        var before = Read();

        var (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.Contains("End Init", output, StringComparison.Ordinal);
        Assert.Single(output.Split('\n'), l => l.Contains(SC.SAVE_SOLDIER_INDEX, StringComparison.Ordinal));
        var after = Read();
        Assert.Equal("5_1|2|3|4|5|", after[SC.SAVE_SOLDIER_INDEX]);
        for (var n = 1; n <= 5; n++)
        {
            // The start works out the attack again; everything else of every member stays as stored.
            Assert.Equal(WithoutAttack(before["SaveLoaderSOLDIER" + N(n)]), WithoutAttack(after["SaveLoaderSOLDIER" + N(n)]));
        }
    }

    // An index deleted or emptied is the game tests' (every index, each way); these two only the durable store can hold.
    [Theory]
    [InlineData("NULL")]
    [InlineData("of kind 2")]
    public void A_member_index_that_cannot_be_read_is_rebuilt_and_no_starting_member_takes_a_stored_members_place(string form)
    {
        Write(_ =>
        {
            for (var n = 1; n <= 5; n++)
            {
                RecordManager.SaveInfo("SaveLoaderSOLDIER" + N(n), Member(n, level: n == 1 ? 3 : 1, exp: n == 1 ? 40 : 0));
            }
            RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, "5_1|2|3|4|5|");
        });
        var index = RecordManager.StorageKey(SC.SAVE_SOLDIER_INDEX);
        Sql(form switch
        {
            "NULL" => "UPDATE prefs SET s = NULL WHERE k = $k;",
            _ => "UPDATE prefs SET kind = 2 WHERE k = $k;",
        }, index);
        var before = Read();

        var (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.Contains("End Init", output, StringComparison.Ordinal);
        Assert.Single(output.Split('\n'), l => l.Contains(SC.SAVE_SOLDIER_INDEX, StringComparison.Ordinal) && l.Contains("rebuilt", StringComparison.Ordinal));
        var after = Read();
        Assert.Equal("5_1|2|3|4|5|", after[SC.SAVE_SOLDIER_INDEX]);
        for (var n = 1; n <= 5; n++)
        {
            Assert.Equal(WithoutAttack(before["SaveLoaderSOLDIER" + N(n)]), WithoutAttack(after["SaveLoaderSOLDIER" + N(n)]));
        }
        Assert.Contains("LEVEL.1\":\"3", after["SaveLoaderSOLDIER1"], StringComparison.Ordinal);
        // Every other row the store held keeps its bytes; the start works out the attack of members 1 to 3 again.
        var rewritten = new[] { SC.SAVE_SOLDIER_INDEX, "SaveLoaderSOLDIER1", "SaveLoaderSOLDIER2", "SaveLoaderSOLDIER3" }.Select(RecordManager.StorageKey).ToHashSet();
        var kept = after["records"].Split(',').ToHashSet();
        Assert.All(before["records"].Split(',').Where(r => !rewritten.Contains(r[..32])), r => Assert.Contains(r, kept));
    }

    private void Sql(string command, string key)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _run.StorePath, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = command;
        cmd.Parameters.AddWithValue("$k", key);
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }

    private static string WithoutAttack(string record)
        => string.Join(",", JsonSerializer.Deserialize<Dictionary<string, string>>(record)!.Where(m => !m.Key.Contains("ATTACK", StringComparison.Ordinal)));

    [Fact]
    public void A_member_record_numbered_otherwise_than_its_name_is_left_out_and_keeps_its_place()
    {
        Write(_ =>
        {
            for (var n = 1; n <= 5; n++)
            {
                RecordManager.SaveInfo("SaveLoaderSOLDIER" + N(n), Member(n, ownNumber: n == 4 ? 5 : n));
            }
            RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, "5_1|2|3|4|5|");
        });
        var before = Read();

        var (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.Single(output.Split('\n'), l => l.Contains("SaveLoaderSOLDIER4", StringComparison.Ordinal));
        var after = Read();
        Assert.Equal("5_1|2|3|5|4|", after[SC.SAVE_SOLDIER_INDEX]);
        Assert.Equal(before["SaveLoaderSOLDIER4"], after["SaveLoaderSOLDIER4"]);
    }

    [Fact]
    public void A_slot_record_with_an_impossible_crew_count_costs_only_that_slot_and_the_statistics_stay()
    {
        Write(_ =>
        {
            RecordManager.SaveInfo(SC.SAVE_SLOT_INDEX + "WORK", "2_1|2|");
            RecordManager.SaveInfo("SaveLoaderSLOTWORK.2", JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["SaveLoaderSLOTWORK.2INDEX"] = "2",
                ["SaveLoaderSLOTWORK.2SOLDIERCOUNT"] = "2147483647",
            }));
            RecordManager.SaveInfo("SaveLoaderSTATS", JsonSerializer.Serialize(
                Enumerable.Range(0, 16).ToDictionary(i => "SaveLoaderSTATSSTATSINFO" + N(i), i => i == 0 ? "3600" : "0")));
        });

        var (code, output) = _run.Run(HostRun.Frames, HostRun.Fast);

        Assert.Equal(0, code);
        Assert.Contains("End Init", output, StringComparison.Ordinal);
        Assert.Single(output.Split('\n'), l => l.Contains("SaveLoaderSLOTWORK.2", StringComparison.Ordinal));
        var stats = JsonSerializer.Deserialize<Dictionary<string, string>>(Read()["SaveLoaderSTATS"])!;
        Assert.True(long.Parse(stats["SaveLoaderSTATSSTATSINFO0"], CultureInfo.InvariantCulture) >= 3600);
    }

    [Fact]
    public void A_frame_the_store_cannot_keep_stops_the_host_with_a_clear_error_and_the_store_as_it_was()
    {
        // An index long enough that the start's rewrite of it needs more room than the limit leaves: the start
        // puts the members in play before those kept out of it, so the text changes.
        var numbers = Enumerable.Range(4, 20_000).Concat([1, 2, 3]).ToList();
        Write(_ =>
        {
            for (var n = 1; n <= 3; n++)
            {
                RecordManager.SaveInfo("SaveLoaderSOLDIER" + N(n), Member(n));
            }
            RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, N(numbers.Count) + "_" + string.Concat(numbers.Select(n => N(n) + "|")));
        });
        var before = Read();

        var (code, output) = _run.Run(HostRun.Frames, fileSizeLimitKb: 100, HostRun.Fast);

        Assert.Equal(1, code);
        Assert.Contains("could not be saved", output, StringComparison.Ordinal);
        Assert.Contains("Device:DataPath", output, StringComparison.Ordinal);
        Assert.Contains("takes no more writes: the system refused a write (a file-size limit", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
        Assert.DoesNotContain(HostRun.Secret, output, StringComparison.Ordinal);
        Assert.Equal("ok", IntegrityCheck());
        Assert.Equal(before, Read());
    }

    /// <summary>
    /// A page open while the game runs up to the frame whose writes the store cannot keep is told why the game stops
    /// (the close's reason, which the page says in its words), not only that it stopped.
    /// </summary>
    [Fact]
    public async Task A_page_open_when_the_store_takes_no_more_writes_is_told_that_is_why_the_game_stopped()
    {
        WriteLongIndex();

        // At the frame rate a player has, so the page is open well before the logo has passed and the in-game start writes.
        using var host = _run.Start(fileSizeLimitKb: 100, ("Save:SecretKey", HostRun.Secret), ("Viewer:Enabled", "true"), ("Viewer:Port", "0"));

        Assert.Equal("unsaved", await PageCloseReasonAsync(host));
        Assert.Contains("takes no more writes: the system refused a write", host.Output, StringComparison.Ordinal);
    }

    /// <summary>The same on a disk that fills up: the page is told the disk is full, the cause it names to the player.</summary>
    [SmallDiskFact]
    public async Task A_page_open_when_the_disk_fills_is_told_the_disk_is_full()
    {
        WriteLongIndex();

        using var host = _run.StartOnSmallDisk(freeKb: 120, ("Save:SecretKey", HostRun.Secret), ("Viewer:Enabled", "true"), ("Viewer:Port", "0"));

        Assert.Equal("disk-full", await PageCloseReasonAsync(host));
        Assert.Contains("takes no more writes: " + PreferencesWriteException.DiskFullCause, host.Output, StringComparison.Ordinal);
    }

    /// <summary>A member index long enough that the start's rewrite of it needs more room than the tests' limits leave.</summary>
    private void WriteLongIndex()
    {
        // The start puts the members in play before those kept out of it, so the text changes.
        var numbers = Enumerable.Range(4, 20_000).Concat([1, 2, 3]).ToList();
        Write(_ =>
        {
            for (var n = 1; n <= 3; n++)
            {
                RecordManager.SaveInfo("SaveLoaderSOLDIER" + N(n), Member(n));
            }
            RecordManager.SaveInfo(SC.SAVE_SOLDIER_INDEX, N(numbers.Count) + "_" + string.Concat(numbers.Select(n => N(n) + "|")));
        });
    }

    /// <summary>
    /// A page opened on the host as soon as it gives its address and read until the game closes it; the close's
    /// reason, once the host has ended with exit code 1 and said it could not save.
    /// </summary>
    private static async Task<string?> PageCloseReasonAsync(RunningHost host)
    {
        var hang = TimeSpan.FromMinutes(2);
        var line = await host.WaitForLineAsync("Open the game in a browser: ", hang);
        var address = new Uri(line[line.IndexOf("http://", StringComparison.Ordinal)..].Trim());
        using var page = new System.Net.WebSockets.ClientWebSocket();
        page.Options.SetRequestHeader("Origin", address.GetLeftPart(UriPartial.Authority));
        using var bound = new CancellationTokenSource(hang);
        await page.ConnectAsync(new UriBuilder(address) { Scheme = "ws", Path = "/ws" }.Uri, bound.Token);
        var buffer = new byte[1 << 20];
        while ((await page.ReceiveAsync(buffer, bound.Token)).MessageType != System.Net.WebSockets.WebSocketMessageType.Close)
        {
        }

        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, page.CloseStatus);
        Assert.True(host.WaitForExit(hang), "the host still runs after its store failed");
        Assert.Equal(1, host.ExitCode);
        Assert.Contains("could not be saved", host.Output, StringComparison.Ordinal);
        return page.CloseStatusDescription;
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A member record as the game writes it, holding <paramref name="ownNumber"/> as its number when given.</summary>
    private static string Member(int n, int level = 1, int exp = 0, int? ownNumber = null)
    {
        var q = "SaveLoaderSOLDIERSOLDIERINFO";
        var d = "." + N(n);
        return JsonSerializer.Serialize(new Dictionary<string, string>
        {
            [q + "INDEX" + d] = N(ownNumber ?? n),
            [q + "TABLEINDEX" + d] = n % 2 == 0 ? "2" : "1",
            [q + "GRADE" + d] = "1",
            [q + "LEVEL" + d] = N(level),
            [q + "EXP" + d] = N(exp),
            [q + "ATTACK" + d] = "0",
            [q + "ABILITYTYPE" + d] = "1",
            [q + "MISSIONINDEX" + d] = "0",
            [q + "MISSIONTYPE" + d] = "0",
        });
    }

    /// <summary>A store that has been through the consent panel, with the records <paramref name="records"/> writes.</summary>
    private void Write(Action<SqlitePreferences> records)
    {
        Directory.CreateDirectory(_run.DataPath);
        using var gate = EngineGate.Enter();
        using var prefs = new SqlitePreferences(_run.StorePath);
        Engine.Reset(new EngineOptions { Prefs = prefs, Settings = new Settings().Set("Save:SecretKey", HostRun.Secret) });
        prefs.SetInt("Agree", 1);
        records(prefs);
        Engine.Reset();
    }

    /// <summary>Every record of the store that deciphers, by name, as the game reads it.</summary>
    private SortedDictionary<string, string> Read()
    {
        using var gate = EngineGate.Enter();
        using var prefs = new SqlitePreferences(_run.StorePath);
        Engine.Reset(new EngineOptions { Prefs = prefs, Settings = new Settings().Set("Save:SecretKey", HostRun.Secret) });
        var names = new[] { SC.SAVE_SOLDIER_INDEX, "SaveLoaderSTATS" }
            .Concat(Enumerable.Range(0, 8).Select(n => "SaveLoaderSOLDIER" + N(n)))
            .Concat(["SaveLoaderSLOTWORK.1", "SaveLoaderSLOTWORK.2", SC.SAVE_SLOT_INDEX + "WORK"]);
        var found = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (RecordManager.HasData(name))
            {
                found[name] = prefs.GetString(RecordManager.StorageKey(name)) is var raw && TryLoad(name, out var text) ? text : "raw:" + raw;
            }
        }
        // Every record's stored bytes; the plain entries of other parts (the day's login) come and go with play.
        found["records"] = string.Join(",", prefs.Keys.Where(k => k.Length == 32).Order(StringComparer.Ordinal).Select(k => k + "=" + prefs.GetString(k) + "/" + N(prefs.GetInt(k))));
        Engine.Reset();
        return found;
    }

    private static bool TryLoad(string name, out string text)
    {
        try
        {
            text = RecordManager.LoadInfo(name) ?? "";
            return true;
        }
        catch (RecordDamagedException)
        {
            text = "";
            return false;
        }
    }

    private string IntegrityCheck()
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _run.StorePath, Pooling = false }.ToString());
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture)!;
    }
}
