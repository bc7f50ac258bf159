using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Runner.Finish;

/// <summary>On the root of a level: the girl's start size and the finish line ("CompleteSign").</summary>
public sealed class LevelData : MonoBehaviour
{
    public float InitBodySize;
    public Transform? finishTrans;

    public Vector3 finishPos => finishTrans is null ? Vector3.Zero : finishTrans.position;

    protected override void Awake()
    {
        finishTrans = transform.Find("CompleteSign");
        if (finishTrans is null) Debug.LogError($"Level '{name}' has no CompleteSign child: it has no finish point");
    }
}
