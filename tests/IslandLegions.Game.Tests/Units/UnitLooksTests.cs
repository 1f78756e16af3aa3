/*
 * Checks the built figures: the sixteen character levels, the player and enemy bodies, the swords
 * and shields, and the bosses. Templates come from the DataManager's gameConfig, which the
 * constructor sets up in an empty scene, while bosses are built directly by FigureBuilder. Looks
 * are compared through the names, colours and scales of the mesh renderers, so renaming a part can
 * break a test without changing the picture. Most checks read the object straight after it is
 * built; only the rest pose test steps frames.
 */
using System.Numerics;
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Harness;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Units;

public class UnitLooksTests : IDisposable
{
    readonly GameHarness _h = new(start: false);
    readonly DataManager _data;

    public UnitLooksTests()
    {
        SceneManager.CreateEmptyScene("looks");
        _data = new GameObject("DataManager").AddComponent<DataManager>();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Joins the names of a figure's mesh renderers, inactive ones included, into one string.
    /// Sorting makes the result independent of hierarchy order, and repeated names stay in, so two
    /// figures with different numbers of the same part still differ.
    /// </summary>
    static string Silhouette(GameObject figure) =>
        string.Join(",", figure.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.gameObject.name).OrderBy(n => n));

    [Fact]
    public void SixteenLevelsEachDistinctGrowingAndGainingDetail()
    {
        var models = _data.gameConfig.characters;
        Assert.Equal(16, models.Count);
        Assert.Equal(16, models.Select(m => Silhouette(m) + m.transform.localScale.Y).Distinct().Count());
        // Each level is 8% taller than the one before, which compounds to about 3.17 times the
        // first level's scale at the last (1.08 to the power 15).
        for (int id = 1; id < models.Count; id++)
            Assert.Equal(1.08f, models[id].transform.localScale.Y / models[id - 1].transform.localScale.Y, 4);
        Assert.True(models[15].GetComponentsInChildren<MeshRenderer>(true).Length > models[0].GetComponentsInChildren<MeshRenderer>(true).Length + 10);
        for (int id = 0; id < models.Count; id++)
        {
            // The torso is found as the one renderer that casts a shadow. Single throws if a
            // second part casts one or if none does.
            var torso = models[id].GetComponentsInChildren<MeshRenderer>(true).Single(r => r.castShadow);
            Assert.Equal(_data.gameConfig.playerColors[id], torso.material.color);
        }
    }

