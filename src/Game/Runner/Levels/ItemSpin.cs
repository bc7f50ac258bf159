using System.Numerics;
using MakeoverRun.Engine.Core;
using MakeoverRun.Game.Core;

namespace MakeoverRun.Game.Runner.Levels;

/// <summary>Turns a pickup's "Art" child about the vertical axis and bobs it a little.</summary>
public sealed class ItemSpin : MonoBehaviour
{
    public const float DegreesPerSecond = 90f;
    public const float BobHeight = 0.15f;
    /// <summary>Pickups further than this from the girl are not worth turning.</summary>
    public const float SpinRange = 70f;

    private Transform? _art;
    private float _phase;

    protected override void Start()
    {
        _art = transform.Find("Art");
        // Neighbouring items should not turn in step.
        _phase = transform.position.Z * 0.37f;
    }

    protected override void Update()
    {
        if (_art is null) return;
        var game = host;
        _phase += game.Time.stepDeltaTime;
        var girl = GameLogic.ExistingIn(game)?.mPlayer;
        if (girl != null && MathF.Abs(girl.transform.position.Z - transform.position.Z) > SpinRange) return;
        _art.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _phase * DegreesPerSecond * Mathf.Deg2Rad);
        _art.localPosition = new Vector3(0, MathF.Sin(_phase * 3f) * BobHeight, 0);
    }
}
