using System.Numerics;
using Platform;

namespace Game.Tests.PopUps;

/// <summary>The collection book's tabs dragged by a finger through the input: the rows below the fold come up and stay there to be pressed.</summary>
public sealed class LibraryDragTests : IDisposable
{
    private readonly GuildWindowWorld _world = GuildWindowWorld.Start();

    public void Dispose() => _world.Dispose();

    private static Vector2 ToScreen(Vector2 world)
        => ViewCamera.Interface is { } cam
            ? cam.WorldToScreenPoint(new Vector3(world, 0f))
            : new Vector2(world.X + (Display.Width / 2f), world.Y + (Display.Height / 2f));

    /// <summary>Presses at the clip's lower part, moves up by most of its height over a few frames, releases, and lets the spring settle.</summary>
    private void DragUp(ScrollView view)
    {
        var clip = view.Panel!.WorldClip;
        var from = new Vector2(clip.Center.X, clip.Y + (clip.Height * 0.15f));
        var to = new Vector2(clip.Center.X, clip.Y + (clip.Height * 0.85f));
        InputState.Press(ToScreen(from));
        _world.World.Tick();
        for (var i = 1; i <= 6; i++)
        {
            InputState.MoveTo(ToScreen(Vector2.Lerp(from, to, i / 6f)));
            _world.World.Tick();
        }
        InputState.Release();
        _world.World.Tick();
        _world.World.RunFor(1.5f);
    }

    /// <summary>Every tab, each with every entry waiting, so each row shows its reward button.</summary>
    [Theory]
    [InlineData(LibraryType.ERRAND)]
    [InlineData(LibraryType.WORK)]
    [InlineData(LibraryType.TRAINING)]
    [InlineData(LibraryType.PLAN)]
    [InlineData(LibraryType.SOLDIER)]
    public void A_collection_book_row_below_the_fold_comes_up_under_a_drag_and_takes_a_press(LibraryType eType)
    {
        _world.Player.cLibraryInfo.GetList(eType)!.ForEach(e => e.eReceiveState = ReceiveState.RECEPTIABLE);
        var w = _world.Open<PopUpLibrary>(PopUpType.LIBRARY);
        var (tab, view) = eType switch
        {
            LibraryType.ERRAND => (w.TOG_Errand!, w.SCROLL_Errand!),
            LibraryType.WORK => (w.TOG_Work!, w.SCROLL_Work!),
            LibraryType.TRAINING => (w.TOG_Trainning!, w.SCROLL_Trainning!),
            LibraryType.PLAN => (w.TOG_Tactic!, w.SCROLL_Tactic!),
            _ => (w.TOG_Soldier!, w.SCROLL_Soldier!),
        };
        tab.Value = true;
        _world.World.RunFor(0.3f);
        var clip = view.Panel!.WorldClip;
        var buttons = view.GameObject.GetComponentsInChildren<Button>().Where(b => b.Name == "BTN_Reward" && b.IsActiveAndEnabled).ToList();
        var button = buttons[^1].GameObject.GetComponent<Widget>()!;
        Assert.True(button.WorldBounds.Center.Y < clip.Y, "the last row lies below the fold");

        for (var i = 0; i < 30 && button.WorldBounds.Y < clip.Y; i++)
        {
            DragUp(view);
        }

        Assert.Null(view.Spring);
        var centre = button.WorldBounds.Center;
        Assert.True(button.WorldBounds.Y >= clip.Y && clip.Contains(centre), "row at " + centre + ", clip " + view.Panel.WorldClip + ", content " + view.ContentBounds());
        Assert.Same(button.GameObject, WidgetRegistry.TargetAt(centre)?.GameObject);
    }
}
