using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>Starts the background tune when the game scene comes up.</summary>
public class SceneMusic : MonoBehaviour
{
    protected override void Start() => SoundManager.Instance?.PlayBgAudio(SoundClips.Background);
}
