/*
 * Forwards each call to the preference store of the running world, looked up again every time, so
 * no store is cached here. Setting and deleting change only that store's memory; the values reach
 * the disk when the store is saved.
 */
using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Storage;

/// <summary>The running world's local preference store, for components.</summary>
public static class LocalPrefs
{
    private static PreferenceStore Store => Runtime.Require().Preferences;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>
    /// A key that holds another type answers the default: after SetInt("a", 1), GetFloat("a") gives
    /// 0, not 1.
    /// </summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static bool GetBool(string key, bool defaultValue = false) => Store.GetBool(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>
    /// NaN and infinity throw ArgumentOutOfRangeException, and the old value stays.
    /// </summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the store to disk now (atomically).</summary>
    public static bool Save() => Store.Save();
}
