using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Game.Runner;

/// <summary>
/// What the track pieces ask of the rest of the game: the avatar, haptics, delayed tasks, the effect pool and
/// the level flow. One seam so that the pieces can be driven and checked on their own.
/// </summary>
public interface IRunnerServices
{
    /// <summary>Current body size, 0 … 100.</summary>
    float BodySize { get; }

    /// <summary>Adds to the body size with the short animated change.</summary>
    void UpdateBodyMesh(int addValue);

    /// <summary>Adds to the body size at once (no tween, no allocation).</summary>
    void UpdateBodyMesh(float addValue);

    /// <summary>Copies each look index that is not -1 into the avatar.</summary>
    void SetLookIndices(int hairIndex, int hairMatIndex, int clothIndex, int skinColorIndex);

    /// <summary>The outfit code she wears now; -1 when it cannot be read.</summary>
    int ClothIndex => -1;

    void ChangeYifu(string part, string num);
    void ChangeSkinColor(int slot, Material material);

    /// <summary>Staged chest or hips change; <paramref name="shape"/> 1 = hips, 2 = chest.</summary>
    void ToBig(int shape, float targetValue);

    void Impulse(HapticImpulse kind);
    void DrainVibration();
    void CancelVibration();

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> of game time from now.</summary>
    void After(float seconds, Action action);

    /// <summary>An effect instance from the pool for a path below "ResPrefab/", or null when there is none.</summary>
    GameObject? TakeEffect(string path);
    void ReturnEffect(string path, GameObject effect);

    /// <summary>Fills the pool of <paramref name="path"/> up to <paramref name="count"/> effects ahead of use (while a level loads).</summary>
    void MakeEffectsReady(string path, int count) { }

    /// <summary>A statistics event with the current level text.</summary>
    void Statistics(string eventName);

    /// <summary>Makes ready what <see cref="Statistics"/> sends for this event at the current level, ahead of it.</summary>
    void PrepareStatistics(string eventName) { }

    void ChangeMainToSlideCam(bool slide);
}

/// <summary>The two impulse kinds the track uses.</summary>
public enum HapticImpulse { LightImpact, MediumImpact }
