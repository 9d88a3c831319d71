namespace Orvanta.Engine.UI;

public enum TextEntryKind
{
    /// <summary>Any printable text.</summary>
    Standard,

    /// <summary>Only characters that may appear in an e-mail address; no spaces.</summary>
    Email,

    /// <summary>Any printable text, shown as '*'.</summary>
    Password,
}
