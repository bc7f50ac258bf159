using MakeoverRun.Engine.Audio;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Avatar;
using MakeoverRun.Game.Core;
using Xunit;

namespace MakeoverRun.Game.Tests.Startup;

/// <summary>Shared content made ahead on a worker (a headless start does) is what a build on the game's thread makes.</summary>
public class HeadlessWarmupTests
{
    [Fact]
    public async Task MeshesMadeOnAWorkerMatchAFreshBuildAndAreMadeOnce()
    {
        await Task.Run(AvatarMeshes.BuildAll);
        var body = AvatarMeshes.Body;
        var suit = AvatarMeshes.Suit(2);

        var fresh = MorphMeshFactory.Build("ren", AvatarMeshes.BodySlotCount, GirlGeometry.Body,
            (AvatarMeshes.HipsShape, BodyShape.FullHips), (AvatarMeshes.ChestShape, BodyShape.FullChest), (AvatarMeshes.SizeShape, BodyShape.FullSize));
        Assert.Equal(fresh.vertices, body.vertices);
        Assert.Equal(fresh.boneWeights, body.boneWeights);
        for (int s = 0; s < fresh.subMeshCount; s++) Assert.Equal(fresh.GetTriangles(s), body.GetTriangles(s));
        Assert.Equal(fresh.blendShapeCount, body.blendShapeCount);

        // A second warm-up, or the game asking afterwards, gets the same meshes rather than new ones.
        await Task.Run(AvatarMeshes.BuildAll);
        Assert.Same(body, AvatarMeshes.Body);
        Assert.Same(suit, AvatarMeshes.Suit(2));
    }

    [Fact]
    public async Task TheTuneMadeOnAWorkerIsTheOneEveryHostPlays()
    {
        await Task.Run(SoundClips.MakeTune);
        AudioClip Load()
        {
            using var host = new GameHost();
            SoundClips.Register(host);
            return host.Resources.Load<AudioClip>(StringDefine.AudioClipsRootPath + SoundClips.Background)!;
        }
        var first = Load();
        Assert.Same(first, Load());
        Assert.Equal(SoundClips.BackgroundTune().Samples, first.Samples);
    }
}
