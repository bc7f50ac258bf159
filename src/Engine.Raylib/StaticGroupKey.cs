using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Raylib;

/// <summary>Parts merge when they lie in the same square of the ground (so culling still works) and share a shader kind.</summary>
internal readonly record struct StaticGroupKey(ShaderKind Kind, int X, int Z);
