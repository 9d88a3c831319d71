/*
 * Tests rebinding of keys and gamepad buttons, on the controls screen and in the bindings table
 * beneath it. The screen tests boot the full game scene, press buttons by their path and feed in
 * raw input, with a step after each change so that the interface can react. The table tests need
 * no scene: they call Rebind, ApplyTo or Bind and compare bindings, messages and warnings. Rules
 * they share are that a control serves one rebindable action at a time, that some controls are
 * fixed, and that a rebind drops the spare keys of the action.
 */
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Input;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Characters;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.Tests.Interface;

public sealed class ControlsTests
{
    /// <summary>
    /// Builds the path to a row and ends in a slash so that a child's name can follow: Row("Climb")
    /// + "KeyValue" gives the panel name and then /Card/ClimbRow/KeyValue.
    /// </summary>
    private static string Row(string name) => ControlsScreen.PanelName + "/Card/" + name + "Row/";

    /// <summary>
    /// Given a folder, the host starts on the data in it and leaves it there when disposed, so a
    /// second boot acts as a restart. With null it makes a folder of its own and deletes it.
    /// </summary>
    private static GameSceneFixture Boot(string? folder = null) =>
        new(new GameTestHost(dataFolder: folder), g => g.Runtime.Preferences.SetInt("PrivacyPolicy", 1));

    /// <summary>
    /// Takes the player's way from home through the settings. The step after each press lets the
    /// next panel open before its button is pressed.
    /// </summary>
    private static ControlsScreen OpenControls(GameSceneFixture scene)
    {
        scene.ButtonAt(GameInterface.HomePanelName + "/SettingsButton").Press();
        scene.Game.Step();
        scene.ButtonAt(GameInterface.SettingsPanelName + "/Card/ControlsButton").Press();
        scene.Game.Step();
        return scene.Panel(ControlsScreen.PanelName).GetComponent<ControlsScreen>()!;
    }

    /// <summary>
    /// Press and release each get a step of their own, so two taps of the same key count as two
    /// separate presses.
    /// </summary>
    private static void Tap(GameSceneFixture scene, Key key)
    {
        scene.Game.Runtime.UserInput.SetKey(key, true);
        scene.Game.Step();
        scene.Game.Runtime.UserInput.SetKey(key, false);
        scene.Game.Step();
    }

    private static string Shown(GameSceneFixture scene, string row, string value) =>
        scene.Panel(Row(row) + value).GetComponent<Text>()!.Content;

    /// <summary>
    /// Reads the boost while the key is still down, then lets go and steps on, so that the next
    /// call does not see a climb left over from this one.
    /// </summary>
    private static bool Climbs(GameSceneFixture scene, Key key)
    {
        var rocket = (Rocket)scene.Level.CurrentPlayableCharacters[0];
        scene.Game.Runtime.UserInput.SetKey(key, true);
        scene.Game.Step(2);
        var climbing = rocket.Boosting;
        scene.Game.Runtime.UserInput.SetKey(key, false);
        scene.Game.Step(2);
        return climbing;
    }

