/*
 * Starts a test world, requests the title scene and runs one frame, since a requested scene
 * becomes active at the end of a frame.
 */
using Game;
using Platform;

namespace Game.Tests;

public sealed class SmokeTests : IDisposable
{
    private readonly TestWorld _world = TestWorld.Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_title_scene_loads_at_the_end_of_the_first_frame()
    {
        GameScenes.Register();
        Engine.Scenes.Load(GameScenes.TitleScene);
        _world.Tick();
        Assert.Equal(GameScenes.TitleScene, Engine.Scenes.ActiveSceneName);
    }
}
