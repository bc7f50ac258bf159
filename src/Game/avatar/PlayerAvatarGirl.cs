/*
 * Relays the avatar's calls to one Player, and drops them once that player is gone.
 */
namespace MakeoverRun.Game;

/// <summary>The runner's girl as the avatar sees her.</summary>
public sealed class PlayerAvatarGirl : IAvatarGirl
{
    public PlayerAvatarGirl(Player player) { Player = player; }

    public Player Player { get; }

    /// <summary>
    /// Evaluated afresh on each call, since GameLogicAvatarLevel caches this wrapper and the player
    /// can be destroyed in the meantime.
    /// </summary>
    private bool Alive => Player != null;

    public void UpdateBlend(float value) { if (Alive) Player.UpdateBlend(value); }
    public void SetMeshAnim(int index) { if (Alive) Player.SetMeshAnim(index); }
    public void PgShowEnable(bool show) { if (Alive) Player.PgShowEnable(show); }
    public void XiongShowEnable(bool show, int index) { if (Alive) Player.XiongShowEnable(show, index); }
    public void Turn(bool isTurn) { if (Alive) Player.Turn(isTurn); }
}
