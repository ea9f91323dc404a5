/*
 * Looks up prebuilt strings by number in three tables filled when the class is initialised, and
 * formats a new string for a number outside them.
 */
using System.Globalization;

namespace BarrelDeck.Game;

/// <summary>The numbers the feedback shows ("12", "+10", "−1"), made once, so showing one in play
/// allocates nothing.</summary>
public static class Numerals
{
    /// <summary>
    /// Inclusive, so index equals number: 400 is read from a table, while 401 or -1 is formatted on
    /// each call.
    /// </summary>
    public const int Max = 400;

    private static readonly string[] s_plain = Make("");
    private static readonly string[] s_plus = Make("+");
    private static readonly string[] s_minus = Make("\u2212");

    private static string[] Make(string sign)
    {
        var all = new string[Max + 1];
        for (int i = 0; i <= Max; i++) all[i] = sign + i.ToString(CultureInfo.InvariantCulture);
        return all;
    }

    public static string Of(int n) => n >= 0 && n <= Max ? s_plain[n] : n.ToString(CultureInfo.InvariantCulture);

    public static string Plus(int n) => n >= 0 && n <= Max ? s_plus[n] : "+" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the size of the loss, not a signed change: 1 gives "−1".
    /// </summary>
    public static string Minus(int n) => n >= 0 && n <= Max ? s_minus[n] : "\u2212" + n.ToString(CultureInfo.InvariantCulture);
}
