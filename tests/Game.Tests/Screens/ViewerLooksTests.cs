/*
 * Checks the picture data the page draws from, in two forms: the looks file read through the
 * engine's content, where each sprite is the name of a look, and the JSON returned by
 * PageLooks.WhenAsked, where ability and tribe sprites carry a text. No frames are run. Each test
 * resets the engine before it reads its JSON and again at its end, so engine state is not carried
 * over to the next test.
 */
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
        string[] marks = ["tick", "cross", "box", "lock", "clock", "turning", "arrow-left", "arrow-right", "dot"];
        foreach (var look in looks.EnumerateObject())
        {
            // A look may leave out its mark; a mark that is given has to be in the list above.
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

    [Fact]
    public void Every_specialty_and_tribe_icon_carries_its_word_from_the_member_tables()
    {
        Engine.Reset();
        using var doc = JsonDocument.Parse(PageLooks.WhenAsked()());
        var sprites = doc.RootElement.GetProperty("sprites");
        // Abilities count from 1 to ABILITY_NUMBERS and tribes from 0 to TRIBES - 1; the number is
        // appended to the sprite name's prefix.
        var expected = Enumerable.Range(1, Utility.ABILITY_NUMBERS).Select(n => (SC.UI_ABILBITY_NAME + n, Utility.AbilityWord(n)))
            .Concat(Enumerable.Range(0, Utility.TRIBES).Select(t => (SC.UI_TRIBE_NAME + t, Utility.TribeWord(t))));

        Assert.All(expected, e => Assert.Equal(e.Item2, sprites.GetProperty(e.Item1).GetProperty("text").GetString()));
        // The expected words above are computed by Utility, so these three literals pin the words
        // themselves.
        Assert.Equal(["검사", "기사", "소총"], new[] { 1, 2, 3 }.Select(n => sprites.GetProperty(SC.UI_ABILBITY_NAME + n).GetProperty("text").GetString()));
        // The looks of the looks file are all still there.
        Assert.True(sprites.TryGetProperty("UI_popup_bg", out _));
        Engine.Reset();
    }
}
