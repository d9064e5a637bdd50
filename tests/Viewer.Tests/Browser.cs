using Microsoft.Playwright;

namespace Viewer.Tests;

/// <summary>Finds the machine's Chromium; tests that need it are skipped where there is none.</summary>
public static class Browser
{
    public static string? ChromiumPath { get; } = Find();

    public static async Task<(IPlaywright Playwright, IBrowser Browser)> LaunchAsync()
    {
        var playwright = await Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ChromiumPath,
            Headless = true,
            Args = ["--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
        });
        return (playwright, browser);
    }

    /// <summary>
    /// How long a page's wait (a load, a click, a function that must come true) may take before it counts as hung:
    /// four times the library's own half minute, so a machine three times busier than a quiet one still passes.
    /// </summary>
    public static readonly TimeSpan Hang = TimeSpan.FromMinutes(2);

    /// <summary>Waits, off the game's loop, until the condition holds, or fails once it counts as hung (<see cref="Hang"/>).</summary>
    public static async Task WaitForAsync(Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Hang)
            {
                throw new TimeoutException("Never came: " + what);
            }
            await Task.Delay(20);
        }
    }

    /// <summary>A new page whose every wait is bounded by <see cref="Hang"/> only.</summary>
    public static async Task<IPage> OpenPageAsync(IBrowser browser, BrowserNewPageOptions? options = null)
    {
        var page = await browser.NewPageAsync(options);
        page.SetDefaultTimeout((float)Hang.TotalMilliseconds);
        return page;
    }

    /// <summary>Waits until the page has drawn what the game sent: no new picture for a quarter of a second.</summary>
    public static Task SettledAsync(IPage page)
        => page.WaitForFunctionAsync("() => new Promise(r => { const f = document.body.dataset.frames; setTimeout(() => r(document.body.dataset.frames === f), 250); })");

    /// <summary>Where screenshots of a run are kept.</summary>
    public static string ArtefactPath(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    private static string? Find()
    {
        var configured = Environment.GetEnvironmentVariable("CHROMIUM_PATH");
        if (!string.IsNullOrEmpty(configured) && File.Exists(configured))
        {
            return configured;
        }
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var p = Path.Combine(dir, name);
                if (File.Exists(p))
                {
                    return p;
                }
            }
        }
        return null;
    }
}

/// <summary>A fact that runs only where a Chromium browser is installed.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (Browser.ChromiumPath is null)
        {
            Skip = "No Chromium browser on this machine (install Debian's chromium, or set CHROMIUM_PATH).";
        }
    }
}

/// <summary>A table of cases that runs only where a Chromium browser is installed.</summary>
public sealed class BrowserTheoryAttribute : TheoryAttribute
{
    public BrowserTheoryAttribute()
    {
        if (Browser.ChromiumPath is null)
        {
            Skip = "No Chromium browser on this machine (install Debian's chromium, or set CHROMIUM_PATH).";
        }
    }
}
