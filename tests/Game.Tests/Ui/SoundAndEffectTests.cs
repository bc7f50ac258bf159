/*
 * Covers sound playback, the synthesised clips and the timed effects of the game scene. Each test
 * gets its own SilentAudioDevice, whose Played list tells one-shots from background tracks with no
 * real output. The clip tests read samples straight from the host's resources, and the effect
 * tests load the game scene and watch objects switch on and off.
 */
using MakeoverRun.Engine.Audio;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;
using Xunit;

namespace MakeoverRun.Game.Tests.Ui;

public class SoundAndEffectTests : UiHostTest
{
    private readonly SilentAudioDevice _device = new();

    public SoundAndEffectTests() { AudioOutput.Device = _device; }

    public override void Dispose()
    {
        // AudioOutput.Device is static, so a fresh device takes the place of this test's recorder
        // before the host is disposed.
        AudioOutput.Device = new SilentAudioDevice();
        base.Dispose();
    }

    [Fact]
    public void BackgroundTrackStartsOnceSwitchesAndRestarts()
    {
        var sm = SoundManager.Instance!;
        Assert.True(Host.Log.Contains("SoundManager Init Done."));
        sm.PlayBgAudio(SoundClips.Background);
        sm.PlayBgAudio(SoundClips.Background);
        sm.PlayBgAudio(SoundClips.Win);
        sm.PlayBgAudio(SoundClips.Background);
        // Four requests give three entries: asking for the track that is already playing does not
        // start it again, but returning to it after another track does.
        var bg = _device.Played.Where(p => !p.oneShot).Select(p => p.clip).ToArray();
        Assert.Equal(new[] { SoundClips.Background, SoundClips.Win, SoundClips.Background }, bg);
        Assert.True(sm.bgAudioSource.loop);
        Assert.False(sm.bgAudioSource.playOnAwake);
    }

    [Fact]
    public void EffectsOverlapAsOneShots()
    {
        var sm = SoundManager.Instance!;
        sm.PlayEffectAudio(SoundClips.Coin);
        sm.PlayEffectAudio(SoundClips.Coin);
        Assert.Equal(2, _device.Played.Count(p => p.oneShot && p.clip == SoundClips.Coin));
    }

    [Fact]
    public void SynthesisedClipsAreAudibleAndBounded()
    {
        foreach (var name in new[] { SoundClips.Background, SoundClips.Click, SoundClips.Coin, SoundClips.Pickup, SoundClips.Fail, SoundClips.Win })
        {
            var clip = Host.Resources.Load<AudioClip>(name)!;
            Assert.True(clip.length > 0.05f, name);
            // The peak is taken on absolute values. The lower bound rules out a nearly silent
            // clip, the upper one samples beyond full scale.
            float peak = clip.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.05f, 1f);
        }
    }

    [Fact]
    public void EveryHostPlaysTheSameBackgroundTune()
    {
        var clip = Host.Resources.Load<AudioClip>(StringDefine.AudioClipsRootPath + SoundClips.Background)!;
        var made = SoundClips.BackgroundTune();
        Assert.Equal((made.name, made.frequency, made.channels), (clip.name, clip.frequency, clip.channels));
        Assert.Equal(made.Samples, clip.Samples);

        // The second host gets a data directory of its own, and must hand out the very same clip
        // object and not just an equal one.
        using (var other = new GameHost(new GameHostOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "mr-tune-" + Guid.NewGuid().ToString("N")) }))
        {
            SoundClips.Register(other);
            Assert.Same(clip, other.Resources.Load<AudioClip>(StringDefine.AudioClipsRootPath + SoundClips.Background));
        }
        // Disposing the second host must leave the shared clip's samples intact for this one.
        Host.MakeCurrent();
        Assert.Equal(made.Samples, clip.Samples);
    }

    [Fact]
    public void SecondShowBeforeTheEndIsHiddenByTheFirstTimer()
    {
        Host.Scenes.LoadScene(GameSceneBuilder.SceneName);
        var fx = EffectSys.Instance!;
        Host.RunFrame();
        fx.SetXiongPos();
        Assert.True(fx.shou_XIONG_D!.activeSelf);
        // Counted from the first show, the second comes at 0.6 s and the checks at 1.05 s and 1.75
        // s. The object is already hidden 0.45 s after the second show because the first timer
        // still runs and is not extended, and nothing brings it back later.
        Host.StepSeconds(0.6);
        fx.SetXiongPos();
        Host.StepSeconds(0.45);
        Assert.False(fx.shou_XIONG_D.activeSelf);
        Host.StepSeconds(0.7);
        Assert.False(fx.shou_XIONG_D.activeSelf);
    }

    [Theory]
    [InlineData(KeyCode.L, "shou_XIONG_D")]
    [InlineData(KeyCode.K, "shou_PG_D")]
    [InlineData(KeyCode.J, "e_yj")]
    public void KeysShowTheirEffect(KeyCode key, string effect)
    {
        Host.Scenes.LoadScene(GameSceneBuilder.SceneName);
        Host.RunFrame();
        Host.Input.KeyPress(key);
        Host.RunFrame();
        Assert.True(GameObject.Find(effect)!.activeSelf);
    }
}
