using MakeoverRun.Engine;

namespace MakeoverRun.Game;

/// <summary>The level flow's source rig and current girl, for the avatar.</summary>
public sealed class GameLogicAvatarLevel : IAvatarLevel
{
    private readonly GameLogic _logic;
    private PlayerAvatarGirl? _wrapped;

    public GameLogicAvatarLevel(GameLogic logic) { _logic = logic; }

    public Transform? PlayerSource => _logic != null && _logic.PlayerSource != null ? _logic.PlayerSource.transform : null;

    public IAvatarGirl? CurrentGirl
    {
        get
        {
            var player = _logic != null ? _logic.mPlayer : null;
            if (player == null) return null;
            // One wrapper per girl: the treadmill asks every physics step.
            if (_wrapped is null || !ReferenceEquals(_wrapped.Player, player)) _wrapped = new PlayerAvatarGirl(player);
            return _wrapped;
        }
    }
}
