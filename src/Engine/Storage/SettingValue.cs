namespace MakeoverRun.Engine.Storage;

public enum SettingKind { Int, Float, String }

/// <summary>One stored value: an integer, a float or a string.</summary>
public readonly record struct SettingValue(SettingKind Kind, long Int, float Float, string? Text)
{
    public static SettingValue Of(int v) => new(SettingKind.Int, v, 0f, null);
    public static SettingValue Of(float v) => new(SettingKind.Float, 0, v, null);
    public static SettingValue Of(string v) => new(SettingKind.String, 0, 0f, v);
}
