namespace MakeoverRun.Engine;

public enum FontStyle { Normal, Bold }
