namespace Platform.UI;

/// <summary>Which characters an input field takes when typed.</summary>
public enum InputContentType
{
    /// <summary>Any printable character.</summary>
    Standard,

    /// <summary>Digits, with a minus sign only in front.</summary>
    IntegerNumber,

    /// <summary>Digits and one decimal point, with a minus sign only in front.</summary>
    DecimalNumber,

    /// <summary>Letters and digits.</summary>
    Alphanumeric,

    /// <summary>Letters, spaces and apostrophes.</summary>
    Name,

    EmailAddress,

    /// <summary>Any printable character, shown as asterisks.</summary>
    Password,

    /// <summary>Digits only.</summary>
    Pin,
}
