using System.Globalization;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;
using Orvanta.Game.Core.Events;
using Orvanta.Game.World.Achievements;

namespace Orvanta.Game.Core.Interface;

/// <summary>
/// Lists the achievements, locked and unlocked, on a card reached from the home panel, and
/// announces each unlock with a toast while it happens.
/// </summary>
public class AchievementsScreen : Behaviour, ZBEventListener<ZBAchievementUnlockedEvent>
{
    public const string UnlockedToastPrefix = "ACHIEVEMENT UNLOCKED: ";
    public const string UnlockedText = "UNLOCKED";
    public const string LockedText = "LOCKED";
    public const string HiddenTitle = "???";

    public SceneObject? Panel;

    /// <summary>One row per achievement in list order: its title, description and state labels.</summary>
    public List<Text> Titles = [];
    public List<Text> Descriptions = [];
    public List<Text> States = [];
    public Color UnlockedColor = Color.White;
    public Color LockedColor = Color.White;

    protected override void OnEnabled() => this.ZBEventStartListening<ZBAchievementUnlockedEvent>();

    protected override void OnDisabled() => this.ZBEventStopListening<ZBAchievementUnlockedEvent>();

    public void OnZBEvent(ZBAchievementUnlockedEvent eventType) =>
        Runtime.Current?.Bridge.ShowToast(UnlockedToastPrefix + eventType.Achievement.Title.ToUpperInvariant());

    /// <summary>Fills the rows from the current achievement states and shows the card.</summary>
    public void Show()
    {
        var achievements = ZBAchievementManager.Achievements;
        for (var i = 0; i < Titles.Count; i++)
        {
            var achievement = i < achievements.Count ? achievements[i] : null;
            var shown = achievement != null && (!achievement.HiddenAchievement || achievement.UnlockedStatus);
            Titles[i].Content = shown ? achievement!.Title : HiddenTitle;
            Descriptions[i].Content = shown ? achievement!.Description : string.Empty;
            States[i].Content = StateText(achievement);
            States[i].Color = achievement is { UnlockedStatus: true } ? UnlockedColor : LockedColor;
        }
        Panel?.SetActive(true);
    }

    public void Hide() => (GUIManager.Existing as OrvantaGUIManager)?.CloseDialog(Panel);

    private static string StateText(ZBAchievement? achievement) => achievement switch
    {
        null => LockedText,
        { UnlockedStatus: true } => UnlockedText,
        { AchievementType: AchievementTypes.Progress } => string.Create(CultureInfo.InvariantCulture, $"{achievement.ProgressCurrent} / {achievement.ProgressTarget}"),
        _ => LockedText,
    };
}
