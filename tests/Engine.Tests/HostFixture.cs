/*
 * Supplies a game host built for each test and disposed after it, as xUnit constructs the test
 * class anew per test, plus a script that writes down each call it receives for tests to compare.
 */
using MakeoverRun.Engine.Core;
namespace MakeoverRun.Engine.Tests;

/// <summary>A fresh headless host per test, with an empty active scene.</summary>
public abstract class HostTest : IDisposable
{
    protected HostTest() { Host = new GameHost(new GameHostOptions()); }

    protected GameHost Host { get; private set; }

    protected void Restart(GameHostOptions options)
    {
        // The old host closes before its successor exists, so whatever a test fetched from Host
        // earlier belongs to a closed game.
        Host.Dispose();
        Host = new GameHost(options);
    }

    public virtual void Dispose() => Host.Dispose();
}

/// <summary>Records lifecycle calls in order.</summary>
public class Probe : MonoBehaviour
{
    public readonly List<string> Calls = new();
    protected override void Awake() => Calls.Add("Awake");
    protected override void OnEnable() => Calls.Add("OnEnable");
    protected override void Start() => Calls.Add("Start");
    protected override void Update() => Calls.Add("Update");
    protected override void FixedUpdate() => Calls.Add("FixedUpdate");
    protected override void LateUpdate() => Calls.Add("LateUpdate");
    protected override void OnDisable() => Calls.Add("OnDisable");
    protected override void OnDestroy() => Calls.Add("OnDestroy");
    /// <summary>
    /// Ping and Hit are reached by name through SendMessage, so renaming them needs the strings in
    /// the tests changed too.
    /// </summary>
    public void Ping() => Calls.Add("Ping");
    public void Hit(string who) => Calls.Add("Hit:" + who);
}
