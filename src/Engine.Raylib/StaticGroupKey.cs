using MakeoverRun.Engine.Rendering;

namespace MakeoverRun.Engine.Raylib;

/// <summary>Parts merge when they share a material and lie in the same square of the ground (so culling still works).</summary>
internal readonly record struct StaticGroupKey(Material Material, int X, int Z);
