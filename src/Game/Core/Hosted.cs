using MakeoverRun.Engine.Core;

namespace MakeoverRun.Game.Core;

/// <summary>
/// How game code reaches what a running game owns. Everything mutable (services, hooks set by one part for
/// another, singletons, per-run tables) is registered in the host's registry with <c>host.Services.Set</c> or
/// <c>GetOrAdd</c>, and read back from it: with the host in hand as <c>host.Services.Get&lt;T&gt;()</c>, otherwise
/// through the members below, which use the host of the calling thread. Nothing mutable is kept in a static, so two
/// hosts on two threads never see each other. Tests put their doubles in the same way, e.g.
/// <c>host.Services.Set&lt;IRunnerServices&gt;(fake)</c>.
/// </summary>
public static class Hosted
{
    /// <summary>The host of the calling thread.</summary>
    public static GameHost Host => GameHost.Current ?? throw new InvalidOperationException("No GameHost is running.");

    /// <summary>The registered service of type <typeparamref name="T"/>, or null (also when no host runs).</summary>
    public static T? Get<T>() where T : class => GameHost.Current?.Services.Get<T>();

    /// <summary>The registered service of type <typeparamref name="T"/>, made by <paramref name="make"/> the first time.</summary>
    public static T GetOrAdd<T>(Func<GameHost, T> make) where T : class => Host.Services.GetOrAdd(make);

    /// <summary>A part's own per-host state object, made empty the first time.</summary>
    public static T State<T>() where T : class, new() => Host.Services.GetOrAdd(static _ => new T());
}
