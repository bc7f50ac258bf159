/*
 * Forwards each call to the current host's settings store; setters and deletes change only memory,
 * and the file follows when the store ends a frame or Save is called.
 */
using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Storage;

/// <summary>Static view of the running host's stored settings.</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on each call, not cached, so calls follow whichever host is current.
    /// </summary>
    private static SettingsStore Store => GameHost.Current?.Settings ?? throw new InvalidOperationException("No GameHost is running.");

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    /// <summary>
    /// A stored integer converts, so 3 set by SetInt reads as 3f; GetInt does not convert a stored
    /// float.
    /// </summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetString(string key, ReadOnlySpan<char> value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes now and waits for the file.</summary>
    public static void Save() => Store.Flush();
}
