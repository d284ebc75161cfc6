namespace Lastlight.Platform.Ui;

/// <summary>Which characters a text field accepts and how it shows them.</summary>
public enum TextFieldContentType
{
    Standard,
    /// <summary>Digits, with a minus sign only in front.</summary>
    IntegerNumber,
    /// <summary>Digits, one decimal point, a minus sign only in front.</summary>
    DecimalNumber,
    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
    /// <summary>Anything, shown as asterisks.</summary>
    Password,
}
