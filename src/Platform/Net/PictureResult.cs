using System.Net.Http;

namespace Platform.Net;

/// <summary>The outcome of one picture download: the bytes, or an error text.</summary>
public sealed record PictureResult(byte[]? Bytes, string? Error)
{
    public bool Ok => Error == null && Bytes != null;
}
