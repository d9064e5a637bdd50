using System.Diagnostics;
using Xunit.Abstractions;

namespace Game.Tests.KillSeries;

/// <summary>The short form of the kill series: one kill of a child process for each of a few kinds.</summary>
public sealed class KillSeriesTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kill-series-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Theory]
    [InlineData("recruit-mission")]
    [InlineData("points-answer-lost")]
    [InlineData("pack-during-restore")]
    [InlineData("crew-mend")]
    public void A_game_killed_during_a_priced_action_has_paid_and_granted_it_exactly_once_or_not_at_all(string kind)
    {
        var outcome = Assert.Single(KillSeriesRun.Run(KillKinds.All.Where(k => k.Name == kind), kills: 1, seed: 3, _folder, output.WriteLine));

        output.WriteLine(outcome.ToString());
        Assert.Empty(outcome.Breaches);
    }

    // The child writes its lines at once and then runs on until it is killed, as a game child that did not wait
    // for its reader would: what it said past the drawn frame (a result seen, the next mission begun) was said
    // before it died, and the rule is checked against it.
    [Theory]
    [InlineData(1, "ready f seen f start")]
    [InlineData(1, "ready f start f seen")]
    [InlineData(0, "ready seen")]
    [InlineData(2, "ready f f")]
    public void A_killed_child_s_lines_are_all_it_wrote_before_it_died_past_the_drawn_frame_too(int frames, string said)
    {
        var start = new ProcessStartInfo("/bin/sh");
        foreach (var argument in new[] { "-c", "printf '%s\\n' \"$@\"; exec tail -f /dev/null", "child" }.Concat(said.Split(' ')))
        {
            start.ArgumentList.Add(argument);
        }

        var (lines, error) = KillSeriesRun.KillAfterFrames(start, frames);

        Assert.Null(error);
        Assert.Equal(said.Split(' '), lines);
    }

    [Theory]
    [InlineData("recruit_mission")]
    [InlineData("star-pack,recruit_mission")]
    [InlineData("")]
    public void An_unknown_kind_is_refused_with_the_list_of_kinds(string names)
    {
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, KillSeriesRun.Command([KillSeriesRun.SeriesArgument, "--kinds", names]));
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.Contains("The kinds are: " + string.Join(", ", KillKinds.All.Select(k => k.Name)), error.ToString());
    }

    [Fact]
    public void The_testing_page_names_every_kind()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var page = File.ReadAllText(Path.Combine(dir.FullName, "docs", "testing.md"));

        Assert.All(KillKinds.All, k => Assert.Contains("`" + k.Name + "`", page, StringComparison.Ordinal));
    }
}
