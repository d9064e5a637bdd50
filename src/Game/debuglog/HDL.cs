using System.Text;
using Platform;

namespace Game;

/// <summary>The program-wide developer log.</summary>
public static class HDL
{
    public static string sTitle = "KXLOG";

    public static void Log(params object?[] items) => Engine.Console.Log(Build(" - ", items));

    public static void Log(int nOrder, params object?[] items) => Engine.Console.Log(Build(" - ", items));

    public static void LogError(params object?[] items) => Engine.Console.Error(Build(" ERROR - ", items));

    private static string Build(string head, object?[] items)
    {
        var sb = new StringBuilder(sTitle).Append(head);
        foreach (var item in items)
        {
            sb.Append(item?.ToString()).Append(" : ");
        }
        return sb.ToString();
    }
}
