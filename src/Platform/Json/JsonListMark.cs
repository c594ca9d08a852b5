using System.Text.Json;

namespace Platform.Json;

/// <summary>
/// A place in a list's text from which its elements can be read on their own: the offset in the list's text where
/// the reader stood after an element (or the opening bracket), and the reader's state there.
/// </summary>
public readonly record struct JsonListMark(int Offset, JsonReaderState State);
