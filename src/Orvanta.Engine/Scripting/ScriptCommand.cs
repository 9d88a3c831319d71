using Orvanta.Engine.Input;

namespace Orvanta.Engine.Scripting;

/// <summary>
/// One parsed line of a script. <see cref="Text"/> is the line as written (comment dropped), for
/// error messages; <see cref="Argument"/> holds the name, path, action or text the command works on.
/// </summary>
public readonly record struct ScriptCommand(int Line, string Text, ScriptCommandKind Kind, string Argument = "", float Seconds = 0f, Key Key = Key.None, bool On = false);
