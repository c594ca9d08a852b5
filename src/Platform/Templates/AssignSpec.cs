/*
 * Pairs a member with the compiled value a template gives it.
 */
namespace Platform.Templates;

internal sealed record AssignSpec(SerialMember Member, ValueSpec Value, MemberSite Where);
