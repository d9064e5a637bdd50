using Game;
using Platform;

namespace Game.Tests;

public sealed class SmokeTests : IDisposable
{
    public SmokeTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public void The_title_scene_loads_at_the_end_of_the_first_frame()
    {
        GameScenes.Register();
        Engine.Scenes.Load(GameScenes.TitleScene);
        Engine.Tick();
        Assert.Equal(GameScenes.TitleScene, Engine.Scenes.ActiveSceneName);
    }
}
