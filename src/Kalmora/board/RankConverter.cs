using System.Globalization;

namespace Kalmora.CellSystem;

/// <summary>
/// Rank arithmetic and texts: a cell of rank r shows 2^(r+1). The short texts ("1k", "3m") are for
/// displays that must stay narrow; they are made once per rank and kept.
/// </summary>
public static class RankConverter
{
    public const string ThousandsKey = "k";
    public const string MillionsKey = "m";
    public const string BillionsKey = "b";
    public const int Thousands = 1000;
    public const int Millions = 1000000;
    public const int Billions = 1000000000;

    private static readonly Dictionary<int, string> valueDictionary = new();

    /// <summary>The short texts made so far, by rank. Never cleared.</summary>
    public static IReadOnlyDictionary<int, string> ValueDictionary => valueDictionary;

    /// <summary>
    /// 2^(rank+1) in single precision, truncated to an int: ranks 0..29 give 2..1073741824, ranks of 30
    /// and more give int.MaxValue, rank -1 gives 1 and lower ranks (EmptyRank too) give 0.
    /// </summary>
    public static int RankToValue(int rank)
    {
        // The exponent is clamped so rank + 1 cannot wrap; beyond ±200 a float is infinite or zero anyway.
        int exponent = (int)Math.Clamp(rank + 1L, -200L, 200L);
        float value = MathF.ScaleB(1f, exponent);
        return value >= int.MaxValue ? int.MaxValue : (int)value;
    }

    /// <summary>The value with a suffix once it is strictly above a thousand, a million or a billion (divisions truncate).</summary>
    public static string CalculateString(int value)
    {
        if (value > Billions) return (value / Billions).ToString(CultureInfo.InvariantCulture) + BillionsKey;
        if (value > Millions) return (value / Millions).ToString(CultureInfo.InvariantCulture) + MillionsKey;
        if (value > Thousands) return (value / Thousands).ToString(CultureInfo.InvariantCulture) + ThousandsKey;
        return value.ToString(CultureInfo.InvariantCulture);
    }

    public static string CalculateValue(int rank) => CalculateString(RankToValue(rank));

    /// <summary>The short text of a rank, made on the first request and served from the cache afterwards.</summary>
    public static string RankToString(int rank)
    {
        // The game asks from one thread; the lock only keeps parallel test runs from corrupting the map.
        lock (valueDictionary)
        {
            if (valueDictionary.TryGetValue(rank, out var text)) return text;
            text = CalculateValue(rank);
            valueDictionary.Add(rank, text);
            return text;
        }
    }
}
