/*
 * Keeps one static list of achievements that callers address by ID. LoadAchievementList has to run
 * first, since it fills the list and sets the ID that names the save file; LoadSavedAchievements
 * then lays the saved flags and counts over it. Unlock and progress calls look up an entry and
 * change it in place, and SaveAchievements writes the current states back.
 */
using System.Text.Json;
using Orvanta.Engine.Content;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;

namespace Orvanta.Game.World.Achievements;

/// <summary>The working copies of the shipped achievements and their save file.</summary>
public static class ZBAchievementManager
{
    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true };

    private static string _listID = string.Empty;
    private static ZBAchievement? _lastLookedUp;

    public static List<ZBAchievement> Achievements { get; private set; } = [];

    public static string SaveFolderPath =>
        Path.Combine(Runtime.Require().Application.DataFolder, "ZBData", "ZBAchievements") + Path.DirectorySeparatorChar;

    /// <summary>
    /// Worked out on each read, so it follows _listID; with no list loaded or an empty ID the name
    /// falls back to "Achievements". The content is JSON text, whatever the extension says.
    /// </summary>
    public static string SaveFilePath => SaveFolderPath + (_listID.Length == 0 ? "Achievements" : _listID) + ".achievements.binary";

    public static void LoadAchievementList()
    {
        // Cleared first, so a list that fails to load leaves no entries from the previous one.
        Achievements = [];
        _listID = string.Empty;
        var list = Assets.Load<ZBAchievementList>(ZBAchievementList.ResourcePath);
        if (list == null)
        {
            return;
        }
        _listID = list.AchievementsListID;
        foreach (var achievement in list.Achievements)
        {
            // Play changes only the copy, so the loaded list keeps its shipped states.
            Achievements.Add(achievement.Copy());
        }
    }

    /// <summary>Applies saved states; a file that cannot be read counts as missing and is left for inspection.</summary>
    public static void LoadSavedAchievements()
    {
        var path = SaveFilePath;
        if (!File.Exists(path))
        {
            return;
        }
        SerializedZBAchievementManager? saved;
        try
        {
            saved = JsonSerializer.Deserialize<SerializedZBAchievementManager>(File.ReadAllText(path), s_json);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineConsole.Warning("The saved achievements at " + path + " could not be read (" + ex.Message + "); starting from the shipped states.");
            return;
        }
        // A file holding just null, or lacking the array, parses without an exception and ends
        // here.
        if (saved?.Achievements == null)
        {
            return;
        }
        foreach (var achievement in Achievements)
        {
            foreach (var entry in saved.Achievements)
            {
                // Matching is by ID, so order does not matter. Achievements without an entry keep
                // their shipped state, and the last of duplicate entries wins.
                if (entry != null && entry.AchievementID == achievement.AchievementID)
                {
                    // Set directly, not through UnlockAchievement, so loading raises no save or
                    // unlock events.
                    achievement.UnlockedStatus = entry.UnlockedStatus;
                    achievement.ProgressCurrent = entry.ProgressCurrent;
                }
            }
        }
    }

    /// <summary>Writes every state through a temporary file, so a crash leaves the old file or the new one.</summary>
    public static void SaveAchievements()
    {
        var record = new SerializedZBAchievementManager(
            Achievements.ConvertAll(a => new SerializedZBAchievement(a.AchievementID, a.UnlockedStatus, a.ProgressCurrent)).ToArray());
        var path = SaveFilePath;
        try
        {
            Directory.CreateDirectory(SaveFolderPath);
            // Being in the same folder, the temporary file can be renamed into place instead of
            // copied.
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(record, s_json));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error("The achievements could not be saved to " + path + ": " + ex.Message);
        }
    }

    public static ZBAchievement? AchievementManagerContains(string searchedID)
    {
        foreach (var achievement in Achievements)
        {
            if (achievement.AchievementID == searchedID)
            {
                // Set only on a match, so a failed search leaves the previous result.
                _lastLookedUp = achievement;
                return achievement;
            }
        }
        return null;
    }

    /// <summary>
    /// An unknown ID does nothing, here and in the calls below, because the lookup returns null.
    /// </summary>
    public static void UnlockAchievement(string searchedID) => AchievementManagerContains(searchedID)?.UnlockAchievement();

    public static void LockAchievement(string searchedID) => AchievementManagerContains(searchedID)?.LockAchievement();

    public static void AddProgress(string searchedID, int newProgress) => AchievementManagerContains(searchedID)?.AddProgress(newProgress);

    public static void SetProgress(string searchedID, int newProgress) => AchievementManagerContains(searchedID)?.SetProgress(newProgress);

    /// <summary>The achievement found by the last successful lookup.</summary>
    public static ZBAchievement? LastLookedUp => _lastLookedUp;
}
