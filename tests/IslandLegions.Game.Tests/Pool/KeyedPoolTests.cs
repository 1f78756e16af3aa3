/*
 * Pins down how the keyed pool files and hands out objects: a text key works as a stack, a type
 * key as a queue, and an object already filed is not filed again under either. The stores are
 * static, so the constructor clears them before each test and Dispose clears them afterwards.
 * Tests that need dead objects file them and then call CreateEmptyScene, which destroys what
 * belongs to the old scene unless it was marked with DontDestroyOnLoad.
 */
using IslandLegions.Engine;

namespace IslandLegions.Game.Tests.Pooling;

public class KeyedPoolTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. The scene is
    /// created last, after both resets, so that the objects a test makes belong to it.
    /// </summary>
    public KeyedPoolTests()
    {
        EngineRuntime.Reset();
        PoolReset.Reset();
        Debug.WriteToConsole = false;
        SceneManager.CreateEmptyScene("pool");
    }

    public void Dispose() => PoolReset.Reset();

    sealed class Sound : Behaviour { }
    sealed class Effect : Behaviour { }

    /// <summary>
    /// Makes an inactive object in the current scene; the next scene change destroys it unless the
    /// caller marks it to be kept.
    /// </summary>
    static GameObject Parked(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void Get_on_a_key_never_used_returns_none_and_creates_no_entry()
    {
        Assert.Null(ObjectPool.Get<GameObject>("hit_fx"));
        Assert.Null(ObjectPool.Get<Sound>(typeof(Sound)));
        // Asked after the two takes: a take that made an empty store on a miss would leave the key
        // known here.
        Assert.False(ObjectPool.HasKey("hit_fx"));
        Assert.False(ObjectPool.HasKey(typeof(Sound)));
    }

    [Fact]
    public void Text_keys_return_newest_first_and_type_keys_oldest_first()
    {
        var fx1 = Parked("fx1");
        var fx2 = Parked("fx2");
        ObjectPool.Set("hit_fx", fx1);
        ObjectPool.Set("hit_fx", fx2);
        // The component is what gets filed under the type key, not its GameObject, so the takes
        // below must return the same component.
        var s1 = Parked("s1").AddComponent<Sound>();
        var s2 = Parked("s2").AddComponent<Sound>();
        ObjectPool.Set(typeof(Sound), s1);
        ObjectPool.Set(typeof(Sound), s2);

        Assert.Same(fx2, ObjectPool.Get<GameObject>("hit_fx"));
        Assert.Same(fx1, ObjectPool.Get<GameObject>("hit_fx"));
        Assert.Null(ObjectPool.Get<GameObject>("hit_fx"));
        Assert.True(ObjectPool.HasKey("hit_fx")); // an emptied key keeps its store

        Assert.Same(s1, ObjectPool.Get<Sound>(typeof(Sound)));
        Assert.Same(s2, ObjectPool.Get<Sound>(typeof(Sound)));
        Assert.Null(ObjectPool.Get<Sound>(typeof(Sound)));
    }

    [Fact]
    public void Keys_are_separate_stores()
    {
        var a = Parked("a");
        var b = Parked("b");
        ObjectPool.Set("main_1", a);
        ObjectPool.Set("main_2", b);
        // A third store holding a GameObject as well. The second take from main_1 must return null
        // although both other stores could still supply an object of the right type.
        ObjectPool.Set(typeof(GameObject), Parked("typed"));
        Assert.Same(a, ObjectPool.Get<GameObject>("main_1"));
        Assert.Null(ObjectPool.Get<GameObject>("main_1"));
        Assert.Same(b, ObjectPool.Get<GameObject>("main_2"));
    }

    [Fact]
    public void An_object_destroyed_while_filed_comes_back_as_none_and_leaves_the_store()
    {
        // Not marked with DontDestroyOnLoad, so it dies with the scene just as doomed does,
        // whatever its name says.
        var survivor = Parked("survivor");
        var doomed = Parked("doomed");
        ObjectPool.Set("drop_item", survivor);
        ObjectPool.Set("drop_item", doomed);
        var doomedSound = Parked("ds").AddComponent<Sound>();
        ObjectPool.Set(typeof(Sound), doomedSound);
        SceneManager.CreateEmptyScene("next"); // the old scene and everything filed from it go

        // Both were destroyed with the scene: each take returns none and removes one entry.
        Assert.Null(ObjectPool.Get<GameObject>("drop_item"));
        Assert.Null(ObjectPool.Get<GameObject>("drop_item"));
        Assert.Null(ObjectPool.Get<GameObject>("drop_item"));
        Assert.Null(ObjectPool.Get<Sound>(typeof(Sound)));

        var kept = Parked("kept");
        // Marked to outlive the scene, so the take after the next scene change must return it: the
        // key still works once its dead entries are gone.
        EngineObject.DontDestroyOnLoad(kept);
        ObjectPool.Set("drop_item", kept);
        SceneManager.CreateEmptyScene("again");
        Assert.Same(kept, ObjectPool.Get<GameObject>("drop_item"));
    }

    [Fact]
    public void A_scene_unload_forgets_what_died_with_it_and_keeps_the_survivors_in_order()
    {
        // Builds an object that outlives a scene change, the counterpart of a plain Parked one.
        GameObject Kept(string name) { var go = Parked(name); EngineObject.DontDestroyOnLoad(go); return go; }
        var old1 = Kept("old1");
        var new1 = Kept("new1");
        // Living and dead entries alternate, so the clean-up has to remove from the middle and the
        // end of the store without disturbing the order of old1 and new1.
        ObjectPool.Set("coin", old1);
        ObjectPool.Set("coin", Parked("dead1"));
        ObjectPool.Set("coin", new1);
        ObjectPool.Set("coin", Parked("dead2"));
        ObjectPool.Set("only_dead", Parked("dead3"));
        var firstSound = Kept("s1").AddComponent<Sound>();
        var secondSound = Kept("s2").AddComponent<Sound>();
        ObjectPool.Set(typeof(Sound), Parked("ds").AddComponent<Sound>());
        ObjectPool.Set(typeof(Sound), firstSound);
        ObjectPool.Set(typeof(Sound), secondSound);
        // Four under coin, one under only_dead and three sounds make 8. The scene change kills
        // dead1, dead2, dead3 and the first sound, which leaves 4.
        Assert.Equal(8, ObjectPool.Count);

        SceneManager.CreateEmptyScene("next");

        // Nothing dead is held any more (a key no one asks for again kept its dead before).
        Assert.Equal(4, ObjectPool.Count);
        Assert.False(ObjectPool.HasKey("only_dead"));
        // The keys left are coin and the Sound type; a key whose entries all died is dropped
        // entirely, unlike one emptied by takes.
        Assert.Equal(2, ObjectPool.KeyCount);
        Assert.Same(new1, ObjectPool.Get<GameObject>("coin"));
        Assert.Same(old1, ObjectPool.Get<GameObject>("coin"));
        Assert.Null(ObjectPool.Get<GameObject>("coin"));
        Assert.Null(ObjectPool.Get<GameObject>("only_dead"));
        Assert.Same(firstSound, ObjectPool.Get<Sound>(typeof(Sound)));
        Assert.Same(secondSound, ObjectPool.Get<Sound>(typeof(Sound)));
        // Filing a survivor again works: its old entry is gone.
        ObjectPool.Set("coin", new1);
        Assert.Same(new1, ObjectPool.Get<GameObject>("coin"));
    }

    [Fact]
    public void Taking_an_object_of_another_type_is_an_invalid_cast()
    {
        ObjectPool.Set("Explosion_fx", Parked("fx").AddComponent<Effect>());
        // A text key says nothing about the type, so filing an Effect is accepted and the mismatch
        // shows only here. It must throw, not return null, which would look like an empty key.
        Assert.Throws<InvalidCastException>(() => ObjectPool.Get<Sound>("Explosion_fx"));
    }

    [Fact]
    public void Filing_the_same_object_twice_does_not_hand_it_out_twice()
    {
        var box = Parked("gift");
        var other = Parked("other");
        ObjectPool.Set(typeof(GameObject), box);
        ObjectPool.Set(typeof(GameObject), box);
        ObjectPool.Set("gift", box); // not under a second key either
        ObjectPool.Set(typeof(GameObject), other);
        // box was offered three times and other once, yet the takes give box, then other, then
        // nothing under gift: the repeats added no entry to either store.
        Assert.Same(box, ObjectPool.Get<GameObject>(typeof(GameObject)));
        Assert.Same(other, ObjectPool.Get<GameObject>(typeof(GameObject)));
        Assert.Null(ObjectPool.Get<GameObject>("gift"));

        ObjectPool.Set("gift", box); // taken out, it may be filed again
        Assert.Same(box, ObjectPool.Get<GameObject>("gift"));
    }

    [Fact]
    public void Engine_reset_clears_the_stores_once_registered()
    {
        // Registering twice must do no harm. After that the engine's own reset has to empty the
        // stores, with no direct call to PoolReset.Reset in between.
        PoolReset.Register();
        PoolReset.Register();
        ObjectPool.Set("hit_fx", Parked("fx"));
        EngineRuntime.Reset();
        Assert.False(ObjectPool.HasKey("hit_fx"));
    }
}
