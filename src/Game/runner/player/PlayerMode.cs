namespace MakeoverRun.Game;

/// <summary>How the girl moves this frame, from her mode flags in order of precedence.</summary>
public enum PlayerMode { Walking, Linear, Bridge, Slide, Jump }
