namespace MakeoverRun.Engine.UI;

/// <summary>Marker of every interface the event system delivers pointer events to.</summary>
public interface IEventSystemHandler { }
