namespace MakeoverRun.Game;

/// <summary>Kind of shape change.</summary>
public enum XingbianType { None = 0, pigu = 1, xiong = 2 }
