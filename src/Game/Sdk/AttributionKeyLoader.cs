using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Sdk;

/// <summary>Reads the attribution key from its settings file; problems name the file and the field, never the value.</summary>
public static class AttributionKeyLoader
{
    public const string FileName = "attribution.json";
    public const string KeyField = "ApiKey";

    public static string DefaultFile => ContentPaths.Combine("config", FileName);

    /// <summary>The key, or null after one error line (the attribution service then stays off).</summary>
    public static AttributionKey? LoadOrReport(string file)
    {
        try { return Load(file); }
        catch (JsonLoadException e)
        {
            Debug.LogError("Attribution settings " + e.Message + "; attribution is off.");
            return null;
        }
    }

    public static AttributionKey Load(string file)
    {
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new JsonLoadException($"'{file}' could not be read ({(e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.GetType().Name)})");
        }
        return Parse(json, file);
    }

    public static AttributionKey Parse(string json, string file)
    {
        using var f = JsonFields.Parse(json, file);
        var text = f.Text(KeyField);
        f.RejectUnknown();
        try { return AttributionKey.Parse(text); }
        catch (FormatException e) { throw f.Fail(KeyField, e.Message); }
    }
}
