/*
 * Checks content loading, text files, work posted to the main thread, the wall clock and random
 * numbers through their public calls. The content and file tests work under a temporary folder
 * named afresh for each test instance; those that need it on disk create it, and Dispose removes
 * it. The thread and clock tests step the engine with Tick, because posted work waits for a frame.
 */
using System.Text;

namespace Platform.Tests;

public sealed class ServicesTests : EngineTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "content-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        // Tests that write nothing leave no folder behind, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void A_text_resource_is_named_without_extension_and_loses_its_byte_order_mark()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Table"));
        // The encoding argument makes WriteAllText put a byte order mark first; the override below
        // carries the same mark as a character, so both sources are shown to lose it.
        File.WriteAllText(Path.Combine(_folder, "Table", "table_x.csv"), "id,이름\n1,병사", new UTF8Encoding(true));
        var content = new Content(_folder);
        content.TextOverrides["Table/fixture"] = "\uFEFFa,b";

        Assert.Equal("id,이름\n1,병사", content.LoadText("Table/table_x"));
        Assert.Equal("a,b", content.LoadText("Table/fixture"));
        Assert.Null(content.LoadText("Table/missing"));
        Assert.True(Engine.DevConsole.Contains("Table/missing", ConsoleLevel.Warning));
    }

    [Fact]
    public void A_text_read_again_is_the_file_as_it_is_now()
    {
        var file = Path.Combine(_folder, "Table", "table_x.csv");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "id\n1");
        var content = new Content(_folder);
        var first = content.LoadText("Table/table_x");

        // An unchanged file gives back the very same string instance, so the text is kept between
        // reads.
        Assert.Same(first, content.LoadText("Table/table_x"));

        // Same length, a later write time; then a new length under the old write time.
        var written = File.GetLastWriteTimeUtc(file);
        File.WriteAllText(file, "id\n2");
        File.SetLastWriteTimeUtc(file, written.AddSeconds(1));
        Assert.Equal("id\n2", content.LoadText("Table/table_x"));
        File.WriteAllText(file, "id\n33");
        File.SetLastWriteTimeUtc(file, written.AddSeconds(1));
        Assert.Equal("id\n33", content.LoadText("Table/table_x"));
    }

    private sealed record Sprite(string Name);

    [Fact]
    public void Named_assets_load_one_by_one_or_as_a_folder_in_name_order()
    {
        var content = new Content(_folder);
        content.Register("character/b", new Sprite("b"));
        content.Register("character/a", new Sprite("a"));
        content.Register("character/deeper/c", new Sprite("c"));

        Assert.Equal(new Sprite("a"), content.Load<Sprite>("character/a"));
        // Registered b before a, so the result shows sorting and not registration order; deeper/c
        // is left out because it lies one folder further down.
        Assert.Equal([new Sprite("a"), new Sprite("b")], content.LoadAll<Sprite>("character"));
        Assert.Null(content.Load<Sprite>("character/none"));
        // The name exists but holds a Sprite: asking for another type gives null and does not
        // throw.
        Assert.Null(content.Load<string>("character/a"));
    }

    [Fact]
    public void A_file_of_utf8_lines_is_created_appended_to_and_deleted()
    {
        var path = Path.Combine(_folder, "logs", "kxlog.txt");
        Assert.False(FileStore.DirectoryExists(Path.Combine(_folder, "logs")));

        FileStore.Create(path);
        FileStore.AppendLine(path, "첫 줄");
        FileStore.AppendLine(path, "second");

        Assert.True(FileStore.Exists(path));
        Assert.Equal("첫 줄\nsecond\n", FileStore.ReadAll(path));
        // 0xEC is the first UTF-8 byte of the first Korean letter, so the file starts with its
        // text; a byte order mark would put 0xEF here.
        Assert.Equal(0xEC, File.ReadAllBytes(path)[0]);
        FileStore.Delete(path);
        Assert.False(FileStore.Exists(path));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_loop_at_the_start_of_the_next_frame()
    {
        var ran = new List<int>();
        var worker = new Thread(() => MainThread.Post(() => ran.Add(Environment.CurrentManagedThreadId)));
        worker.Start();
        // Joining makes sure the post has happened before the list is found empty; without it the
        // check could pass merely because the worker was late.
        worker.Join();
        Assert.Empty(ran);

        Engine.Tick();

        Assert.Equal([Environment.CurrentManagedThreadId], ran);
    }

    [Fact]
    public void Work_posted_while_the_queue_drains_waits_for_the_next_frame()
    {
        MainThread.Post(() =>
        {
            Calls.Add("first");
            MainThread.Post(() => Calls.Add("second"));
        });
        Engine.Tick();
        Assert.Equal(["first"], Calls);
        Engine.Tick();
        Assert.Equal(["first", "second"], Calls);
    }

    [Fact]
    public void The_wall_clock_is_the_injected_clock_in_its_local_time_zone()
    {
        Assert.Equal(new DateTime(2026, 12, 18, 9, 0, 0), Engine.Now);
        Clock.Advance(TimeSpan.FromMinutes(5));
        Engine.Tick();
        // Exactly five minutes on: the frame itself adds nothing to the injected clock.
        Assert.Equal(new DateTime(2026, 12, 18, 9, 5, 0), Engine.Now);
    }

    [Fact]
    public void Random_whole_numbers_stay_below_the_top_and_real_numbers_reach_both_ends()
    {
        var r = new SeededRandom(1);
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        // An empty range gives its lower end instead of throwing.
        Assert.Equal(5, r.Range(5, 5));

        var scripted = new ScriptedRandom().QueueInts(9, -4).QueueFloats(1f, 0f);
        // Scripted whole numbers are held inside the range asked for: 9 comes out as 2, the last
        // value below 3, and -4 comes out as 0.
        Assert.Equal(2, scripted.Range(0, 3));
        Assert.Equal(0, scripted.Range(0, 3));
        Assert.Equal(1f, scripted.Range(0f, 1f));
        Assert.Equal(0f, scripted.Range(0f, 1f));

        // Equal seeds give equal draws, which a repeatable run depends on.
        Assert.Equal(new SeededRandom(7).Range(0, 1000), new SeededRandom(7).Range(0, 1000));
        Assert.Equal(0.5f, new SeededRandom(3).Range(0.5f, 0.5f));
    }
}
