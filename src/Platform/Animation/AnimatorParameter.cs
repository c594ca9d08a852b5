/*
 * Holds the name, type and default value of one parameter.
 */
namespace Platform.Animation;

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, bool Default = false);
