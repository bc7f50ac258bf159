using MakeoverRun.Game.Bot;
using MakeoverRun.Game.Core;
using MakeoverRun.Game.Management;

namespace MakeoverRun.Bench;

/// <summary>What a headless frame was, told at its end: on the track, in the area, a load, or something else.</summary>
public enum FrameKind { Track, Area, Other, Load }

/// <summary>
/// Tells the kind of each frame that ends. Frames that build a level (or the next one's template ahead) or open or
/// close the area are loads. Keeps the level flow it found, so the bench stays out of the figures it takes.
/// </summary>
public sealed class HeadlessFrameKind
{
    private GameLogic? _logic;
    private object? _lastLevel;
    private bool _lastInArea;
    private int _lastPrepared;

    /// <summary>The kind of the frame now ending; call once per frame.</summary>
    public FrameKind Next()
    {
        if (_logic is null || !_logic) _logic = SteeringBot.Logic();
        var logic = _logic;
        bool inArea = SLGManager.Existing is { IsInBusinessScene: true };
        object? level = logic is null ? null : logic.mCurretnLevel;
        int prepared = logic is null ? 0 : logic.PreparedLevel;
        bool load = level != _lastLevel || inArea != _lastInArea || prepared != _lastPrepared;
        _lastLevel = level;
        _lastInArea = inArea;
        _lastPrepared = prepared;
        return load ? FrameKind.Load
            : inArea ? FrameKind.Area
            : logic is { isPlaying: true } ? FrameKind.Track : FrameKind.Other;
    }
}
