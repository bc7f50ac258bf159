using Jitter2.Collision;
using Jitter2.LinearMath;

namespace MakeoverRun.Engine.Physics;

/// <summary>A unit cube for the library's collision routines, without a shape object (nor a shape id) of its own.</summary>
internal readonly struct UnitCubeSupport : ISupportMappable
{
    public void SupportMap(in JVector direction, out JVector result) =>
        result = new JVector(MathF.CopySign(0.5f, direction.X), MathF.CopySign(0.5f, direction.Y), MathF.CopySign(0.5f, direction.Z));

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
