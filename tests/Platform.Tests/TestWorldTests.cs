/*
 * Starts worlds with different options and checks what the engine's static side then shows: the
 * services handed out, the saved preferences, the frame time and the wall clock. The tests read
 * Services, Engine and GameTime rather than the world alone, so each world sits in a using and has
 * ended before its test returns.
 */
namespace Platform.Tests;

public sealed class TestWorldTests
{
    [Fact]
    public void A_scripted_world_puts_its_doubles_where_the_game_reaches_them_and_a_service_given_by_name_wins()
    {
        var store = new ScriptedPurchasingService("AppStore");
        using var world = TestWorld.Start(new() { Scripted = true, Store = store });

        Assert.Equal<object>(
            [world.Games, world.Ads, world.AdNetwork, store, world.Messaging, world.Web],
            [Services.Games, Services.Ads, Services.AdNetwork, Services.Store, Services.Messaging, Services.Web]);
        Assert.Same(store, world.Store);
        Assert.Equal(new DateTime(2026, 12, 18, 9, 0, 0), Engine.Now);
        Assert.Equal(TimeSpan.FromHours(9), Engine.Clock.GetLocalNow().Offset);
    }

    [Fact]
    public void A_world_on_a_store_file_keeps_what_it_wrote_for_the_next_world_on_that_file()
    {
        var file = Path.Combine(Path.GetTempPath(), "test-world-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using (var first = TestWorld.Start(new() { StoreFile = file }))
            {
                Engine.Prefs.SetInt("kept", 7);
                first.Tick();
            }
            // The block above has disposed the first world, so the second opens the file only
            // after the first has let go.
            using var second = TestWorld.Start(new() { StoreFile = file });

            Assert.Equal(7, Engine.Prefs.GetInt("kept"));
            // This world was started without Scripted, and asking it for a double throws instead
            // of giving null.
            Assert.Throws<InvalidOperationException>(() => second.Web);
        }
        finally
        {
            // The trailing wildcard also takes any file beside the store whose name begins with
            // the store's own.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(file) + "*"))
            {
                File.Delete(f);
            }
        }
    }

    [Fact]
    public void A_frame_lasts_a_thirtieth_of_a_second_and_the_wall_clock_moves_only_when_told()
    {
        using var world = TestWorld.Start();

        world.Tick(30);
        // Thirty steps of 1/30 s reach one second only to within floating-point error, hence the
        // rounding.
        Assert.Equal(1.0, Math.Round(GameTime.Time, 4));
        Assert.Equal(TestWorld.Morning, Engine.Now);

        world.Pass(TimeSpan.FromSeconds(2));
        // The 90 frames are 30 from Tick and 60 from passing 2 s at 30 frames a second.
        Assert.Equal((90L, TestWorld.Morning.AddSeconds(2)), (GameTime.FrameCount, Engine.Now));
    }
}
