using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;

namespace Skirmish;

/// <summary>Reads an option's text; false when the text is not a value of the option.</summary>
public delegate bool ValueReader<T>(string text, out T value);

/// <summary>
/// Options that take one value, read by the program's own rules so that a refusal names the
/// option and the text it was given.
/// </summary>
public static class OptionValue
{
    public static Option<T> Of<T>(string name, string helpName, string description, ValueReader<T> read, Func<string, string> refusal) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = result => Read(result, read, refusal),
        };

    private static T Read<T>(ArgumentResult result, ValueReader<T> read, Func<string, string> refusal)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (read(text, out T value)) return value;
        result.AddError(refusal(text));
        return default!;
    }

    /// <summary>A whole number with an optional sign, in any culture.</summary>
    public static bool TryInt(string text, out int value) => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The refusal of a whole-number option's text: a whole number outside what the option takes
    /// is out of range, and the range is given; any other text is no whole number (with the range,
    /// when <paramref name="rangeOfNumbers"/>, for an option whose range is its point).
    /// </summary>
    public static string WholeNumberRefusal(string option, string text, long min, long max, string unit = "", bool rangeOfNumbers = true) =>
        BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            ? $"{option}: \"{text}\" is out of range; it takes a whole number{unit} from {min} to {max}."
            : $"{option}: \"{text}\" is not a whole number{unit}{(rangeOfNumbers ? $" from {min} to {max}" : "")}.";

    /// <summary>A finite number with a point for decimals, in any culture.</summary>
    public static bool TryFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>"HOST:PORT" with a host without spaces and a port from 1 to 65535.</summary>
    public static bool TryHostPort(string text, out (string Host, int Port) value)
    {
        value = default;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || !TryInt(text[(colon + 1)..], out int port) || port < 1 || port > 65535 || text[..colon].Any(char.IsWhiteSpace)) return false;
        value = (text[..colon], port);
        return true;
    }
}
