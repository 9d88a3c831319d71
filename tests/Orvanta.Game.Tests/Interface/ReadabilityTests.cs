using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Online;
using Orvanta.Game.Scenes;
using Orvanta.Game.Telemetry;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.Tests.Interface;

/// <summary>
/// Every text of every screen, in both worlds, read from the theme colours and the layout: it
/// must stand out from the opaque surface it sits on (4.5:1; 3:1 for bold titles of 24 px and
/// more in a 1280×720 window), or carry its own outline where it sits on the moving world, and
/// it must fit its box.
/// </summary>
public sealed class ReadabilityTests
{
    /// <summary>Canvas units to pixels of a 1280×720 window.</summary>
    private const float WindowScale = 720f / 1080f;

    public static TheoryData<int, string> Screens()
    {
        var screens = new TheoryData<int, string>();
        foreach (var vehicle in new[] { 0, 2 })
        {
            foreach (var panel in new[]
            {
                GameInterface.HomePanelName, GameInterface.InGamePanelName, GameInterface.GameOverPanelName,
                GameInterface.PausePanelName, GameInterface.SettingsPanelName, GameInterface.PrivacyPanelName,
                GameInterface.QuitPanelName, GameInterface.AchievementsPanelName, "Countdown", ControlsScreen.PanelName,
                NotificationInterface.ToastName,
                OnlineScreens.LoginPanelName, OnlineScreens.LeaderboardPanelName, OnlineScreens.UsernamePanelName, ReviewPrompt.PanelName,
            })
            {
                screens.Add(vehicle, panel);
            }
        }
        return screens;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_reads_against_what_is_behind_it_and_fits_its_box(int vehicle, string panelName)
    {
        using var scene = new GameSceneFixture(g => g.Runtime.Preferences.SetInt("OwnedVehicle", vehicle));
        scene.Gui.SceneObject.GetComponent<AchievementsScreen>()!.Show();
        scene.Gui.SetCountdownText("3");
        scene.Panel(ControlsScreen.PanelName).GetComponent<ControlsScreen>()!.Show();
        // Every text as it reads at its longest: the record title and a five-digit best.
        scene.Gui.SetGameOverScreen(true);
        // The toast, over the label that shows the same message, with the longest message the game sends it.
        NotificationUI.Existing!.ShowToast(NotificationManager.ConfirmationMessage);
        LeaderboardManager.Existing!.ShowLoadingError(DataManager.NoInternetMessage);
        // The toast, the online dialogs and the rating prompt sit on canvases of their own.
        var scenes = scene.Game.Runtime.Scenes;
        var panel = panelName == NotificationInterface.ToastName
            ? scene.Gui.SceneObject.FindChild(NotificationInterface.CanvasName + "/" + panelName)!
            : scene.Panel(panelName)
                ?? scenes.FindObject(OnlineScreens.CanvasName)?.FindChild(panelName)
                ?? scenes.FindObject(ReviewPrompt.CanvasName)!.FindChild(panelName)!;
        var texts = new List<Text>();
        panel.GetComponentsInChildren(texts, includeInactive: true);
        Assert.NotEmpty(texts);

        var problems = new List<string>();
        foreach (var text in texts)
        {
            var content = text.Content.Length == 0 && text.SceneObject.Name == "Countdown" ? "3" : text.Content;
            if (content.Length == 0)
            {
                continue;
            }
            var where = panelName + "/" + text.SceneObject.Name + " \"" + content.Replace("\n", " ", StringComparison.Ordinal) + "\"";
            var surface = SurfaceBehind(text.SceneObject);
            if (surface is null)
            {
                if (!text.Outline)
                {
                    problems.Add(where + " sits on the moving world with no surface or outline of its own");
                }
            }
            else
            {
                var ratio = Contrast(text.Color, surface.Value);
                var pixels = text.FontSize * WindowScale;
                var needed = text.Bold && pixels >= 24f ? 3f : 4.5f;
                if (ratio < needed)
                {
                    problems.Add($"{where}: contrast {ratio:F2}:1, needs {needed}:1");
                }
            }
            var (width, height) = EstimatedSize(content, text.FontSize, text.Bold);
            var box = text.Rect.WorldRect;
            if (width > box.Width || height > box.Height * 1.05f)
            {
                problems.Add($"{where}: about {width:F0}×{height:F0} in a {box.Width:F0}×{box.Height:F0} box");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The colour of the nearest opaque surface the text is drawn on, or none when only the world is behind it.</summary>
    private static Color? SurfaceBehind(SceneObject holder)
    {
        for (var node = holder.Transform.Parent; node != null; node = node.Parent)
        {
            foreach (var component in node.Owner.Components)
            {
                switch (component)
                {
                    case Control selectable:
                        return Opaque(selectable.Color);
                    case Image { SpriteName: null } image when image.Color.A > 0f && node.Owner.GetComponent<Canvas>() == null:
                        return Opaque(image.Color);
                }
            }
        }
        return null;
    }

    private static Color? Opaque(Color color) => color.A >= 0.999f ? color : null;

    private static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    private static float Linear(float channel) => channel <= 0.04045f ? channel / 12.92f : MathF.Pow((channel + 0.055f) / 1.055f, 2.4f);

    /// <summary>A generous estimate of the interface font's size: its advances measured in the window, rounded up.</summary>
    private static (float Width, float Height) EstimatedSize(string content, float fontSize, bool bold)
    {
        var lines = content.Split('\n');
        var widest = 0f;
        foreach (var line in lines)
        {
            var ems = 0f;
            foreach (var c in line)
            {
                ems += c switch
                {
                    >= 'A' and <= 'Z' => bold ? 0.70f : 0.64f,
                    >= 'a' and <= 'z' => bold ? 0.54f : 0.48f,
                    >= '0' and <= '9' => bold ? 0.66f : 0.60f,
                    _ => bold ? 0.34f : 0.32f,
                };
            }
            widest = MathF.Max(widest, ems * fontSize);
        }
        return (widest, lines.Length * fontSize * 1.17f);
    }
}
