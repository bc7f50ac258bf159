namespace MakeoverRun.Game;

/// <summary>A host's own content folder, for tools and tests that keep content elsewhere: <c>host.Services.Set(new ContentRoot(dir))</c>.</summary>
public sealed record ContentRoot(string Folder);
