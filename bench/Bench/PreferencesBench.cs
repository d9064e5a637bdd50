using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>One durable write to the preferences store: committed and synced before it returns. Budget: a play frame, at most 16.7 ms.</summary>
[Budget(BudgetPath.MovingFrame)]
[MemoryDiagnoser]
[MedianColumn]
public class PreferencesBench
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "prefs-bench-" + Guid.NewGuid().ToString("N"));
    private SqlitePreferences _prefs = null!;
    private readonly string[] _records = new string[2];
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        Engine.Reset();
        _prefs = new SqlitePreferences(Path.Combine(_folder, "prefs.db"));
        // About the size of one enciphered record; two of them in turn, since writing an unchanged value costs nothing.
        _records[0] = Convert.ToBase64String(new byte[180]);
        _records[1] = Convert.ToBase64String(Enumerable.Repeat((byte)1, 180).ToArray());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _prefs.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void WriteInt() => _prefs.SetInt("count", _n++);

    [Benchmark]
    public void WriteRecord() => _prefs.SetString("0123456789abcdef0123456789abcdef", _records[_n++ & 1]);
}
