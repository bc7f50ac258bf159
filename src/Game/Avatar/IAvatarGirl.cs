namespace MakeoverRun.Game.Avatar;

/// <summary>What the avatar asks of the girl on the track while it reshapes her.</summary>
public interface IAvatarGirl
{
    /// <summary>Body size / 100 into the walk blend.</summary>
    void UpdateBlend(float value);

    /// <summary>"Deformation" clip of the mesh animator; 10 switches the mesh animator off.</summary>
    void SetMeshAnim(int index);

    void PgShowEnable(bool show);
    void XiongShowEnable(bool show, int index);

    /// <summary>Turns her around (true) or back (false).</summary>
    void Turn(bool isTurn);
}
