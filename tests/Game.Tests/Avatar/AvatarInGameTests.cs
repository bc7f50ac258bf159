/*
 * Loads the start scene in a headless host, waits for the level flow to produce a player, then
 * checks that AvatarSys and CMManager are bound to that same girl. The rest goes through
 * RunnerServices.Current, as one sequence on one girl: an outfit change, a hips change and a body
 * size change, with time run in between so that the staged effects can finish.
 */
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Runner;
using MakeoverRun.Game.Ui;
using Xunit;

namespace MakeoverRun.Game.Tests.Avatar;

/// <summary>The avatar and the cameras inside the whole game, headless: the level flow's girl is the one reshaped and dressed.</summary>
public sealed class AvatarInGameTests : GameScenario
{
    private readonly GameHost _host;

    public AvatarInGameTests() : base("mr-avatar")
    {
        _host = Configure(new ManualWallClock());
    }

    [Fact]
    public void TheLevelsGirlIsSetUpDressedAndReshapedThroughTheGameServices()
    {
        _host.Scenes.LoadScene(StartSceneBuilder.SceneName);
        // The player appears only after the scene has run for a while, so the test polls for it,
        // up to a limit of 1500.
        Assert.True(_host.RunUntil(() => EngineObject.FindObjectOfType<GameLogic>()?.mPlayer != null, 1500));
        Run(0.3f);
        var logic = EngineObject.FindObjectOfType<GameLogic>()!;
        var player = logic.mPlayer!;
        var avatar = EngineObject.FindObjectOfType<AvatarSys>()!;
        Assert.Same(player.gameObject, avatar.girlTarget);
        Assert.Same(logic.PlayerSource!.transform, avatar.girlSourceTrans);
        // Sorted because a dictionary promises no key order.
        Assert.Equal(new[] { "Hair", "Jacket", "Pants", "Suit" }, avatar.girlData.Keys.OrderBy(k => k));
        Assert.Equal(logic.mCurretnLevel!.InitBodySize, avatar.bodyBSValue);
        Assert.Equal(avatar.bodyBSValue, avatar.renSmr!.GetBlendShapeWeight(AvatarSys.SizeShape), 2);

        var cm = EngineObject.FindObjectOfType<CMManager>()!;
        Assert.Same(player.transform, cm.mCMVirtualMainCamera!.Follow);
        Assert.True(cm.mCMVirtualMainCamera.gameObject.activeSelf);

        var services = RunnerServices.Current;
        services.ChangeYifu("Suit", "3");
        Assert.True(avatar.girlSmr["Suit"].gameObject.activeSelf);
        Assert.Same(player.transform, avatar.girlSmr["Suit"].transform.parent);

        // A hips gate: the girl's own display object shows, then her mesh animator plays clip 1.
        services.ToBig((int)XingbianType.pigu, 50f);
        Assert.True(player.pgShosGo!.activeSelf);
        // The hips change is staged: by 0.8 s the display object has gone and the mesh animator is
        // playing, and by 1.5 s the animator is off again and the shape weight stands at 50.
        Run(0.8f);
        Assert.False(player.pgShosGo.activeSelf);
        var meshAnim = player.gameObject.GetComponent<GirlAnimation>()!.mesh!;
        Assert.True(meshAnim.enabled);
        Assert.Equal(1, meshAnim.GetInteger("Deformation"));
        Run(0.7f);
        Assert.False(meshAnim.enabled);
        Assert.Equal(50f, avatar.renSmr.GetBlendShapeWeight(AvatarSys.HipsShape));

        services.UpdateBodyMesh(10);
        Run(0.3f);
        // The walk blend is the body value as a fraction of 100, so a value of 40 would give 0.4.
        Assert.Equal(avatar.bodyBSValue / 100f, player.gameObject.GetComponent<GirlAnimation>()!.body!.GetFloat("WalkBlend"), 3);
        // Checked last so that the log covers the whole sequence.
        Assert.False(_host.Log.Contains("AvatarSys", LogLevel.Error));
        Assert.False(_host.Log.Contains("CMManager", LogLevel.Error));
    }
}
