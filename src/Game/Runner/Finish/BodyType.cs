namespace MakeoverRun.Game.Runner.Finish;

/// <summary>Body region an effect is meant for.</summary>
public enum BodyType { Head = 0, Middle = 1 }
