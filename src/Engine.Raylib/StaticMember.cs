namespace MakeoverRun.Engine.Raylib;

/// <summary>One part of a renderer in a merge group, with the number of vertices it brings.</summary>
internal readonly record struct StaticMember(StaticCandidate Candidate, int Part, int Vertices);
