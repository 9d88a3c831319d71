namespace Orvanta.Engine.Scripting;

/// <summary>What a UI element is, as a UI dump names it.</summary>
public enum UIElementKind
{
    Button,
    Text,
    Image,
    Toggle,
    UserInput,
    Other,
}
