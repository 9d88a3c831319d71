namespace Orvanta.Engine.Scripting;

/// <summary>A script that cannot go on: the message names the file, the line and the command.</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(string message)
        : base(message)
    {
    }

    public ScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ScriptException()
    {
    }

    /// <summary>The one-line message for a command: "file:line: command: reason".</summary>
    public static string Describe(string source, int line, string command, string reason) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{source}:{line}: {command}: {reason}");
}
