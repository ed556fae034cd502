using System.Globalization;

namespace Silkfang.Game.Items;

/// <summary>
/// Prices and typed quantities of the shops. Costs and sale values are worked out in 64 bits, so a large
/// quantity can never wrap into a negative cost, and cash never wraps past the largest 32-bit amount.
/// </summary>
public static class TradeRules
{
    /// <summary>What <paramref name="quantity"/> units at <paramref name="price"/> cost.</summary>
    public static long Cost(int price, int quantity) => (long)price * quantity;

    /// <summary>The immediate-mode shop's sale value: the unit price halved, then times the quantity.</summary>
    public static long SaleValuePerUnit(int price, int quantity) => (long)quantity * (price / 2);

    /// <summary>The panel shop's sale value: the whole price halved, so an odd unit price loses less.</summary>
    public static long SaleValueOfTotal(int price, int quantity) => (long)quantity * price / 2;

    /// <summary>Cash after adding <paramref name="amount"/> (negative to pay), held within 32 bits.</summary>
    public static int AddCash(int cash, long amount) => InventoryC.Sat(cash + amount);

    /// <summary>
    /// Reads a typed quantity. A whole number (an optional minus, then digits) gives its value, held to the
    /// 32-bit range when it is longer than that; anything else is not a number and returns false.
    /// </summary>
    public static bool TryQuantity(string? text, out int value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.AsSpan().Trim();
        bool negative = s.Length > 0 && s[0] == '-';
        var digits = negative || (s.Length > 0 && s[0] == '+') ? s[1..] : s;
        if (digits.Length == 0) return false;
        foreach (char c in digits) if (c is < '0' or > '9') return false;
        if (long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n <= int.MaxValue)
            value = negative ? (int)-n : (int)n;
        else value = negative ? int.MinValue : int.MaxValue;
        return true;
    }

    /// <summary>Text of a whole number as the windows show it.</summary>
    public static string Show(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Turns a list of <paramref name="pages"/> pages one page on or back (<paramref name="by"/> 1 or -1); at the
    /// first or last page it stays. <paramref name="firstRow"/> follows as the page's first entry.
    /// </summary>
    public static void TurnPage(ref int page, ref int firstRow, int pages, int rowsPerPage, int by)
    {
        int next = page + by;
        if (by > 0 ? next > pages - 1 : next < 0) return;
        page = next;
        firstRow = rowsPerPage * page;
    }
}
