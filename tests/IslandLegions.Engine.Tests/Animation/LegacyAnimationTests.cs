/*
 * Tests LegacyAnimation, which plays clips by name on an object's children without a controller.
 * Cannon builds a template with one moving child, instantiates it and returns the parts of the
 * copy. The tests then start the clip, advance a known number of frames at 60 per second, and
 * compare the child's transform and the event count with the clip's keys.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Engine.Tests.Core;

namespace IslandLegions.Engine.Tests.Animation;

public class LegacyAnimationTests : EngineTestBase
{
    /// <summary>
    /// Kick is reached by name from the clip event, so its name must match the string given to
    /// AddEvent.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public int fired;
        void Kick() => fired++;
    }

    /// <summary>A barrel that recoils: "Take 001" pushes the child "Barrel" back 0.5 and returns it over 1 s.</summary>
    static (GameObject go, LegacyAnimation anim, Transform barrel, Listener listener) Cannon(bool loop = false)
    {
        var template = GameObject.CreateTemplate("cannon");
        var barrel = GameObject.CreateTemplate("Barrel");
        barrel.transform.SetParent(template.transform, false);
        barrel.transform.localPosition = new Vector3(0, 1, 0);
        var clip = new AnimationClip("Take 001", 1f, loop);
        clip.AddCurve("Barrel", AnimatedProperty.LocalPosition)
            .Key(0f, new Vector3(0, 1, 0)).Key(0.5f, new Vector3(0, 1, -0.5f)).Key(1f, new Vector3(0, 1, 0));
        clip.AddCurve("Barrel", AnimatedProperty.LocalScale).Key(0f, Vector3.One).Key(0.5f, new Vector3(1.2f)).Key(1f, Vector3.One);
        clip.AddEvent(0.5f, "Kick");
        template.AddComponent<Listener>();
        var anim = template.AddComponent<LegacyAnimation>();
        // Set on the template before it is instantiated, because a component with automatic play
        // starts as soon as the copy exists.
        anim.playAutomatically = false;
        anim.AddClip(clip);
        var go = EngineObject.Instantiate(template);
        return (go, go.GetComponent<LegacyAnimation>(), go.transform.Find("Barrel"), go.GetComponent<Listener>());
    }

    [Fact]
    public void PlaysANamedClipAtItsSpeedAndStopsAtTheEnd()
    {
        var (go, anim, barrel, listener) = Cannon();
        Assert.False(anim.isPlaying);
        // Speed belongs to the named clip's state on this component, and it persists: the replay
        // below still runs at 2.
        anim["Take 001"].speed = 2f;
        Assert.True(anim.Play("Take 001"));
        Frames(15); // 0.25 s at speed 2: the middle of the clip
        Assert.True(anim.isPlaying && anim.IsPlaying("Take 001"));
        Assert.Equal(-0.5f, barrel.localPosition.Z, 2);
        Assert.Equal(1.2f, barrel.localScale.X, 2);
        Assert.Equal(1, listener.fired);
        // 31 frames at speed 2 make about 1.03 s of clip time, just past the end. The barrel must
        // be left on the last key.
        Frames(16);
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, barrel.localPosition.Z, 3);
        Frames(30);
        Assert.Equal(1, listener.fired);

        Assert.True(anim.Play("Take 001")); // plays again from the start
        // At the retained speed of 2, 15 frames reach 0.5 s again and fire the second kick.
        Frames(15);
        Assert.Equal(2, listener.fired);
    }

    [Fact]
    public void UnknownClipsAndCopiesAreHandled()
    {
        var (go, anim, barrel, _) = Cannon();
        // An unknown name is an ordinary result, false from Play and null from the indexer, not an
        // exception.
        Assert.False(anim.Play("Nope"));
        Assert.Null(anim["Nope"]);
        var copy = EngineObject.Instantiate(go);
        var copyAnim = copy.GetComponent<LegacyAnimation>();
        // The copy keeps its own playback state, so its speed must not leak into the source
        // object.
        copyAnim["Take 001"].speed = 4f;
        Assert.Equal(1f, anim["Take 001"].speed);
        copyAnim.Play("Take 001");
        // 7 frames at speed 4 give about 0.47 s, near the deepest recoil.
        Frames(7);
        Assert.Equal(0f, barrel.localPosition.Z, 3); // the original did not move
        Assert.True(copy.transform.Find("Barrel").localPosition.Z < -0.3f);
    }

    [Fact]
    public void ALoopingClipKeepsPlayingAndPlayAutomaticallyStartsIt()
    {
        var (go, anim, barrel, listener) = Cannon(loop: true);
        anim.Play("Take 001");
        Frames(153); // 2.55 s
        Assert.True(anim.isPlaying);
        // 2.55 s is 0.55 s into the third pass, just after the deepest point. The event has fired
        // at 0.5, 1.5 and 2.5 s.
        Assert.InRange(barrel.localPosition.Z, -0.5f, -0.4f);
        Assert.Equal(3, listener.fired);

        var auto = GameObject.CreateTemplate("auto");
        auto.AddComponent<LegacyAnimation>().AddClip(FigureClips.Idle);
        // Instantiating is enough to start the clip; no frame passes before the check.
        Assert.True(EngineObject.Instantiate(auto).GetComponent<LegacyAnimation>().isPlaying);
    }
}
