using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Engine.UI;
using MakeoverRun.Game.Runner.Levels;

namespace MakeoverRun.Game.Ui;

/// <summary>
/// The level file a reload rejected, named on screen with its field and problem until a reload goes through: a tip
/// that fades in a second and a half is too quick to read a field name off.
/// </summary>
public sealed class LevelErrorBanner : MonoBehaviour
{
    public const string ObjectName = "LevelErrorBanner";
    public Text? mText;

    /// <summary>What the banner says now; null while it is hidden.</summary>
    public string? Shown => gameObject.activeSelf && mText is not null ? mText.text : null;

    /// <summary>Shows <paramref name="e"/>'s file, field and problem, making the banner the first time.</summary>
    public static LevelErrorBanner Show(LevelFormatException e)
    {
        var banner = Existing() ?? Build();
        banner.mText!.text = $"Level file rejected: {e.File}\nfield: {(e.Field.Length == 0 ? "(whole file)" : e.Field)}\n{e.Problem}\nThe last good version stays in play.";
        banner.gameObject.SetActive(true);
        return banner;
    }

    public static void Hide()
    {
        if (Existing() is { } banner) banner.gameObject.SetActive(false);
    }

    private static LevelErrorBanner? Existing()
    {
        foreach (var b in FindObjectsOfType<LevelErrorBanner>(includeInactive: true)) return b;
        return null;
    }

    private static LevelErrorBanner Build()
    {
        // Above the panels and the advert banner, so it is never hidden behind the game.
        var canvas = UiKit.ScreenCanvas(ObjectName, null, 500);
        DontDestroyOnLoad(canvas.gameObject);
        var root = canvas.transform;
        UiKit.Shape("Back", root, UiKit.Top, new Vector2(0, -40), new Vector2(680, 230), new Color(0.55f, 0.05f, 0.12f, 0.92f), 18f).raycastTarget = false;
        var banner = canvas.gameObject.AddComponent<LevelErrorBanner>();
        banner.mText = UiKit.Label("Text", root, UiKit.Top, new Vector2(0, -40), new Vector2(640, 210), "", 22, Color.white, align: TextAnchor.MiddleLeft);
        return banner;
    }
}
