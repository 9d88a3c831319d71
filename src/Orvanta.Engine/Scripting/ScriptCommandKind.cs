namespace Orvanta.Engine.Scripting;

/// <summary>What one line of a script asks for.</summary>
public enum ScriptCommandKind
{
    Wait,
    WaitFor,
    Click,
    Key,
    Type,
    Press,
    Release,
    Hold,
    Autopilot,
    Screenshot,
    UIDump,
    Quit,
}
