/*
 * Awake puts two audio sources on the component's own object, one looping and one for effects, and
 * both play methods get their clips by name from FactoryManager.
 */
using MakeoverRun.Engine.Audio;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>Plays one looping background track and overlapping one-shot effects, clips loaded by name.</summary>
public class SoundManager : MonoSingleton<SoundManager>
{
    public AudioSource bgAudioSource = null!;
    public AudioSource fgAudioSource = null!;
    public string thisBgAudioName = "";

    protected override void Awake()
    {
        // Records this component as last woken, which Existing falls back on before Instance is
        // set.
        base.Awake();
        bgAudioSource = gameObject.AddComponent<AudioSource>();
        fgAudioSource = gameObject.AddComponent<AudioSource>();
        bgAudioSource.playOnAwake = false;
        bgAudioSource.loop = true;
        fgAudioSource.playOnAwake = false;
        Debug.Log("SoundManager Init Done.");
    }

    public void PlayBgAudio(string audioName)
    {
        // Asking for the current track again leaves it playing instead of restarting it.
        if (audioName == thisBgAudioName) return;
        thisBgAudioName = audioName;
        bgAudioSource.clip = FactoryManager.Instance?.GetAudioClip(audioName);
        bgAudioSource.Play();
    }

    public void PlayEffectAudio(string audioName)
    {
        fgAudioSource.PlayOneShot(FactoryManager.Instance?.GetAudioClip(audioName));
    }
}
