using Platform.Runtime;

namespace Platform.Templates;

/// <summary>A reference path of a file and the component type it needs (null: the object itself).</summary>
internal sealed record RefCheck(string Path, Type? Component, MemberSite Where);
