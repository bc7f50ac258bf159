/*
 * Turns the demo ad network's JSON file into a range-checked DemoAdNetworkSettings. LoadOrReport
 * calls Load, which reads the text and passes it to Parse, which takes the fields one by one and
 * then compares those that depend on each other. Failed reads and failed comparisons end as a
 * JsonLoadException or the exception built by the field reader; LoadOrReport turns a
 * JsonLoadException into null and a log line.
 */
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Sdk;

/// <summary>Reads and checks the demo ad network's settings file.</summary>
public static class DemoAdNetworkSettingsLoader
{
    public const string FileName = "DemoAdNetwork.json";

    public static string DefaultFile => ContentPaths.Combine("config", FileName);

    /// <summary>The settings, or null after one error line naming the file and the field.</summary>
    public static DemoAdNetworkSettings? LoadOrReport(string file)
    {
        try { return Load(file); }
        catch (JsonLoadException e)
        {
            Debug.LogError("Ad network settings " + e.Message + "; adverts are off.");
            return null;
        }
    }

    /// <summary>
    /// Rethrows an I/O or access failure as JsonLoadException, so LoadOrReport can handle an
    /// unreadable file in the same catch as bad content.
    /// </summary>
    public static DemoAdNetworkSettings Load(string file)
    {
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new JsonLoadException($"'{file}' could not be read ({(e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message)})");
        }
        return Parse(json, file);
    }

    public static DemoAdNetworkSettings Parse(string json, string file)
    {
        using var f = JsonFields.Parse(json, file);
        // Upper bound in seconds for each duration below, so a mistyped length cannot hold an
        // advert open for hours.
        const double longest = 600;
        var s = new DemoAdNetworkSettings
        {
            // Shown on every advert and banner.
            NetworkName = f.Text(nameof(DemoAdNetworkSettings.NetworkName), maxLength: DemoAdNetworkSettings.MaxNameLength),
            InitSeconds = f.Number(nameof(DemoAdNetworkSettings.InitSeconds), 0, longest),
            LoadSecondsMin = f.Number(nameof(DemoAdNetworkSettings.LoadSecondsMin), 0, longest),
            LoadSecondsMax = f.Number(nameof(DemoAdNetworkSettings.LoadSecondsMax), 0, longest),
            FillRate = f.Number(nameof(DemoAdNetworkSettings.FillRate), 0, 1),
            DisplayFailureRate = f.Number(nameof(DemoAdNetworkSettings.DisplayFailureRate), 0, 1),
            BannerFillRate = f.Number(nameof(DemoAdNetworkSettings.BannerFillRate), 0, 1),
            InterstitialSeconds = f.Number(nameof(DemoAdNetworkSettings.InterstitialSeconds), 0.5, longest),
            InterstitialSkipSeconds = f.Number(nameof(DemoAdNetworkSettings.InterstitialSkipSeconds), 0, longest),
            RewardedSeconds = f.Number(nameof(DemoAdNetworkSettings.RewardedSeconds), 0.5, longest),
            RevenuePerImpression = f.Number(nameof(DemoAdNetworkSettings.RevenuePerImpression), 0, 1000),
            RandomSeed = f.Int(nameof(DemoAdNetworkSettings.RandomSeed), required: false),
        };
        // Range checks see one field at a time, so pairs are compared here. Equal values pass: a
        // minimum and maximum of 2 give a fixed load time.
        if (s.LoadSecondsMax < s.LoadSecondsMin)
            throw f.Fail(nameof(DemoAdNetworkSettings.LoadSecondsMax), "must not be below LoadSecondsMin");
        // A skip time of 5 with a length of 5 passes; 6 with 5 is refused.
        if (s.InterstitialSkipSeconds > s.InterstitialSeconds)
            throw f.Fail(nameof(DemoAdNetworkSettings.InterstitialSkipSeconds), "must not be above InterstitialSeconds");
        f.RejectUnknown();
        return s;
    }
}