    [Fact]
    public void SmallOnScreenEveryLevelKeepsItsOwnSilhouette()
    {
        // What stays once the renderer leaves out the small details of a distant figure.
        static string Kept(GameObject figure) => string.Join(",", figure.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.minPixels == 0f).Select(r => r.gameObject.name).OrderBy(n => n));
        var models = _data.gameConfig.characters;
        // Scale is left out of this key, unlike in the test above, so the large parts alone must
        // tell the levels apart.
        Assert.Equal(models.Count, models.Select(Kept).Distinct().Count());
        foreach (var m in models)
        {
            // Splitting makes Contains compare whole part names instead of matching pieces of the
            // joined string.
            var kept = Kept(m).Split(',');
            foreach (var part in new[] { "Torso", "ArmL", "FistR", "LegL", "BootR" }) Assert.Contains(part, kept);
            Assert.True(kept.Contains("HeadMesh") || kept.Contains("Helmet"));
            // The parts that make a level's silhouette are never left out.
            Assert.True(m.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.minPixels > 0f).All(r => r.name is not ("Torso" or "HeadMesh" or "Helmet" or "Plume" or "Cape" or "Crown")));
        }
    }

    [Fact]
    public void ModelsCarryTheAnimatorRigAndHands()
    {
        var model = EngineObject.Instantiate(_data.gameConfig.characters[7]);
        var anim = model.GetComponent<Animator>();
        Assert.NotNull(anim.runtimeAnimatorController);
        foreach (var p in new[] { "HorizontalSpeed", "VerticalSpeed", "IsGrounded", "Attack", "W_attack", "AttackID", "W_value", "Falling", "Upgrade", "UpgradeID", "Win", "WinID" })
            Assert.Contains(anim.parameters, x => x.name == p);
        Assert.NotNull(anim.GetBoneTransform(HumanoidBone.FootL));
        var items = model.GetComponent<ItemController>();
        Assert.Equal(HumanoidRig.HandR, items.rightHand.name);
        Assert.Equal(HumanoidRig.HandL, items.leftHand.name);
        // The head is about a third of the standing height.
        var head = model.GetComponentsInChildren<MeshRenderer>().Single(r => r.name == "HeadMesh").transform;
        // The top of the head is its centre plus half its height. This takes the head mesh to be
        // one unit high before scaling and the feet to stand at y = 0.
        float height = head.position.Y + head.lossyScale.Y / 2f;
        Assert.InRange(head.lossyScale.Y / height, 0.3f, 0.42f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AModelUnderAnEnemyWearsRedAndUnderThePlayerItsOwnColour(bool enemy)
    {
        var row = _data.gameConfig.mainCharacters[0];
        var body = EngineObject.Instantiate(enemy ? row.enemy : row.main);
        var model = EngineObject.Instantiate(_data.gameConfig.characters[4], body.transform);
        // No frame runs between this assignment and the colour check, so the torso must have its
        // final colour as soon as the character is set.
        model.GetComponent<CharacterAnimator>().character = body.GetComponent<Character>();
        var torso = model.GetComponentsInChildren<MeshRenderer>().Single(r => r.castShadow);
        // Enemy red is checked as a range, while the player's torso must match the level's
        // configured colour exactly.
        if (enemy) Assert.True(torso.material.color.r > 0.7f && torso.material.color.b < 0.35f);
        else Assert.Equal(_data.gameConfig.playerColors[4], torso.material.color);
    }

    [Fact]
    public void BodiesAreReadyForTheirUnits()
    {
        var row = _data.gameConfig.mainCharacters[0];
        var main = EngineObject.Instantiate(row.main);
        Assert.Equal("Player", main.tag);
        var ch = main.GetComponent<Character>();
        Assert.True(ch.IsPlayer);
        Assert.Same(main.GetComponent<PlayerController>(), ch.playerController);
        Assert.Same(ch, ch.Controller.Character);
        Assert.NotNull(ch.CharacterController);
        // The trigger sphere must sit on a direct child of the body; one on the body itself or
        // deeper down does not count.
        Assert.Contains(main.GetComponentsInChildren<SphereCollider>(), c => c.isTrigger && c.transform.parent == main.transform);
        var bar = main.GetComponentInChildren<CharacterProcessBar>(true);
        Assert.False(bar.isShown);
        Assert.Equal(State.Run, ch.Controller.state);

        var skin = EngineObject.Instantiate(row.skin);
        // The skin variant has a PlayerController but no CharacterController, and it starts idle
        // where the main body starts running.
        Assert.Null(skin.GetComponent<CharacterController>());
        Assert.Equal(State.Idle, skin.GetComponent<PlayerController>().state);

        var enemy = EngineObject.Instantiate(row.enemy);
        Assert.NotNull(enemy.GetComponent<EnemyController>());
        Assert.NotNull(enemy.GetComponent<Character>().CharacterController);
    }

    [Fact]
    public void AtLeastThreeDistinctSwordsAndShields()
    {
        foreach (var list in new[] { _data.gameConfig.swordTemplates, _data.gameConfig.shieldTemplates })
        {
            Assert.True(list.Count >= 3);
            // Colours are part of this key, so two templates built from the same parts still count
            // as distinct when their colours differ.
            Assert.Equal(list.Count, list.Select(t => Silhouette(t) + string.Join(",", t.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.material.color.ToHex()))).Distinct().Count());
        }
    }

    [Fact]
    public void AStandingFigureHoldsItsRestPoseWhileFramesPass()
    {
        var model = EngineObject.Instantiate(_data.gameConfig.characters[9]);
        var arm = model.GetComponent<Animator>().GetBoneTransform(HumanoidBone.ArmR);
        // The pose is copied before any frame runs, because the animator moves the arm once frames
        // pass.
        var rest = arm.localRotation;
        _h.Step(20);
        // This proves that the animation does move the arm within 20 frames. Without it, the check
        // after StandStill could pass on a figure that was never animated.
        Assert.False(Quaternion.Dot(rest, arm.localRotation) > 0.99999f);
        FigureBuilder.StandStill(model);
        _h.Step(20);
        // A quaternion and its negative are the same rotation, so a dot product near -1 also means
        // the rest pose.
        Assert.True(MathF.Abs(Quaternion.Dot(rest, arm.localRotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(false, "Hammer")]
    [InlineData(true, "Staff")]
    public void BossesAreDarkRedWithGoldAndCarryTheirWeapon(bool magic, string weapon)
    {
        // The magic flag selects the weapon: false gives the Hammer, true the Staff.
        var boss = FigureBuilder.BuildBoss(new GameObject("Boss"), magic);
        var torso = boss.GetComponentsInChildren<MeshRenderer>().Single(r => r.castShadow);
        Assert.Equal(FigurePalette.BossRed, torso.material.color);
        Assert.Contains(boss.GetComponentsInChildren<MeshRenderer>(), r => r.material.color == Color.Hex("#FFC83D"));
        // The weapon must hang directly from the right hand bone, so that it follows the hand.
        Assert.Equal(HumanoidRig.HandR, boss.transform.FindDeep(weapon).parent.name);
        Assert.True(boss.transform.localScale.Y > 2f);
    }
}
