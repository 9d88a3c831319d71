/*
 * Builds the rebinding panel and wires it to the ControlsScreen component that runs it. The
 * component is created before the card, because the button handlers call into it and the loop
 * stores each row's labels and buttons in it. One row is laid out per entry of
 * ControlBindings.Actions, and the index in that array ties a row to its slots in the screen's
 * four collections. The value labels start empty, so their text has to come from the screen. The
 * finished panel is switched off and its screen returned, so that the settings can open it.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.World.Widgets;
using static Orvanta.Game.Scenes.InterfaceWidgets;

namespace Orvanta.Game.Scenes;

/// <summary>The controls panel reached from the settings: a row per rebindable action with its key and gamepad button.</summary>
public static class ControlsInterface
{
    /// <summary>
    /// Measured down from the card's top edge. Row i starts at 230 + 122 * i, and as a row is 106
    /// high, 16 units stay free between neighbours.
    /// </summary>
    private const float RowTop = 230f;
    private const float RowPitch = 122f;
    private const float RowHeight = 106f;

    private static readonly Vector2 s_top = new(0.5f, 0f);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_bottom = new(0.5f, 1f);
    private static readonly Vector2 s_left = new(0f, 0.5f);

    /// <summary>The panel, hidden, above the settings it replaces while it shows.</summary>
    public static ControlsScreen Build(SceneObject canvas, SceneObject settingsPanel)
    {
        var panel = Layer(canvas, ControlsScreen.PanelName);
        Shade(panel, "Shade");
        var screen = panel.AddComponent<ControlsScreen>();
        screen.Panel = panel;
        screen.SettingsPanel = settingsPanel;
        var card = Card(panel, "Card", s_centre, s_centre, Vector2.Zero, new Vector2(1560f, 1020f)).SceneObject;
        Label(card, "Title", "CONTROLS", 88f, s_top, s_top, new Vector2(0f, 28f), new Vector2(1200f, 110f), bold: true);
        Label(card, "KeyboardHeading", "KEYBOARD", 36f, s_top, s_top, new Vector2(-105f, 160f), new Vector2(540f, 50f), color: Muted);
        Label(card, "GamepadHeading", "GAMEPAD", 36f, s_top, s_top, new Vector2(445f, 160f), new Vector2(540f, 50f), color: Muted);
        for (var i = 0; i < ControlBindings.Actions.Length; i++)
        {
            var action = ControlBindings.Actions[i];
            var name = ControlNames.Action(action);
            // Turns the shown name into the form used in object names: "CLIMB" would give "Climb",
            // hence "ClimbRow" and "RebindClimbKeyButton". The name must not be empty, since its
            // first character is read.
            var key = char.ToUpperInvariant(name[0]) + name[1..].ToLowerInvariant();
            var row = Card(card, key + "Row", s_top, s_top, new Vector2(0f, RowTop + (RowPitch * i)), new Vector2(1460f, RowHeight), Slate).SceneObject;
            row.GetComponent<Orvanta.Engine.UI.Image>()!.TakesPointer = false;
            Label(row, "Action", name, 52f, s_left, s_left, new Vector2(40f, 0f), new Vector2(300f, 80f), bold: true, alignment: Engine.UI.TextAlignment.MiddleLeft);
            screen.KeyValues[i] = Label(row, "KeyValue", string.Empty, 40f, s_left, s_left, new Vector2(350f, 0f), new Vector2(290f, 80f), bold: true, color: Amber);
            // The handler captures this pass's own action variable, so each button rebinds its own
            // row. Only the first row asks for focus.
            screen.KeyButtons[i] = Button(row, "Rebind" + key + "KeyButton", "REBIND...", 36f, s_left, s_left, new Vector2(650f, 0f), new Vector2(250f, 84f), Teal,
                () => screen.BeginRebind(action, ControlDevice.Keyboard), focusOnShow: i == 0);
            screen.PadValues[i] = Label(row, "PadValue", string.Empty, 40f, s_left, s_left, new Vector2(920f, 0f), new Vector2(250f, 80f), bold: true, color: Amber);
            screen.PadButtons[i] = Button(row, "Rebind" + key + "PadButton", "REBIND...", 36f, s_left, s_left, new Vector2(1180f, 0f), new Vector2(250f, 84f), Teal,
                () => screen.BeginRebind(action, ControlDevice.Gamepad));
        }
        // The end of the rows, from which message and hint hang. Four actions give 718, so the
        // hint ends at 844, just above the bottom buttons at 870; a fifth row would run into them.
        var below = RowTop + (RowPitch * ControlBindings.Actions.Length);
        screen.Message = Label(card, "ControlsMessage", string.Empty, 36f, s_top, s_top, new Vector2(0f, below + 10f), new Vector2(1460f, 56f), bold: true, color: Amber);
        Label(card, "ControlsHint", "THE MOUSE BUTTON ALWAYS CLIMBS  ·  ESCAPE ALWAYS PAUSES", 32f, s_top, s_top, new Vector2(0f, below + 76f), new Vector2(1460f, 50f), color: Muted);
        Button(card, "ResetControlsButton", "RESET TO DEFAULTS", 44f, s_bottom, s_bottom, new Vector2(-330f, -40f), new Vector2(580f, 110f), Slate, screen.ResetDefaults);
        Button(card, "ControlsBackButton", "BACK", 56f, s_bottom, s_bottom, new Vector2(330f, -40f), new Vector2(580f, 110f), Teal, screen.Back);
        panel.SetActive(false);
        return screen;
    }
}
