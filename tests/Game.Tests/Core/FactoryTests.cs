/*
 * Tests how FactoryManager loads templates, clips and sprites by name, hands out instances and
 * takes them back into per-name pools. The constructor registers two template builders and a
 * provider that answers nothing on the host's resources, before a test asks the factory for
 * anything. The tests then judge the factory by the objects it returns, by the build counter and
 * the list of unanswered paths that those callbacks fill, and by the host's error log. A typical
 * path is get, push, get again, with a check on which object came back.
 */
using MakeoverRun.Engine.Audio;
using MakeoverRun.Engine.Core;
using MakeoverRun.Engine.Rendering;
using MakeoverRun.Game.Core;
using Xunit;

namespace MakeoverRun.Game.Tests.Core;

public class FactoryTests : CoreHostTest
{
    /// <summary>
    /// Goes up when the FX_Warning builder runs, not when an instance is made, so 1 after several
    /// gets means the template was reused. xUnit makes a new test object per test, so it starts at
    /// 0.
    /// </summary>
    private int _templateBuilds;
    private readonly List<string> _lookups = new();

    public FactoryTests()
    {
        Host.Resources.Register("ResPrefab/FX_Warning", () =>
        {
            _templateBuilds++;
            var t = GameObject.CreateTemplate("FX_Warning");
            t.CreateChild("Spark");
            return t;
        });
        // The template itself is inactive, which lets a test tell whether making an instance
        // changes that state.
        Host.Resources.Register("ResPrefab/Hidden", () =>
        {
            var t = GameObject.CreateTemplate("Hidden");
            t.SetActive(false);
            return t;
        });
        // Sees every lookup that no builder answers, so repeated loads of missing paths show here.
        Host.Resources.AddProvider((path, _) => { _lookups.Add(path); return null; });
    }

    private static FactoryManager Factory => FactoryManager.Instance!;

    [Fact]
    public void ServiceIsCreatedWithItsLine()
    {
        Assert.NotNull(Factory);
        Assert.True(Host.Log.Contains("FactoryManager Init Done.", LogLevel.Info));
    }

    [Fact]
    public void PushedObjectComesBackActiveWithoutANewLoad()
    {
        // The name has no folder here, while the builder is registered under ResPrefab/FX_Warning:
        // the factory adds that prefix for prefabs.
        var first = Factory.GetGameObjectResource("FX_Warning")!;
        Assert.Equal("FX_Warning(Clone)", first.name);
        Assert.True(first.activeSelf);
        Assert.Same(Factory.transform, first.transform.parent);

        Factory.PushGameObjectToFactory("FX_Warning", first);
        Assert.False(first.activeSelf);
        var again = Factory.GetGameObjectResource("FX_Warning");

        Assert.Same(first, again);
        Assert.True(again!.activeSelf);
        Assert.Equal(1, _templateBuilds);
    }

    [Fact]
    public void TwoGetsWithoutAPushMakeTwoInstancesOfOneTemplate()
    {
        var a = Factory.GetGameObjectResource("FX_Warning");
        var b = Factory.GetGameObjectResource("FX_Warning");

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        Assert.Equal(1, _templateBuilds);
        // The clone must bring the template's children along, not just the root object.
        Assert.NotNull(b!.transform.Find("Spark"));
    }

    [Fact]
    public void PoolIsLastInFirstOut()
    {
        var a = Factory.GetGameObjectResource("FX_Warning")!;
        var b = Factory.GetGameObjectResource("FX_Warning")!;
        Factory.PushGameObjectToFactory("FX_Warning", a);
        Factory.PushGameObjectToFactory("FX_Warning", b);

        Assert.Same(b, Factory.GetGameObjectResource("FX_Warning"));
        Assert.Same(a, Factory.GetGameObjectResource("FX_Warning"));
        // 0 means that the name has a stack and it is empty. A name without a stack gives -1.
        Assert.Equal(0, Factory.PrefabsFactory.PooledCount("FX_Warning"));
    }

    [Fact]
    public void PushedObjectIsMovedUnderTheFactory()
    {
        var item = Factory.GetGameObjectResource("FX_Warning")!;
        // The item starts out under the factory, so it is moved away first. Otherwise the parent
        // check would pass even if the push moved nothing.
        var holder = new GameObject("Holder");
        item.transform.SetParent(holder.transform);

        Factory.PushGameObjectToFactory("FX_Warning", item);

        Assert.Same(Factory.transform, item.transform.parent);
    }

    [Fact]
    public void NewInstanceKeepsItsTemplatesActiveState()
    {
        // A first get leaves the template's state alone, unlike a get from the pool, which
        // switches the object on.
        var hidden = Factory.GetGameObjectResource("Hidden")!;

        Assert.False(hidden.activeSelf);
    }

