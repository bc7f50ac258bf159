namespace MakeoverRun.Game.Avatar;

/// <summary>Kind of staged shape change a gate asks for.</summary>
public enum XingbianType
{
    None = 0,
    pigu = 1,
    xiong = 2,
}
