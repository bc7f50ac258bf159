using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Storage;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;
using MakeoverRun.Game.Ui;

namespace MakeoverRun.Game.Tests.Management;

/// <summary>
/// A headless host with the management area built as the game builds it, stored settings in a temporary
/// folder, and recording advert services. <see cref="Restart"/> is a quit and relaunch on the same data.
/// </summary>
public abstract class AreaTest : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "mr-area-" + Guid.NewGuid().ToString("N"));

    protected AreaTest()
    {
        Host = NewHost();
        Svc = new RecordingAreaServices();
        Host.Services.Set<IAreaServices>(Svc);
    }

    protected GameHost Host { get; private set; }

    private GameHost NewHost()
    {
        var host = new GameHost(new GameHostOptions { DataDirectory = DataDir });
        host.Resources.Register(StringDefine.PrefabsRootPath + HpCanvas.ResourcePath, static () => UiSetup.BuildHpCanvas());
        return host;
    }
    protected RecordingAreaServices Svc { get; private set; }
    protected SLGManager Area { get; private set; } = null!;
    protected IReadOnlyList<UnlockCtrl> Spots => Area.UnlockCtrls;
    protected PlayerController Man => Area.playerCtrl;

    protected static GameData Data => GameData.Instance!;

    protected int Coins { get => Data.CoinCount.Value; set => Data.CoinCount.Value = value; }
    protected int Level { get => Data.LevelIndex.Value; set => Data.LevelIndex.Value = value; }

    /// <summary>Builds the area; <paramref name="prices"/> replaces the label prices of the first spots (0 keeps the built price).</summary>
    protected SLGManager Build(params int[] prices)
    {
        Area = ManagementAreaBuilder.Build();
        for (int i = 0; i < prices.Length; i++)
            if (prices[i] > 0) Area.UnlockCtrls[i].prgTxt.text = prices[i].ToString();
        Host.Step(1);
        return Area;
    }

    /// <summary>Builds the area with the track's girl rig as its girls, as the game scene does.</summary>
    protected SLGManager BuildAsInGame()
    {
        Area = ManagementSetup.BuildInScene();
        Host.Step(1);
        return Area;
    }

    /// <summary>Opens the area as a won level does.</summary>
    protected void Open()
    {
        ManagementFlow.OpenArea();
        Host.Step(1);
    }

    protected void Restart()
    {
        Host.Dispose();
        Host = NewHost();
        Svc = new RecordingAreaServices();
        Host.Services.Set<IAreaServices>(Svc);
    }

    protected void StepSeconds(double s) => Host.StepSeconds(s);

    /// <summary>Puts girl texts into the roster, oldest first.</summary>
    protected static void Roster(params string[] girls)
    {
        for (int i = 0; i < girls.Length; i++) PetManager.Instance!.SetGirlData(girls[i]);
    }

    protected static int RosterCount()
    {
        int n = 0;
        foreach (var k in new[] { "GirlCntOne", "GirlCntTwo", "GirlCntThree", "GirlCntFour" })
            if (PlayerPrefs.GetString(k).Length > 0) n++;
        return n;
    }

    /// <summary>Unlocks a spot as a finished payment would, without the wait.</summary>
    protected void Unlock(int index)
    {
        Spots[index].UnlockThis(false);
        Host.Step(1);
    }

    protected void Walk(Vector2 dir) => Area.SetMoveDir(dir);

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
