/*
 * Covers the ways the game keeps one shared object: a plain class made on demand, a behaviour
 * looked up in the scene, and an object that outlives a scene load. A nested dictionary with two
 * keys is tested alongside. The two private classes exist only to give the generic holders a type
 * of their own, so their static state is not mixed with that of the game's own singletons.
 */
using Oddments.Numbers;
using Slingsong.Engine;
using Slingsong.Engine.Diagnostics;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Flow;

public sealed class SingletonTests
{
    private sealed class Service : SingletonMonobehavior<Service>;

    private sealed class Plain : Singleton<Plain>;

    [Fact]
    public void The_plain_holder_makes_one_instance_on_first_use()
    {
        // The instance is static to the process, so it is cleared first to make the next read a
        // first use.
        Plain.ResetForTests();
        Assert.Same(Plain.Instance, Plain.Instance);
    }

    [Fact]
    public void The_scene_holder_finds_without_creating_and_searches_again_after_a_destroy()
    {
        using var f = new GameFixture();
        Assert.Null(Service.Instance);

        var first = f.Runtime.CreateObject("a").AddBehaviour<Service>();
        Assert.Same(first, Service.Instance);

        first.SceneObject.Destroy();
        // The frame lets the destroy take effect before a second copy is made; the holder must
        // then drop its old reference and search again.
        f.Host.Frame();
        var second = f.Runtime.CreateObject("b").AddBehaviour<Service>();
        Assert.Same(second, Service.Instance);
    }

    [Fact]
    public void Two_copies_give_the_first_and_a_log_line_naming_the_type()
    {
        using var f = new GameFixture();
        var a = f.Runtime.CreateObject("a").AddBehaviour<Service>();
        f.Runtime.CreateObject("b").AddBehaviour<Service>();

        Assert.Same(a, Service.Instance);
        Assert.Same(a, Service.Instance); // no second search, no second line
        // The prefix is matched loosely to count such lines, which must be one after two reads;
        // the next assertion pins the level and the exact text, trailing space included.
        Assert.Single(f.Log.Recent, l => l.Message.StartsWith("Internal Error"));
        Assert.Contains(f.Log.Recent, l => l.Level == LogLevel.Error && l.Message == "Internal Error : more than one object of type Service found! ");
    }

    [Fact]
    public void MultiKeyDictionary_indexer_creates_and_ContainsKey_does_not()
    {
        var d = new MultiKeyDictionary<string, int, string>();
        Assert.False(d.ContainsKey("a", 1));
        Assert.False(d.ContainsKey("a"));
        // Reading a missing outer key stores an empty inner dictionary, so ContainsKey("a") turns
        // true before any value is set.
        var inner = d["a"];
        Assert.Empty(inner);
        Assert.True(d.ContainsKey("a"));
        inner[1] = "one";
        Assert.True(d.ContainsKey("a", 1));
        Assert.False(d.ContainsKey("a", 2));
    }

    [Fact]
    public void NumbersBase_keeps_its_object_across_scene_loads()
    {
        using var f = new GameFixture();
        f.Runtime.Scenes.Add(new SceneDefinition("one", r => r.CreateObject("keeper").AddBehaviour<NumbersBase>()));
        f.Runtime.Scenes.Add(new SceneDefinition("two", _ => { }));
        f.Runtime.Scenes.LoadSceneNow(0);
        // Unlike LoadSceneNow, this load is given a frame to happen before the object is looked
        // for.
        f.Runtime.Scenes.LoadScene(1);
        f.Host.Frame();
        Assert.NotNull(f.Runtime.Find("keeper"));
    }
}
