using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Avatar;

/// <summary>The level flow as the avatar sees it: where the outfit source rig is and who the current girl is.</summary>
public interface IAvatarLevel
{
    /// <summary>Root of the outfit source rig.</summary>
    Transform? PlayerSource { get; }

    /// <summary>The girl on the track now, or null between levels.</summary>
    IAvatarGirl? CurrentGirl { get; }
}
