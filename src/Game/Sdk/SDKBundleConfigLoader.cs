using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Sdk;

/// <summary>
/// Reads and checks the SDK configuration file. A file that cannot be used gives one error line naming the file
/// and the field, and no configuration: the game then runs with adverts off.
/// </summary>
public static class SDKBundleConfigLoader
{
    public const string FileName = "SDKBundleConfig.json";

    /// <summary>The shipped file, under the content folder.</summary>
    public static string DefaultFile => ContentPaths.Combine("config", FileName);

    /// <summary>Loads <paramref name="file"/>; on a problem writes the error line and returns null.</summary>
    public static SDKBundleConfig? LoadOrReport(string file)
    {
        try { return Load(file); }
        catch (JsonLoadException e)
        {
            Debug.LogError("SDK config " + e.Message + "; adverts are off.");
            return null;
        }
    }

    /// <summary>Loads and checks <paramref name="file"/>; throws <see cref="JsonLoadException"/> on any problem.</summary>
    public static SDKBundleConfig Load(string file)
    {
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new JsonLoadException($"'{file}' could not be read ({(e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message)})");
        }
        return Parse(json, file);
    }

    public static SDKBundleConfig Parse(string json, string file)
    {
        using var f = JsonFields.Parse(json, file);
        var config = new SDKBundleConfig
        {
            TalkingDataAppId = f.Text(nameof(SDKBundleConfig.TalkingDataAppId)),
            MaxSdkKey = f.Text(nameof(SDKBundleConfig.MaxSdkKey)),
            InterstitialAdUnitId = f.Text(nameof(SDKBundleConfig.InterstitialAdUnitId), maxLength: SDKBundleConfig.MaxAdUnitIdLength),
            BannerAdUnitId = f.Text(nameof(SDKBundleConfig.BannerAdUnitId), maxLength: SDKBundleConfig.MaxAdUnitIdLength),
            RewardedAdUnitId = f.Text(nameof(SDKBundleConfig.RewardedAdUnitId), maxLength: SDKBundleConfig.MaxAdUnitIdLength),
            InserStartLevelNum = f.Int(nameof(SDKBundleConfig.InserStartLevelNum)),
            // 0 has a defined meaning (only the start level passes); below that the gate makes no sense.
            InserIntervalLevelNum = f.Int(nameof(SDKBundleConfig.InserIntervalLevelNum), min: 0),
            Inser_cd_time = (float)f.Number(nameof(SDKBundleConfig.Inser_cd_time), 0, 86400),
            IsShowMediationDebugger = f.Bool(nameof(SDKBundleConfig.IsShowMediationDebugger)),
            TenjinAppId = f.Text(nameof(SDKBundleConfig.TenjinAppId), required: false, allowBlank: true),
        };
        f.RejectUnknown();
        return config;
    }
}