    [Fact]
    public void PushUnderANameNeverAskedForIsNotPooled()
    {
        var stray = new GameObject("Stray");

        // The stack for a name comes from asking for that name, and nothing asked for HpCanvas.
        // The push still switches the object off and moves it under the factory, but stores it
        // nowhere.
        Factory.PushGameObjectToFactory("HpCanvas", stray);

        Assert.True(Host.Log.Contains("当前字典没有HpCanvas的栈", LogLevel.Error));
        Assert.False(stray.activeSelf);
        Assert.Same(Factory.transform, stray.transform.parent);
        Assert.Equal(-1, Factory.PrefabsFactory.PooledCount("HpCanvas"));
    }

    [Fact]
    public void MissingTemplateIsLookedUpOnceAndReportedEveryTime()
    {
        Assert.Null(Factory.GetGameObjectResource("FX_None"));
        Assert.Null(Factory.GetGameObjectResource("FX_None"));

        // The failed lookup is remembered, so two gets reach the provider once. Both gets still
        // log two errors, one for the resource and one for the instance.
        Assert.Equal(1, _lookups.Count(p => p == "ResPrefab/FX_None"));
        Assert.Equal(2, Host.Log.Count("没有获取到FX_None的资源  路径:ResPrefab/FX_None", LogLevel.Error));
        Assert.Equal(2, Host.Log.Count("没有获取到FX_None的实例", LogLevel.Error));
    }

    [Fact]
    public void MissingAudioClipIsLookedUpOnceAndReportedTwice()
    {
        Assert.Null(Factory.GetAudioClip("Sound/none"));
        Assert.Null(Factory.GetAudioClip("Sound/none"));

        Assert.Equal(1, _lookups.Count(p => p == "Sound/none"));
        // Clip paths are used as given, without the prefab prefix, so name and path are the same
        // in this message.
        Assert.Equal(2, Host.Log.Count("没有获取到Sound/none的资源  路径:Sound/none", LogLevel.Error));
    }

    [Fact]
    public void ResourcesAreLoadedOnceAndCached()
    {
        int builds = 0;
        var clip = new AudioClip("coin", new float[100], 22050);
        Host.Resources.Register("coin", () => { builds++; return clip; });
        Host.Resources.Register("icon", () => new Sprite("icon", new Texture2D("icon", 2, 2)));

        Assert.Same(clip, Factory.GetAudioClip("coin"));
        Host.Resources.ClearCache(); // the factory keeps its own copy
        Assert.Same(clip, Factory.GetAudioClip("coin"));
        // Still 1 although the host's cache was emptied between the two gets.
        Assert.Equal(1, builds);
        Assert.NotNull(Factory.GetSprite("icon"));
        Assert.Null(Factory.GetSprite("coin")); // a path of another kind is no sprite
    }

    [Fact]
    public void PushingTheSameObjectTwiceKeepsOneCopyInThePool()
    {
        var item = Factory.GetGameObjectResource("FX_Warning")!;
        Factory.PushGameObjectToFactory("FX_Warning", item);
        Factory.PushGameObjectToFactory("FX_Warning", item);

        // With two copies in the pool, two later gets would hand the same object to two users.
        Assert.Equal(1, Factory.PrefabsFactory.PooledCount("FX_Warning"));
        Assert.True(Host.Log.Contains("already in the pool", LogLevel.Error));
    }

    [Fact]
    public void PooledObjectDestroyedElsewhereIsSkipped()
    {
        var a = Factory.GetGameObjectResource("FX_Warning")!;
        var b = Factory.GetGameObjectResource("FX_Warning")!;
        Factory.PushGameObjectToFactory("FX_Warning", a);
        Factory.PushGameObjectToFactory("FX_Warning", b);
        // b was pushed last and would come out first, so the next get has to pass over a destroyed
        // object to reach a.
        EngineObject.Destroy(b);
        Host.Step();

        Assert.Same(a, Factory.GetGameObjectResource("FX_Warning"));
    }

    [Fact]
    public void PooledObjectsSurviveASceneLoad()
    {
        var item = Factory.GetGameObjectResource("FX_Warning")!;
        Factory.PushGameObjectToFactory("FX_Warning", item);
        Host.Scenes.Register("Other", _ => { });
        Host.Scenes.LoadScene("Other");
        Host.Step();

        // The pool and the objects in it must outlive the scene that was current when they were
        // pushed.
        Assert.Same(item, Factory.GetGameObjectResource("FX_Warning"));
    }
}
