namespace Vantro.Controller;

/// <summary>The content types the forms pass: 0 plain text, 2 password.</summary>
internal static class InputTypes
{
    internal static InputContentType From(int type) => type == 2 ? InputContentType.Password : InputContentType.Standard;
}
