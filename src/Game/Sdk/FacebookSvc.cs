namespace MakeoverRun.Game.Sdk;

/// <summary>Stands for the social layer: initialised, never called for anything else.</summary>
public class FacebookSvc : IDisposable
{
    public const string FileName = "FacebookSvc";

    private AnalyticsEventFile? _file;

    public void Init()
    {
        _file ??= AnalyticsEventFile.ForService(FileName);
        _file.Write("init");
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
