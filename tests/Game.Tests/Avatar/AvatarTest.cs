using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Avatar;

namespace MakeoverRun.Game.Tests.Avatar;

/// <summary>Records what the avatar asks of the girl.</summary>
public sealed class FakeGirl : MonoBehaviour, IAvatarGirl
{
    public readonly List<string> Calls = new();
    public float LastBlend = -1f;

    public void UpdateBlend(float value) { LastBlend = value; }
    public void SetMeshAnim(int index) => Calls.Add("SetMeshAnim:" + index);
    public void PgShowEnable(bool show) => Calls.Add("PgShowEnable:" + show);
    public void XiongShowEnable(bool show, int index) => Calls.Add($"XiongShowEnable:{show}:{index}");
    public void Turn(bool isTurn) => Calls.Add("Turn:" + isTurn);
}

/// <summary>
/// A headless host with a hand-moved wall clock (the staged changes run on the timer service), the outfit source rig
/// in the scene, and a girl from the template with a recording stand-in for her runner component.
/// </summary>
public abstract class AvatarTest : IDisposable
{
    protected readonly ManualWallClock Clock = new();

    protected AvatarTest()
    {
        Host = new GameHost(new GameHostOptions { WallClock = Clock });
        Source = GirlPrefabBuilder.CreateSourceRig();
        Girl = NewGirl();
        Avatar = AvatarSys.Instance!;
        Avatar.girlSourceTrans = Source.transform;
        Avatar.Init(Girl);
    }

    protected GameHost Host { get; }
    protected GameObject Source { get; }
    protected GameObject Girl { get; set; }
    protected AvatarSys Avatar { get; }
    protected FakeGirl Fake => Girl.GetComponent<FakeGirl>()!;
    protected SkinnedMeshRenderer Ren => Avatar.renSmr!;

    protected static GameObject NewGirl()
    {
        var girl = EngineObject.Instantiate(GirlPrefabBuilder.CreatePlayerTemplate());
        girl.AddComponent<FakeGirl>();
        return girl;
    }

    protected SkinnedMeshRenderer Part(string part) => Avatar.girlSmr[part];

    protected bool Shown(string part) => Part(part).gameObject.activeSelf;

    /// <summary>Moves the wall clock and game time together by one frame.</summary>
    protected void Frame(float seconds)
    {
        Clock.AdvanceSeconds(seconds);
        Host.RunFrame(seconds);
    }

    protected void Run(float seconds, float step = 0.01f)
    {
        int n = (int)MathF.Round(seconds / step);
        for (int i = 0; i < n; i++) Frame(step);
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
