using System.Text.Json;
using Platform;

namespace Game.Tests.Screens;

public sealed class ViewerLooksTests
{
    [Fact]
    public void Every_picture_in_the_page_looks_names_a_look_with_marks_the_page_can_draw()
    {
        Engine.Reset();
        var text = Engine.Content.LoadText(GameScenes.ViewerLooks);
        Assert.NotNull(text);
        using var doc = JsonDocument.Parse(text);
        var looks = doc.RootElement.GetProperty("looks");
        string[] marks = ["tick", "cross", "box", "lock", "clock", "dot"];
        foreach (var look in looks.EnumerateObject())
        {
            if (look.Value.TryGetProperty("mark", out var mark))
            {
                Assert.Contains(mark.GetString(), marks);
            }
        }
        var sprites = doc.RootElement.GetProperty("sprites").EnumerateObject().ToList();
        Assert.NotEmpty(sprites);
        Assert.All(sprites, s => Assert.True(looks.TryGetProperty(s.Value.GetString()!, out _), s.Name + " names no look"));

        // The book's entries: not yet earned and taken must not share a look.
        var of = sprites.ToDictionary(s => s.Name, s => s.Value.GetString());
        Assert.NotEqual(of["UI_list_check_1"], of["UI_list_check_2"]);
        Assert.NotEqual(of["UI_list_check_3"], of["UI_list_check_4"]);
        Engine.Reset();
    }
}
