/*
 * Exercises the effect manager without running the game: which sounds take a pooled emitter, how
 * throttles and priorities behave, and how visual effects are pooled, placed and coloured. The
 * constructor builds an empty scene with one manager in it, and xUnit makes a new instance of the
 * class for each test and disposes it afterwards. Time moves only when a test steps the harness in
 * frames of 1/60 s, so lifetimes and throttle gaps are reached by stepping. Sound tests mostly
 * count the active emitters under the manager, while effect tests compare instances to see whether
 * the pool gave one back.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.managers;

namespace IslandLegions.Game.Tests.Effects;

public class EffectManagerTests : IDisposable
{
    /// <summary>
    /// With start false the harness prepares settings, input and data folder but never calls
    /// GameEntry.Start, so the test supplies its own scene and manager. As a field initialiser it
    /// runs before the constructor body, which needs the engine already reset.
    /// </summary>
    readonly GameHarness _h = new(start: false);
    readonly EffectManager _fx;

    public EffectManagerTests()
    {
        SceneManager.CreateEmptyScene("fx");
        _fx = new GameObject("EffectManager").AddComponent<EffectManager>();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Counts only Sound emitters parented under the manager and active now. The jump source plays
    /// without showing up here.
    /// </summary>
    List<Sound> Playing() => _fx.GetComponentsInChildren<Sound>().Where(s => s.gameObject.activeInHierarchy).ToList();

    /// <summary>
    /// Writes to the memory store the harness created, so a changed setting does not reach the next
    /// test.
    /// </summary>
    void SoundSetting(bool on) => Settings.SetInt(SettingKeys.SOUND, on ? 1 : 0);

    [Fact]
    public void FirstInstanceStaysInChargeAndSurvivesLoads()
    {
        var second = new GameObject("Second").AddComponent<EffectManager>();
        Assert.Same(_fx, EffectManager.Instance);
        Assert.NotSame(second, EffectManager.Instance);
        // Opening another scene must not take the manager down with the old one.
        SceneManager.CreateEmptyScene("next");
        Assert.True(_fx != null && _fx.gameObject.activeInHierarchy);
    }

    [Fact]
    public void SoundOffTakesNoEmitterAndSilencesTheRunningLoopAtOnce()
    {
        // One idle emitter waits in the pool.
        _fx.SpawnKeySound(Vector3.Zero);
        // 3.1 s is 186 frames, long enough for the key sound to end and its emitter to go
        // inactive.
        _h.Seconds(3.1f);
        Assert.Empty(Playing());
        // Starts from an audible volume so that the 0 checked below can only come from
        // TurnOnRunning. A single eased frame would have left about 0.6.
        _fx.runningSource.volume = 0.8f;

        SoundSetting(false);
        _fx.SpawnKeySound(Vector3.Zero);
        _fx.SpawnHitSound(Vector3.Zero);
        _fx.SpawnUpgradeSound();
        _fx.SpawnCharacterVoiceSound(Vector3.Zero, 0);
        _h.Step();
        _fx.TurnOnRunning();

        Assert.Empty(Playing());
        // The pool can still hand out an emitter after all the muted calls.
        Assert.NotNull(ObjectPool.Get<Sound>(typeof(Sound)));
        Assert.Equal(0f, _fx.runningSource.volume);
    }

    [Fact]
    public void RunningVolumeEasesTowardsOnOrOffByFrameTimeTimesFifteen()
    {
        _h.Step();
        // Read after one step so that deltaTime holds a real frame. At 1/60 s, k is 0.25: turning
        // on takes 0.2 to 0.4, and turning off takes 0.6 to 0.45.
        float dt = Time.deltaTime, k = Mathf.Clamp01(dt * 15f);
        _fx.runningSource.volume = 0.2f;
        _fx.TurnOnRunning();
        Assert.Equal(0.2f + 0.8f * k, _fx.runningSource.volume, 5);

        // Turning off eases down whatever the setting.
        SoundSetting(false);
        _fx.runningSource.volume = 0.6f;
        _fx.TurnOffRunning();
        Assert.Equal(0.6f - 0.6f * k, _fx.runningSource.volume, 5);
    }

    [Fact]
    public void ThrottledSoundsPlayOncePerGapAndOnlyTheRunningCallsMoveTheTimers()
    {
        _fx.SpawnHitSound(Vector3.Zero);
        // Comes at the same moment as the first hit, inside its gap, and must be dropped.
        _fx.SpawnHitSound(Vector3.Zero);
        Assert.Single(Playing());
        Assert.InRange(_fx.m_random_time, 0.1f, 0.35f);

        // Frames pass but nobody drives the timers (the cannon scene): still silent.
        _h.Seconds(0.5f);
        // Half a second is longer than the largest gap of 0.35 s, yet the call is still dropped
        // because passing frames alone do not move the timer.
        _fx.SpawnHitSound(Vector3.Zero);
        Assert.Single(Playing());

        // 25 frames are about 0.42 s, more than the largest gap, and this time TurnOffRunning is
        // called in each of them to advance the timer.
        for (int i = 0; i < 25; i++) { _h.Step(); _fx.TurnOffRunning(); }
        _fx.SpawnHitSound(Vector3.Zero);
        // Two are active because the first hit sound, about 0.92 s old by now, has not ended yet.
        Assert.Equal(2, Playing().Count);
    }

    [Fact]
    public void EachThrottleKeepsItsOwnTimerAndAnUnknownVoicePlaysNothing()
    {
        // Ids on either side of the voice table are ignored. They must not start the voice gap
        // either, or voice 15 below would be dropped.
        _fx.SpawnCharacterVoiceSound(Vector3.Zero, 99);
        _fx.SpawnCharacterVoiceSound(Vector3.Zero, -1);
        Assert.Empty(Playing());

        _fx.SpawnHitSound(Vector3.Zero);
        _fx.SpawnDeathSound(Vector3.Zero);
        _fx.SpawnCharacterVoiceSound(Vector3.Zero, 15);
        Assert.Equal(3, Playing().Count);
        // The second death sound falls in its own gap. The second voice is dropped too although
        // its id differs, so all voices share one timer.
        _fx.SpawnDeathSound(Vector3.Zero);
        _fx.SpawnCharacterVoiceSound(Vector3.Zero, 3);
        Assert.Equal(3, Playing().Count);
    }

    [Fact]
    public void OverlappingSoundsTakeRisingPrioritiesAndTheCounterFallsBackWhenTheyEnd()
    {
        _fx.SpawnKeySound(Vector3.Zero);
        _fx.SpawnCoinSound(Vector3.Zero);
        _fx.SpawnMergeSound(Vector3.Zero);
        // Sorted because the order of the children is not part of the check; only the set of
        // priorities 0, 1 and 2 is.
        Assert.Equal(new[] { 0, 1, 2 }, Playing().Select(s => s.source.priority).OrderBy(p => p));
        // The static counter holds the next priority to give out, shared by all emitters.
        Assert.Equal(3, Sound.priority);

        _h.Seconds(3.1f);
        Assert.Empty(Playing());
        Assert.Equal(0, Sound.priority);
        _fx.SpawnOpenBoxSound(Vector3.Zero);
        Assert.Equal(0, Playing().Single().source.priority);
    }

    [Fact]
    public void SoundsUseTheBlendOfTheirTable()
    {
        _fx.SpawnOpenBoxSound(Vector3.Zero);
        _fx.SpawnObstacleSound(new Vector3(4, 0, 0));
        // Pairs clip with blend so that each value is tied to its own sound: 0 is flat, 1 is fully
        // positional.
        var blends = Playing().Select(s => (s.source.clip, s.source.spatialBlend)).ToList();
        Assert.Contains((_fx.openBox, 0f), blends);
        Assert.Contains((_fx.obstacle, 1f), blends);
        Assert.Contains(Playing(), s => s.transform.position == new Vector3(4, 0, 0));
    }

    [Fact]
    public void JumpSoundStartsInPlaceOnlyWhenNotAlreadyPlaying()
    {
        _fx.SpawnJumpSound(Vector3.One);
        Assert.True(_fx.jumpSource.isPlaying);
        Assert.Empty(Playing());
        SoundSetting(false);
        // Stopped by hand first, so that isPlaying could only become true again through the muted
        // call.
        _fx.jumpSource.Stop();
        _fx.SpawnJumpSound(Vector3.One);
        Assert.False(_fx.jumpSource.isPlaying);
    }

    [Fact]
    public void PooledFireEffectTakesTheNewRotationWhileAJumpEffectKeepsItsOwn()
    {
        Quaternion first = Rotations.Euler(0, 30, 0), second = Rotations.Euler(0, 120, 0);
        var fire = _fx.SpawnEffect(EffectManager.FireKey, _fx.fireEffect, Vector3.Zero, null, first);
        var jump = _fx.SpawnEffect(EffectManager.JumpKey, _fx.jumpEffect, Vector3.Zero);
        // Marks the jump effect with a rotation that SpawnJumpEffect is never given, to see
        // whether it survives reuse.
        jump.transform.rotation = first;
        // Waits for the longer of the two lifetimes plus 0.1 s, so both effects are back in the
        // pool before the next spawns.
        _h.Seconds(Math.Max(_fx.fireEffect.time, _fx.jumpEffect.time) + 0.1f);
        Assert.False(fire.gameObject.activeSelf);

        _fx.SpawnFireEffect(new Vector3(1, 2, 3), second);
        _fx.SpawnJumpEffect(new Vector3(3, 2, 1));

        // The old references becoming active again shows that the pool reused these instances
        // instead of making new ones.
        Assert.True(fire.gameObject.activeSelf && jump.gameObject.activeSelf);
        // A dot product near 1 means the same orientation. The two test rotations are 90 degrees
        // apart and give about 0.71, so a stale rotation fails.
        Assert.True(Quaternion.Dot(second, fire.transform.rotation) > 0.9999f);
        Assert.True(Quaternion.Dot(first, jump.transform.rotation) > 0.9999f);
        Assert.Equal(new Vector3(1, 2, 3), fire.transform.position);
    }

    [Fact]
    public void EffectsOutTogetherAreSeparateAndComeBackAfterTheirTime()
    {
        var a = _fx.SpawnEffect(EffectManager.HitKey, _fx.hitEffect, Vector3.Zero);
        var b = _fx.SpawnEffect(EffectManager.HitKey, _fx.hitEffect, Vector3.Zero);
        Assert.NotSame(a, b);
        // Checks both sides of the lifetime: 0.1 s before its end the effect is still out, and 0.2
        // s later it is gone.
        _h.Seconds(_fx.hitEffect.time - 0.1f);
        Assert.True(a.gameObject.activeSelf);
        _h.Seconds(0.2f);
        Assert.False(a.gameObject.activeSelf);
        var c = _fx.SpawnEffect(EffectManager.HitKey, _fx.hitEffect, Vector3.Zero);
        // Either idle instance will do; the order in which the pool hands them out is left open.
        Assert.True(ReferenceEquals(c, a) || ReferenceEquals(c, b));
    }

    [Fact]
    public void AnEffectWhoseParentWasDestroyedIsMadeAgain()
    {
        var holder = new GameObject("Shop");
        var up = _fx.SpawnEffect(EffectManager.UpgradeKey, _fx.upgradeEffect, Vector3.Zero, holder.transform);
        Assert.Same(holder.transform, up.transform.parent);
        _h.Seconds(_fx.upgradeEffect.time + 0.1f);
        // The idle effect was parented to this holder, so the pool may be left with a destroyed
        // entry under the upgrade key, which the next spawn must not return.
        EngineObject.DestroyImmediate(holder);

        var again = _fx.SpawnEffect(EffectManager.UpgradeKey, _fx.upgradeEffect, Vector3.Zero);
        Assert.True(again != null && again.gameObject.activeInHierarchy);
        // Without a parent argument the effect goes under the manager.
        Assert.Same(_fx.transform, again.transform.parent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BloodTakesTheUnitColourAtThreeUnitsAndAHalfHigh(bool player)
    {
        var colour = Color.Hex("#13BFA6");
        if (player) _fx.SpawnPlayerBloodEffect(new Vector3(2, 0, 5), colour);
        else _fx.SpawnEnemyBloodEffect(new Vector3(2, 0, 5), colour);
        var fx = _fx.GetComponentsInChildren<Effect>().Single(e => e.gameObject.activeInHierarchy);
        // A position given at y 0 comes out at 1.6, with x and z kept.
        Assert.Equal(new Vector3(2, 1.6f, 5), fx.transform.position);
        Assert.Equal(colour, fx.GetComponent<ParticleEmitter>().startColor);
        // The first child has an emitter of its own and must be tinted as well as the root.
        Assert.Equal(colour, fx.transform.GetChild(0).GetComponent<ParticleEmitter>().startColor);
    }

    [Fact]
    public void EveryEffectKindHasItsOwnLookAndEmitsParticles()
    {
        var kinds = new[] { _fx.playerBloodEffect, _fx.enemyBloodEffect, _fx.explosionEffect, _fx.upgradeEffect, _fx.upgradeCharacterEffect,
            _fx.obstacleEffect, _fx.fireEffect, _fx.jumpEffect, _fx.footStepEffect, _fx.hitEffect, _fx.mergeEffect };
        Assert.All(kinds, k => Assert.NotNull(k));
        int i = 0;
        // A separate key per kind keeps the pool from returning one kind's effect for another.
        foreach (var k in kinds) _fx.SpawnEffect("look" + i++, k, new Vector3(i * 3, 1, 0));
        _h.Step(3);
        var live = _fx.GetComponentsInChildren<Effect>().Where(e => e.gameObject.activeInHierarchy).ToList();
        Assert.Equal(kinds.Length, live.Count);
        // Particles are summed over the effect and its children, so an effect whose root emits
        // nothing still passes. The name identifies the failing kind.
        Assert.All(live, e => Assert.True(e.GetComponentsInChildren<ParticleEmitter>().Sum(p => p.particleCount) > 0, e.name));
    }

    [Fact]
    public void RotateSpinsAHundredDegreesASecondAboutTheVerticalOnly()
    {
        var deco = new GameObject("Coin");
        deco.transform.eulerAngles = new Vector3(20, 10, 30);
        deco.AddComponent<tumbark.util.Rotate>();
        _h.Seconds(1.5f);
        var e = deco.transform.eulerAngles;
        Assert.Equal(20f, e.X, 1);
        Assert.Equal(30f, e.Z, 1);
        // 1.5 s at 100 degrees a second adds 150 to the starting 10. DeltaAngle compares across
        // the 360 wrap, and the tolerance of 2 covers one frame, which turns about 1.67 degrees.
        Assert.InRange(Mathf.DeltaAngle(10f + 150f, e.Y), -2f, 2f);
    }

    [Fact]
    public void EveryClipSlotHoldsASoundAndEveryUnitLevelHasAVoice()
    {
        foreach (var clip in new[] { _fx.death, _fx.upgrade, _fx.obstacle, _fx.openBox, _fx.keyCollected, _fx.mergeSound, _fx.coinSound, _fx.runningSource.clip, _fx.jumpSource.clip })
            Assert.True(clip != null && clip.length > 0f);
        foreach (var set in new[] { _fx.explosions, _fx.fires, _fx.hits, _fx.collecteds, _fx.completeds, _fx.completedVoices, _fx.stepSounds })
            Assert.True(set.Length > 0 && set.All(c => c != null));
        // Matches voice ids 0 to 15, the last of which is played in the throttle test above.
        Assert.Equal(16, _fx.characterVoices.Length);
        Assert.All(_fx.characterVoices, c => Assert.NotNull(c));
        Assert.True(_fx.runningSource.loop);
    }
}