    [Fact]
    public void A_rebound_key_flies_the_craft_at_once_and_after_a_restart_and_the_old_key_no_longer_does()
    {
        // Both boots share this folder. The host does not delete a folder it was given, so the
        // test does so at the end.
        var folder = Path.Combine(Path.GetTempPath(), "orvanta-controls-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var scene = Boot(folder))
            {
                var controls = OpenControls(scene);
                Assert.True(scene.Panel(ControlsScreen.PanelName).ActiveInTree);
                Assert.False(scene.Panel(GameInterface.SettingsPanelName).ActiveInTree);
                Assert.Equal("SPACE", Shown(scene, "Climb", "KeyValue"));

                scene.ButtonAt(Row("Climb") + "RebindClimbKeyButton").Press();
                scene.Game.Step();
                Assert.True(controls.Waiting);
                Assert.Equal(ControlsScreen.WaitingValue, Shown(scene, "Climb", "KeyValue"));
                Assert.Equal("PRESS A KEY FOR CLIMB. ESCAPE CANCELS.", controls.Message!.Content);
                Tap(scene, Key.K);

                Assert.False(controls.Waiting);
                Assert.Equal("K", Shown(scene, "Climb", "KeyValue"));
                Assert.Equal("CLIMB NOW USES K.", controls.Message.Content);
                // The selection is back on the button that started the rebind, so a player without
                // a mouse can carry on from there.
                Assert.Equal("RebindClimbKeyButton", scene.Game.Runtime.UI.SelectedObject?.Name);
                // The key is stored by its name; the second boot below reads this value back.
                Assert.Equal("K", scene.Game.Runtime.Preferences.GetString(ControlBindings.StoreKey(GameControls.MainAction, ControlDevice.Keyboard)));
                // The running input already has the new key, without a restart or a second call to
                // Bind.
                Assert.Contains(InputBinding.Of(Key.K), scene.Game.Runtime.UserInput.GetBindings(GameControls.MainAction));

                scene.ButtonAt(ControlsScreen.PanelName + "/Card/ControlsBackButton").Press();
                scene.Game.Step();
                Assert.True(scene.Panel(GameInterface.SettingsPanelName).ActiveInTree);
                Assert.False(scene.Panel(ControlsScreen.PanelName).ActiveInTree);
            }

            using (var again = Boot(folder))
            {
                // No warning means that the stored name was accepted. A rejected value would fall
                // back to SPACE and say so.
                Assert.Empty(again.Game.Lines(LogLevel.Warning));
                again.StartRun();
                // Space and its spare keys went with the rebind; the mouse still climbs through the touch zone.
                Assert.False(Climbs(again, Key.Space));
                Assert.False(Climbs(again, Key.W));
                Assert.True(Climbs(again, Key.K));
                // Rebinding the key leaves the gamepad's button for the same action alone.
                Assert.Contains(InputBinding.Of(GamepadButton.A), again.Game.Runtime.UserInput.GetBindings(GameControls.MainAction));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row gives the action, the control pressed for it, the result, the message and the
    /// bindings expected afterwards as action=control pairs parted by spaces. In the first row
    /// Pause takes Space from climb, and climb gets P, the key Pause had, so neither action is left
    /// without one.
    /// </summary>
    public static TheoryData<string, InputBinding, RebindResult, string, string> Rebinds() => new()
    {
        { GameControls.Pause, Key.Space, RebindResult.Swapped, "SPACE WAS CLIMB'S KEY, SO CLIMB NOW USES P.", "MainAction=P Pause=Space" },
        { GameControls.MainAction, GamepadButton.Start, RebindResult.Swapped, "START WAS PAUSE'S BUTTON, SO PAUSE NOW USES A.", "MainAction=Start Pause=A" },
        { GameControls.Left, Key.J, RebindResult.Bound, "LEFT NOW USES J.", "Left=J" },
        { GameControls.MainAction, Key.Space, RebindResult.Unchanged, "CLIMB ALREADY USES SPACE.", "MainAction=Space" },
        { GameControls.MainAction, Key.Enter, RebindResult.Refused, "ENTER PRESSES BUTTONS; PICK ANOTHER KEY.", "MainAction=Space" },
        { GameControls.Right, Key.Tab, RebindResult.Refused, "TAB MOVES BETWEEN BUTTONS; PICK ANOTHER KEY.", "Right=Right" },
        { GameControls.Right, Key.F11, RebindResult.Refused, "F11 BELONGS TO THE WINDOW; PICK ANOTHER KEY.", "Right=Right" },
        { GameControls.Pause, Key.Escape, RebindResult.Refused, "ESCAPE CANCELS, SO IT CANNOT BE BOUND.", "Pause=P" },
        { GameControls.Pause, GamepadButton.Back, RebindResult.Refused, "BACK CANCELS, SO IT CANNOT BE BOUND.", "Pause=Start" },
        { GameControls.MainAction, PointerButton.Left, RebindResult.Refused, "THE MOUSE BUTTON ALWAYS CLIMBS.", "MainAction=Space" },
    };

    /// <summary>A control another action holds is swapped with this action's old one; a fixed one is refused and changes nothing.</summary>
    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_taken_control_is_swapped_and_a_fixed_one_refused(string action, InputBinding control, RebindResult result, string message, string expected)
    {
        // A fresh table for each row, so no rebind affects the next case.
        var bindings = ControlBindings.Defaults();

        var outcome = bindings.Rebind(action, control);

        Assert.Equal(new RebindOutcome(result, message), outcome);
        // Both sides of a swap are checked: "MainAction=P Pause=Space" gives two pairs, and each
        // name is looked up in the table.
        foreach (var pair in expected.Split(' '))
        {
            var (name, shown) = (pair.Split('=')[0], pair.Split('=')[1]);
            // The pairs refer to the device of the pressed control. A mouse button falls to the
            // keyboard side, where the row shows that climb has kept Space.
            var actual = control.Kind == InputBindingKind.Gamepad ? bindings.ButtonOf(name).ToString() : bindings.KeyOf(name).ToString();
            Assert.Equal(shown, actual);
        }
    }

    [Fact]
    public void Escape_cancels_a_waiting_rebind_then_steps_back_to_the_settings_then_home_one_step_a_press()
    {
        using var scene = Boot();
        var controls = OpenControls(scene);
        var controlsPanel = scene.Panel(ControlsScreen.PanelName);
        var settings = scene.Panel(GameInterface.SettingsPanelName);
        var home = scene.Panel(GameInterface.HomePanelName);

        scene.ButtonAt(Row("Climb") + "RebindClimbKeyButton").Press();
        scene.Game.Step();
        // While a rebind is waiting, Escape ends just the wait; the panel must still be open
        // afterwards.
        Tap(scene, Key.Escape);
        Assert.Equal(ControlsScreen.CancelText, controls.Message!.Content);
        Assert.True(controlsPanel.ActiveInTree);

        Tap(scene, Key.Escape);
        Assert.False(controlsPanel.ActiveInTree);
        Assert.True(settings.ActiveInTree);
        Assert.Equal(GameState.Settings, scene.States.State);

        Tap(scene, Key.Escape);
        Assert.False(settings.ActiveInTree);
        Assert.True(home.ActiveInTree);
        Assert.Equal(GameState.Home, scene.States.State);
        // The press that returned to home must not be handled a second time there and open the
        // quit panel.
        Assert.False(scene.Gui.QuitPanel!.ActiveInTree);
        Assert.Equal(GameStatus.BeforeGameStart, scene.Manager.Status);
    }

    [Fact]
    public void A_refused_key_keeps_the_rebind_waiting_Escape_cancels_it_and_reset_restores_and_forgets_the_defaults()
    {
        using var scene = Boot();
        var controls = OpenControls(scene);
        var input = scene.Game.Runtime.UserInput;

        scene.ButtonAt(Row("Pause") + "RebindPauseKeyButton").Press();
        scene.Game.Step();
        // Enter is refused because it presses buttons. The screen goes on waiting, so the player
        // can try another key without starting again.
        Tap(scene, Key.Enter);
        Assert.True(controls.Waiting);
        Assert.Equal("ENTER PRESSES BUTTONS; PICK ANOTHER KEY.", controls.Message!.Content);
        // The first binding in the list is the action's main key; spare keys and the gamepad
        // button come after it.
        Assert.Equal(InputBinding.Of(Key.P), input.GetBindings(GameControls.Pause)[0]);
        Tap(scene, Key.Escape);
        Assert.False(controls.Waiting);
        Assert.Equal("P", Shown(scene, "Pause", "KeyValue"));

        scene.ButtonAt(Row("Pause") + "RebindPausePadButton").Press();
        scene.Game.Step();
        Assert.Equal("PRESS A GAMEPAD BUTTON FOR PAUSE. ESCAPE OR BACK CANCELS.", controls.Message.Content);
        // The keyboard's Escape must also cancel a wait for a gamepad button.
        Tap(scene, Key.Escape);
        Assert.False(controls.Waiting);
        Assert.Equal(ControlsScreen.CancelText, controls.Message.Content);
        Assert.Equal("START", Shown(scene, "Pause", "PadValue"));

        scene.ButtonAt(Row("Pause") + "RebindPausePadButton").Press();
        scene.Game.Step();
        // Pause now takes Y, which is free, so no other action changes. The next rebind then has a
        // button to take away from Pause.
        input.SetGamepadButton(GamepadButton.Y, true);
        scene.Game.Step();
        input.SetGamepadButton(GamepadButton.Y, false);
        scene.Game.Step();
        Assert.Equal("Y", Shown(scene, "Pause", "PadValue"));
        Assert.Contains(InputBinding.Of(GamepadButton.Y), input.GetBindings(GameControls.Pause));
        Assert.DoesNotContain(InputBinding.Of(GamepadButton.Start), input.GetBindings(GameControls.Pause));

        // The pad's climb button presses buttons too, so it moves with climb and no other action gets it.
        scene.ButtonAt(Row("Climb") + "RebindClimbPadButton").Press();
        scene.Game.Step();
        input.SetGamepadButton(GamepadButton.Y, true);
        scene.Game.Step();
        input.SetGamepadButton(GamepadButton.Y, false);
        scene.Game.Step();
        // Climb takes Y from Pause, and Pause receives A, the button climb had until then.
        Assert.Equal("Y WAS PAUSE'S BUTTON, SO PAUSE NOW USES A.", controls.Message.Content);
        // Submit follows climb's gamepad button, so it now lists Y beside its fixed Enter key.
        Assert.Equal([InputBinding.Of(Key.Enter), InputBinding.Of(GamepadButton.Y)], input.GetBindings(GameControls.Submit));

        scene.ButtonAt(ControlsScreen.PanelName + "/Card/ResetControlsButton").Press();
        scene.Game.Step();
        Assert.Equal(ControlsScreen.ResetText, controls.Message.Content);
        Assert.Equal("START", Shown(scene, "Pause", "PadValue"));
        // The order is part of the check: main key, spare key, gamepad button. The reset brings
        // back the spare keys that a rebind drops.
        Assert.Equal(
            [InputBinding.Of(Key.P), InputBinding.Of(Key.Escape), InputBinding.Of(GamepadButton.Start)],
            input.GetBindings(GameControls.Pause));
        Assert.Equal(
            [InputBinding.Of(Key.Space), InputBinding.Of(Key.W), InputBinding.Of(Key.Up), InputBinding.Of(GamepadButton.A)],
            input.GetBindings(GameControls.MainAction));
        Assert.Equal([InputBinding.Of(Key.Enter), InputBinding.Of(GamepadButton.A)], input.GetBindings(GameControls.Submit));
        // Reset removes the stored value instead of writing the default in its place.
        Assert.False(scene.Game.Runtime.Preferences.HasKey(ControlBindings.StoreKey(GameControls.Pause, ControlDevice.Gamepad)));
    }

    /// <summary>
    /// Each row gives a preference key, the text stored there and the exact warning. "57" and "A,
    /// B" matter because .NET enum parsing accepts numbers and comma lists, so a successful parse
    /// is not enough. Escape is a real key but a fixed one. In the last row Space is valid by
    /// itself but clashes with climb's default, so the whole keyboard is reset and the warning
    /// names no single action.
    /// </summary>
    public static TheoryData<string, string, string> CorruptValues() => new()
    {
        { "Binding.MainAction.Keyboard", "Banana", "The stored control \"Binding.MainAction.Keyboard\" = \"Banana\" is not one the game can use; CLIMB uses SPACE instead." },
        { "Binding.MainAction.Keyboard", "57", "The stored control \"Binding.MainAction.Keyboard\" = \"57\" is not one the game can use; CLIMB uses SPACE instead." },
        { "Binding.Left.Keyboard", "A, B", "The stored control \"Binding.Left.Keyboard\" = \"A, B\" is not one the game can use; LEFT uses LEFT instead." },
        { "Binding.Pause.Keyboard", "Escape", "The stored control \"Binding.Pause.Keyboard\" = \"Escape\" is not one the game can use; PAUSE uses P instead." },
        { "Binding.Right.Gamepad", "space", "The stored control \"Binding.Right.Gamepad\" = \"space\" is not one the game can use; RIGHT uses PAD RIGHT instead." },
        { "Binding.Pause.Keyboard", "Space", "The stored keys give one key to two actions; the keyboard is set back to its default controls." },
    };

    [Theory]
    [MemberData(nameof(CorruptValues))]
    public void A_corrupt_stored_control_falls_back_to_the_default_with_a_warning(string key, string stored, string warning)
    {
        using var game = new GameTestHost();
        game.Runtime.Preferences.SetString(key, stored);

        // The host's constructor has already bound the controls, before the bad value was stored,
        // so a second Bind is needed to read it.
        GameControls.Bind(game.Runtime);

        // Comparing the whole list shows that the value is reported once and that the other
        // actions cause no warning.
        Assert.Equal([warning], game.Lines(LogLevel.Warning));
        var input = game.Runtime.UserInput;
        Assert.Equal(InputBinding.Of(Key.Space), input.GetBindings(GameControls.MainAction)[0]);
        Assert.Equal(InputBinding.Of(Key.P), input.GetBindings(GameControls.Pause)[0]);
        Assert.Equal(InputBinding.Of(Key.Left), input.GetBindings(GameControls.Left)[0]);
        // The gamepad button comes last in the list, after any keys, so it is read from the end.
        Assert.Equal(InputBinding.Of(GamepadButton.DPadRight), input.GetBindings(GameControls.Right)[^1]);
    }

    [Fact]
    public void A_spare_key_another_action_took_leaves_its_old_action()
    {
        var bindings = ControlBindings.Defaults();
        // A is only a spare key of Left, whose main key is the left arrow, so there is no main key
        // to swap back.
        bindings.Rebind(GameControls.MainAction, Key.A);
        // An empty input state, so the bindings read below can only come from ApplyTo.
        var input = new InputState();

        bindings.ApplyTo(input);

        // Climb has lost its own spares W and Up, since these belong to the default key only.
        Assert.Equal([InputBinding.Of(Key.A), InputBinding.Of(GamepadButton.A)], input.GetBindings(GameControls.MainAction));
        // Left gives up the spare A but keeps its arrow, so one key never drives two actions.
        Assert.Equal([InputBinding.Of(Key.Left), InputBinding.Of(GamepadButton.DPadLeft)], input.GetBindings(GameControls.Left));
        // Right took no part in the rebind and keeps its spare key D.
        Assert.Equal([InputBinding.Of(Key.Right), InputBinding.Of(Key.D), InputBinding.Of(GamepadButton.DPadRight)], input.GetBindings(GameControls.Right));
    }
}
