namespace Platform.UI;

/// <summary>What a text field accepts and how it shows it. 0 plain text, 2 password (the values screens pass).</summary>
public enum InputContentType
{
    Standard = 0,
    Autocorrected = 1,
    Password = 2,
    IntegerNumber = 3,
    DecimalNumber = 4,
    Alphanumeric = 5,
    EmailAddress = 6,
    Pin = 7,
}
