namespace MakeoverRun.Engine.Raylib;

/// <summary>
/// One part of a renderer in a merge group, with the number of vertices it brings; it counts only while the
/// candidate's epoch is the one it joined in.
/// </summary>
internal readonly record struct StaticMember(StaticCandidate Candidate, int Part, int Vertices, int Epoch)
{
    public bool Current => Candidate.Epoch == Epoch;
}
