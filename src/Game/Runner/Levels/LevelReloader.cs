using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>
/// For level designers: F5 reads the current level's file again and restarts the run on it. A file that fails its
/// checks is named on screen with its field and problem, and the last good version stays in play.
/// </summary>
public sealed class LevelReloader
{
    private readonly GameHost _host;
    private readonly string _folder;

    private LevelReloader(GameHost host, string folder)
    {
        _host = host;
        _folder = folder;
    }

    /// <summary>The last reload's problem, as shown on screen; null after a good one.</summary>
    public string? LastError { get; private set; }

    public int Reloads { get; private set; }

    /// <summary>Listens for F5 on <paramref name="host"/>; level files are read from <paramref name="levelsFolder"/>.</summary>
    public static LevelReloader Install(GameHost host, string levelsFolder)
    {
        var reloader = new LevelReloader(host, levelsFolder);
        host.AddHook(HostPhase.AfterInput, () =>
        {
            if (host.Input.GetKeyDown(KeyCode.F5)) reloader.ReloadCurrent();
        });
        return reloader;
    }

    /// <summary>Reloads the template now in play and restarts the run; false when its file was rejected.</summary>
    public bool ReloadCurrent()
    {
        var logic = GameLogic.Existing;
        if (logic is null || logic.CurrentTemplate <= 0)
        {
            _host.Log.Write(LogLevel.Warning, "Level reload: no level is in play");
            return false;
        }
        return Reload(logic.CurrentTemplate);
    }

    /// <summary>
    /// Reads template <paramref name="template"/> again; when it passes its checks it replaces the old one, and the run
    /// restarts if that template is in play. A rejected file changes nothing.
    /// </summary>
    public bool Reload(int template)
    {
        string file = LevelCatalog.FileOf(_folder, template);
        LevelTemplate parsed;
        try { parsed = LevelTemplateLoader.LoadFile(file); }
        catch (LevelFormatException e)
        {
            LastError = "Level file rejected: " + e.Message;
            _host.Log.Write(LogLevel.Error, LastError + " (the last good version stays in play)");
            LevelErrorBanner.Show(e);
            return false;
        }
        string objectName = Path.GetFileNameWithoutExtension(file);
        // The checked template is kept, not the file: a later cache clear must not bring back a broken file.
        _host.Resources.Register(LevelCatalog.ResourcePath(template), () => LevelBuilder.Build(parsed, objectName));
        LastError = null;
        LevelErrorBanner.Hide();
        Reloads++;
        var logic = GameLogic.Existing;
        if (logic is not null && logic.CurrentTemplate == template)
        {
            logic.LoadLevel();
            _host.Log.Write(LogLevel.Info, $"Level reload: {Path.GetFileName(file)} read again, the run restarts");
        }
        return true;
    }
}
