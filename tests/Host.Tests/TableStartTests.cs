/*
 * Starts the host with table_errand replaced by a bad text or left out, and expects a non-zero
 * exit code and output that names the table and the reason.
 */
namespace Host.Tests;

/// <summary>A broken or missing design table ends the run with an error naming it and a non-zero exit code.</summary>
public sealed class TableStartTests
{
    public static TheoryData<string?, string> Tables => new()
    {
        { "id,name,time,coin_reward,slot\r\n1,연병장 청소,abc,10,1\r\n", "line 2, column \"time\"" },
        { null, "missing" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_broken_or_missing_table_ends_the_run_with_a_failure_code(string? text, string reason)
    {
        using var run = HostRun.Create(tables: new Dictionary<string, string?> { ["table_errand"] = text });
        Directory.CreateDirectory(run.DataPath);
        // The inner block closes the store before the host opens the same file.
        using (var prefs = new Platform.SqlitePreferences(run.StorePath))
        {
            prefs.SetInt("Agree", 1);
        }

        var (code, output) = run.Run(3000, ("Save:SecretKey", HostRun.Secret));

        Assert.NotEqual(0, code);
        Assert.Contains("Table/table_errand", output, StringComparison.Ordinal);
        Assert.Contains(reason, output, StringComparison.Ordinal);
    }
}
