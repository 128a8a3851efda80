using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.Shell;

/// <summary>
/// Reads the stored end of the no-ads window. This build writes the round-trip form ("o"). Older
/// builds wrote the device culture's general date and time ("04/01/2026 10:00:00"), whose culture
/// is not known any more: such a text is read as day-first, month-first or year-first, as its
/// numbers allow, without asking the current culture. A reading more than one window ahead of now
/// cannot have been written (a window ends at most one window after it opened) and is dropped;
/// when the remaining readings disagree and one of them would open the window, the text is
/// ambiguous and opens nothing.
/// </summary>
public static partial class NoAdTimeText
{
    public enum Outcome
    {
        Read,
        Unreadable,
        Ambiguous,
    }

    [GeneratedRegex(@"^\s*(\d{1,4})[/.\-](\d{1,2})[/.\-](\d{1,4})\.?\s+(?:(am|pm|上午|下午)\s*)?(\d{1,2}):(\d{2})(?::(\d{2}))?\s*(am|pm|上午|下午)?\s*$",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex LegacyForm();

    /// <summary>The window's end read from <paramref name="text"/>, judged against <paramref name="now"/>.</summary>
    public static Outcome Read(string text, DateTime now, TimeSpan window, out DateTime end)
    {
        end = DateTime.MinValue;
        if (DateTime.TryParseExact(text, "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var exact))
        {
            end = exact.Kind == DateTimeKind.Utc ? exact.ToLocalTime() : exact;
            return Outcome.Read;
        }
        var readings = LegacyReadings(text).Where(r => r - now <= window).Distinct().ToList();
        if (readings.Count == 0) return Outcome.Unreadable;
        if (readings.Count == 1)
        {
            end = readings[0];
            return Outcome.Read;
        }
        // Readings that all lie in the past agree that the window is closed.
        if (readings.All(r => r <= now))
        {
            end = readings.Max();
            return Outcome.Read;
        }
        return Outcome.Ambiguous;
    }

    private static IEnumerable<DateTime> LegacyReadings(string text)
    {
        var m = LegacyForm().Match(text);
        if (!m.Success) yield break;
        string a = m.Groups[1].Value, b = m.Groups[2].Value, c = m.Groups[3].Value;
        string designator = m.Groups[4].Success ? m.Groups[4].Value : m.Groups[8].Value;
        if (m.Groups[4].Success && m.Groups[8].Success) yield break;
        if (!TryHour(Number(m.Groups[5].Value), designator, out int hour)) yield break;
        int minute = Number(m.Groups[6].Value);
        int second = m.Groups[7].Success ? Number(m.Groups[7].Value) : 0;
        if (minute > 59 || second > 59) yield break;

        var dates = new List<(int Year, int Month, int Day)>();
        if (a.Length == 4)
        {
            dates.Add((Number(a), Number(b), Number(c)));
        }
        else if (c.Length is 4 or 2)
        {
            int year = c.Length == 2 ? 2000 + Number(c) : Number(c);
            dates.Add((year, Number(b), Number(a)));
            dates.Add((year, Number(a), Number(b)));
        }
        foreach (var (year, month, day) in dates)
        {
            if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) continue;
            yield return new DateTime(year, month, day, hour, minute, second);
        }
    }

    private static bool TryHour(int hour, string designator, out int result)
    {
        result = hour;
        if (designator.Length == 0) return hour <= 23;
        if (hour < 1 || hour > 12) return false;
        bool afternoon = designator.Equals("pm", StringComparison.OrdinalIgnoreCase) || designator == "下午";
        result = hour % 12 + (afternoon ? 12 : 0);
        return true;
    }

    private static int Number(string digits) => int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
}
