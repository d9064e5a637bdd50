using System.Globalization;

namespace Game.Tests.RewardPoints;

/// <summary>
/// The reward-points service's replies in its wire form, member for member and in order, for every double that
/// stands in for the service: a double that says more than the service does would pass what the service fails.
/// </summary>
internal static class QFWire
{
    /// <summary>The plain member-serial lookup's reply.</summary>
    public static string Lookup(int result, long serial = 0)
        => "{\"result\":" + N(result) + ",\"dAccountSN\":" + N(serial) + ",\"data\":\"\"}";

    /// <summary>The plain award's reply.</summary>
    public static string Award(int result, int points = 0)
        => "{\"result\":" + N(result) + ",\"qf\":" + N(points) + ",\"overUserQF\":0,\"overGameQF\":0,\"data\":\"\"}";

    private static string N(long n) => n.ToString(CultureInfo.InvariantCulture);
}
