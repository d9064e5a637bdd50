/*
 * Checks the text form of number-keyed maps, "key=value" pieces joined by commas, in both
 * directions. Writing follows the map's insertion order. Reading is all or nothing: one bad piece
 * makes the whole result null, never a partial map.
 */
using Game;

namespace Game.Tests.Rules;

public sealed class MapTextTests : RulesFixture
{
    [Fact]
    public void The_default_place_map_writes_in_insertion_order()
    {
        var map = new Dictionary<int, int>();
        for (var place = 1; place <= 8; place++)
        {
            map[place] = 0;
        }
        // Overwriting an existing key keeps its place, so the order of the loop above survives.
        map[1] = 101;
        map[2] = 201;
        map[3] = 301;
        Assert.Equal("1=101,2=201,3=301,4=0,5=0,6=0,7=0,8=0", Utility.ConvertDictionaryToString(map));
    }

    [Fact]
    public void A_bool_map_writes_and_reads_back_equal()
    {
        var map = new Dictionary<int, bool> { [101] = true, [201] = false };
        var text = Utility.ConvertDictionaryToString(map);
        Assert.Equal("101=True,201=False", text);
        Assert.Equal(map, Utility.ConvertBoolToDictionary(text));
    }

    [Fact]
    public void Empty_maps_write_empty_text()
    {
        // Empty maps do not round-trip: the readers below return null for empty text.
        Assert.Equal("", Utility.ConvertDictionaryToString(new Dictionary<int, int>()));
        Assert.Equal("", Utility.ConvertDictionaryToString(new Dictionary<int, bool>()));
    }

    [Fact]
    public void Blanks_around_pieces_signs_and_numbers_are_ignored()
    {
        var map = Utility.ConvertIntToDictionary(" 1 = 101 , 2 = -3 ");
        Assert.Equal(new Dictionary<int, int> { [1] = 101, [2] = -3 }, map);
        Assert.Equal(new Dictionary<int, bool> { [7] = true }, Utility.ConvertBoolToDictionary(" 7 = TRUE "));
    }

    /// <summary>
    /// The later rows are a piece without an equals sign, a value that is no number, a repeated
    /// key, and a trailing comma that leaves an empty piece.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("1=2,3")]
    [InlineData("1=x")]
    [InlineData("1=2,1=3")]
    [InlineData("1=2,")]
    public void Unreadable_int_map_text_is_a_failure(string? text)
        => Assert.Null(Utility.ConvertIntToDictionary(text));

    [Theory]
    [InlineData("")]
    [InlineData("1=yes")]
    [InlineData("a=True")]
    public void Unreadable_bool_map_text_is_a_failure(string text)
        => Assert.Null(Utility.ConvertBoolToDictionary(text));
}
