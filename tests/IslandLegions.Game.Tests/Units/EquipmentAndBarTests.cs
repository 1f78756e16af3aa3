/*
 * Checks how a character model swaps its sword and shield when the user data's indices change, how
 * the progress bar fills, moves and hides, and how objects turn to the camera. The constructor
 * puts a DataManager into an empty scene, and Model() and Bar() instantiate their subjects from
 * its gameConfig. Tests then change userData or call the bar directly, and advance time through
 * the harness where the result depends on frames. Setting an index does not by itself refresh a
 * model: UpdateStatCallback, UpdateState or enabling the model does that.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.content;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Units;

public class EquipmentAndBarTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the harness exists before the scene
    /// and the DataManager are made.
    /// </summary>
    readonly GameHarness _h = new(start: false);
    readonly DataManager _data;

    public EquipmentAndBarTests()
    {
        SceneManager.CreateEmptyScene("units");
        _data = new GameObject("DataManager").AddComponent<DataManager>();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// gameConfig is read with no frame step after AddComponent, so it must be filled by the time
    /// the DataManager has been added.
    /// </summary>
    GameObject Model(int id = 0) => EngineObject.Instantiate(_data.gameConfig.characters[id]);

    [Fact]
    public void WithoutASwordNothingIsShownAndTheAnimatorIsToldSo()
    {
        // Both indices are set before Model(), because the items are checked straight after
        // instantiation with no frame in between. An index of -1 stands for no item.
        _data.userData.SwordIndex = -1;
        _data.userData.ShieldIndex = -1;
        var model = Model();
        var items = model.GetComponent<ItemController>();
        var anim = model.GetComponent<CharacterAnimator>();
        Assert.Null(items.currentSword);
        Assert.Null(items.currentShield);
        Assert.False(anim.hasWeapon);
        Assert.Equal(0f, anim.animator.GetFloat("W_value"));
        // The hand's children are searched as well, so a sword left hanging there fails the test
        // even when currentSword is null.
        for (int i = 0; i < items.rightHand.childCount; i++)
            Assert.DoesNotContain("sword", items.rightHand.GetChild(i).name);
    }

    [Theory]
    [InlineData("Sword")]
    [InlineData("Shield")]
    public void ARaisedIndexParksTheOldItemInTheModelsOwnPoolAndALoweredOneTakesItBack(string kind)
    {
        bool sword = kind == "Sword";
        void SetIndex(int i) { if (sword) _data.userData.SwordIndex = i; else _data.userData.ShieldIndex = i; }
        SetIndex(0);
        var model = Model();
        var other = Model();
        var items = model.GetComponent<ItemController>();
        GameObject Shown() => sword ? items.currentSword : items.currentShield;
        var first = Shown();
        Assert.NotNull(first);
        Assert.Same(sword ? items.rightHand : items.leftHand, first.transform.parent);
        Assert.True(sword ? model.GetComponent<CharacterAnimator>().hasWeapon : true);

        SetIndex(1);
        // Both models are enabled, so this one call moves each of them from item 0 to item 1.
        _data.UpdateStatCallback();
        var second = Shown();
        Assert.NotSame(first, second);
        Assert.False(first.activeSelf);
        Assert.True(second.activeSelf);

        SetIndex(0);
        // Only this model is refreshed here. It parks its item 1 while the other model goes on
        // holding its own, so the lookup at the end finds something only if the two models share a
        // pool key.
        items.UpdateState();
        Assert.Same(first, Shown());
        Assert.True(first.activeSelf && !second.activeSelf);
        // The other model's spare stays its own.
        Assert.Null(ObjectPool.Get<GameObject>(other.GetComponent<ItemController>().Key(kind, 1)));
    }

    [Fact]
    public void ADisabledModelNoLongerFollowsUpgrades()
    {
        _data.userData.SwordIndex = 0;
        var model = Model();
        var items = model.GetComponent<ItemController>();
        model.SetActive(false);
        _data.userData.SwordIndex = 2;
        // The only model is disabled, so the delegate may have no subscribers and be null.
        _data.UpdateStatCallback?.Invoke();
        Assert.Equal(0, items.swordCurrentIndex);
        // Enabling must read the index again by itself: it goes from 0 to 2 with no further
        // callback.
        model.SetActive(true);
        Assert.Equal(2, items.swordCurrentIndex);
    }

    CharacterProcessBar Bar()
    {
        var body = EngineObject.Instantiate(_data.gameConfig.mainCharacters[0].enemy);
        _h.Step(); // the body's own first frame sets up its bar; the test drives it afterwards
        // The argument includes inactive objects, since the bar may be hidden at this point.
        return body.GetComponentInChildren<CharacterProcessBar>(true);
    }

    [Fact]
    public void InitLeavesTheBarHiddenAndFullInTheSidesColour()
    {
        var bar = Bar();
        bar.Init(500, false);
        Assert.False(bar.isShown);
        Assert.Equal(1f, bar.targetFraction);
        Assert.Equal(bar.enemyColor, bar.progressBar.fillColor);
        bar.SetColor(true);
        Assert.Equal(bar.playerColor, bar.progressBar.fillColor);
    }

    /// <summary>
    /// The rows cover the edges of now / full: 1 of 3 would be 0 in integer division,
    /// 10,000,000,000 does not fit an int, a full value of 0 or -5 gives 0 instead of dividing, and
    /// 250 of 100 is capped at 1.
    /// </summary>
    [Theory]
    [InlineData(500L, 250L, 0.5f)]
    [InlineData(3L, 1L, 0.3333333f)]
    [InlineData(10_000_000_000L, 2_500_000_000L, 0.25f)]
    [InlineData(0L, 0L, 0f)]
    [InlineData(-5L, 3L, 0f)]
    [InlineData(100L, 250L, 1f)]
    public void FractionsAreRealAndANonPositiveFullValueShowsEmpty(long full, long now, float expected)
    {
        var bar = Bar();
        bar.Init(full, true);
        bar.Show(now);
        Assert.Equal(expected, bar.progressBar.fraction, 5);
        Assert.True(bar.isShown);
    }

    [Fact]
    public void SetValueMovesTheBarGraduallyWhileShowSetsItAtOnce()
    {
        var bar = Bar();
        _h.Step(); // the enemy's own start-up sets its bar up first
        bar.Init(100, false);
        bar.Show(100);
        bar.SetValue(40);
        _h.Step();
        // After one frame the bar must have left 1 but not yet arrived at 40 / 100 = 0.4.
        Assert.InRange(bar.progressBar.fraction, 0.41f, 0.999f);
        _h.Seconds(1f);
        Assert.Equal(0.4f, bar.progressBar.fraction, 4);
    }

    [Fact]
    public void ABarHitAgainStaysUpUntilTwoSecondsAfterTheLastHit()
    {
        var bar = Bar();
        bar.Init(100, true);
        bar.Show(90);
        _h.Seconds(1.5f);
        bar.Show(80);
        // This is 3.4 s after the first hit but 1.9 s after the second, so the bar is still up
        // only if the second Show restarted the two seconds.
        _h.Seconds(1.9f);
        Assert.True(bar.isShown);
        _h.Seconds(0.2f);
        Assert.False(bar.isShown);
    }

    [Fact]
    public void BarsAndFacingObjectsTurnToTheCamera()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.SetPositionAndRotation(new Vector3(0, 10, -10), Rotations.Euler(40, 20, 0));
        var sign = new GameObject("Sign");
        sign.AddComponent<FacingCamera>();
        var bar = Bar();
        _h.Step();
        Assert.True(Vector3.Dot(sign.transform.forward, cam.transform.forward) > 0.9999f);
        Assert.True(Vector3.Dot(bar.transform.forward, cam.transform.forward) > 0.9999f);
        // Matching forward alone would let a bar rolled about its view axis pass, so up is
        // compared too.
        Assert.True(Vector3.Dot(bar.transform.up, cam.transform.up) > 0.9999f);

        // The camera turns, then its rig above it, then the bar's unit, then the bar itself: both follow each
        // time (a bar that faced the camera already is left alone only while none of that changes).
        var rig = new GameObject("Rig");
        cam.transform.SetParent(rig.transform, true);
        foreach (var turn in new Action[]
        {
            () => cam.transform.rotation = Rotations.Euler(10, -60, 0),
            () => rig.transform.rotation = Rotations.Euler(0, 90, 0),
            () => bar.transform.parent.rotation = Rotations.Euler(0, 135, 0),
            () => bar.transform.localRotation = Rotations.Euler(30, 0, 0),
        })
        {
            // This step settles the bar on the current view, so the step after the turn has to
            // notice the change.
            _h.Step();
            turn();
            _h.Step();
            Assert.True(Vector3.Dot(sign.transform.forward, cam.transform.forward) > 0.9999f);
            // To the bit where facing the camera now puts it.
            var faced = bar.transform.localRotation;
            // Face overwrites localRotation, which is why the stepped result was copied first.
            // Comparing bits shows any difference that a tolerance would hide.
            FacingCamera.Face(bar.transform, cam.GetComponent<Camera>());
            Assert.True(Vectors.SameBits(faced, bar.transform.localRotation), $"{faced} instead of {bar.transform.localRotation}");
        }
    }
}
