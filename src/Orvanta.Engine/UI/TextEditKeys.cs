using Orvanta.Engine.Input;

namespace Orvanta.Engine.UI;

/// <summary>
/// The keys a desktop user edits a focused text field with: typed text at the caret, Backspace
/// and Delete (held keys repeat), Left and Right, Home and End, and Ctrl+V, which pastes the
/// device's clipboard.
/// </summary>
public static class TextEditKeys
{
    public static void Apply(TextEntry field, InputState input)
    {
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(input);
        var control = input.IsKeyHeld(Key.LeftControl) || input.IsKeyHeld(Key.RightControl);
        if (!control)
        {
            field.Type(input.TextInput);
        }
        if (control && input.WasKeyPressedOrRepeated(Key.V))
        {
            field.Paste(input.Clipboard?.ReadText());
        }
        if (input.WasKeyPressedOrRepeated(Key.Backspace))
        {
            field.Backspace();
        }
        if (input.WasKeyPressedOrRepeated(Key.Delete))
        {
            field.Delete();
        }
        if (input.WasKeyPressedOrRepeated(Key.Left))
        {
            field.MoveCaret(-1);
        }
        if (input.WasKeyPressedOrRepeated(Key.Right))
        {
            field.MoveCaret(1);
        }
        if (input.WasKeyPressed(Key.Home))
        {
            field.CaretPosition = 0;
        }
        if (input.WasKeyPressed(Key.End))
        {
            field.CaretPosition = field.Text.Length;
        }
    }
}
