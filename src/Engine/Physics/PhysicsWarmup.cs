using System.Numerics;
using MakeoverRun.Engine.Core;

namespace MakeoverRun.Engine.Physics;

/// <summary>
/// A host's rigid-body world is made the first time a level has a body that falls or is pushed, and the physics
/// library's code is compiled then: tens of milliseconds in that level's loading frame on a busy machine. This plays
/// a few steps of a throwaway scene (a floor, a box, a walker that pushes it) on a worker thread, so the code is
/// compiled and a fresh world is left ready for the first host that needs one. The game's own hosts are not touched.
/// </summary>
public static class PhysicsWarmup
{
    private const int Steps = 30;

    /// <summary>Starts the warm-up on a worker thread; the task ends when it has run.</summary>
    public static Task Start() => Task.Run(Run);

    /// <summary>Runs the warm-up on the calling thread (it binds a throwaway host to it for the while).</summary>
    public static void Run()
    {
        var previous = GameHost.Current;
        try
        {
            using (var host = new GameHost(new GameHostOptions()))
            {
                host.MakeCurrent();
                var floor = new GameObject("Floor");
                floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
                var box = new GameObject("Box");
                box.transform.position = new Vector3(0f, 1.5f, 2f);
                box.AddComponent<BoxCollider>();
                box.AddComponent<Rigidbody>();
                var walker = new GameObject("Walker");
                walker.transform.position = new Vector3(0f, 1.5f, 0f);
                var cc = walker.AddComponent<CharacterController>();
                for (int i = 0; i < Steps; i++)
                {
                    cc.Move(new Vector3(0f, -0.1f, 0.1f));
                    host.RunFrame(1f / 60f);
                }
            }
        }
        catch (Exception e)
        {
            // Only the first level with a body pays for it then, as it did before.
            Debug.LogWarning("Physics warm-up failed: " + e.Message);
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }
}
