/*
 * Replaces each character of a text by another through a table drawn at random when an instance is
 * built. The constructor shuffles the codes and fills two inverse tables, and encoding and
 * decoding both run Map with one of them. A text decodes only with the instance that encoded it.
 * Calls share one StringBuilder, so they must not overlap.
 */
using System.Text;

namespace Game.Hexalune;

/// <summary>
/// A per-process character substitution over the codes 0 to 127 that keeps the mail settings masked in
/// memory; masked texts mean nothing to another process.
/// </summary>
public sealed class Cryptography
{
    private const int Codes = 128;
    private readonly Dictionary<char, char> enDctn = [];
    private readonly Dictionary<char, char> deDctn = [];
    private readonly StringBuilder sb = new();

    public Cryptography()
    {
        var list = new List<int>(Codes);
        for (var k = 0; k < Codes; k++)
        {
            list.Add(k);
        }
        for (var i = 0; i < Codes; i++)
        {
            var j = Engine.Random.Range(0, Codes);
            (list[i], list[j]) = (list[j], list[i]);
        }
        for (var k = 0; k < Codes; k++)
        {
            // Swaps keep every code in the list exactly once, so the tables are exact inverses:
            // list[65] = 10 maps 'A' to '\n' and back.
            enDctn[(char)k] = (char)list[k];
            deDctn[(char)list[k]] = (char)k;
        }
    }

    public string Encode(string value) => Map(value, enDctn, "Can not be encoded value. \n");

    public string Decode(string value) => Map(value, deDctn, "Can not be decoded value. \n");

    private string Map(string value, Dictionary<char, char> table, string failure)
    {
        sb.Clear();
        foreach (var c in value)
        {
            // One character above 127 returns the whole input unchanged; decoding that text misses
            // on the same character and returns it too.
            if (!table.TryGetValue(c, out var mapped))
            {
                sb.Clear();
                Engine.DevConsole.Error(failure + Environment.StackTrace);
                return value;
            }
            sb.Append(mapped);
        }
        var result = sb.ToString();
        sb.Clear();
        return result;
    }
}
