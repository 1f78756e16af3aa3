/*
 * Follows the army through the island's stages: arrival, walking onto the board, merging, forming
 * up for the joystick, and reinforcement from gift boxes. The tests start the coroutines of
 * EndgameController themselves and let time pass through the rig, so a stage can be checked
 * without playing the ones before it. The arrival test instead moves a unit into the trigger and
 * lets the physics steps report it.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Island;

public class SequenceTests : IDisposable
{
    readonly IslandRig _rig = new();

    public void Dispose() => _rig.Dispose();

    EndgameController Island => _rig.island;

    [Fact]
    public void AnArmyOfSevenFormsOnAThreeByThreeGridAndThenTakesTheJoystick()
    {
        // Seven units in a row, at x offsets from -3 to 3 and two units behind the formation.
        var army = Enumerable.Range(0, 7).Select(i => _rig.NewUnit(0, Island.formation.transform.position + new Vector3(i - 3, 0, -2))).ToList();
        GameplayManager.Run = true;
        Island.StartCoroutine(Island.Formation());
        _rig.Step();
        // Seven units need a side of 3, as 2 x 2 holds only four. Points 7 and 8 stay free.
        Assert.Equal(3, Island.formation._unitWidth);
        Assert.Equal(3, Island.formation._unitDepth);
        var points = Island.formation.EvaluatePoints().Select(p => Island.formation.transform.position + p).ToList();
        Assert.Equal(9, points.Count);
        for (int k = 0; k < 7; k++)
        {
            Assert.Equal(State.Free, army[k].state);
            // Unit k walks to point k, so places follow the order of the army and not the
            // distance.
            Assert.Equal(points[k], army[k].freeTarget);
        }
        Assert.True(Island.boardFence.activeSelf);
        // The fence stays up while the units walk. Once they have had their time, it goes down,
        // Run ends and control passes to the joystick.
        _rig.Seconds(0.55f);
        Assert.All(army, u => Assert.Equal(State.EndgameJoystick, u.state));
        Assert.False(GameplayManager.Run);
        Assert.True(Island.stop.activeSelf);
        Assert.False(Island.boardFence.activeSelf);
    }

    [Fact]
    public void ReinforcementsStandBesideAUnitWhereThereIsGroundAndElseOneBehind()
    {
        var onGround = Island.formation.transform.position;
        Assert.Equal(onGround + new Vector3(-1, 0, 0), Island.GetPos(onGround));
        // 40 units to the side there is no ground on the left or on the right, so the place one
        // behind is used.
        var overWater = onGround + new Vector3(40, 0, 0);
        Assert.Equal(overWater + new Vector3(0, 0, -1), Island.GetPos(overWater));
        // Just beyond the left rim: the left spot is over the water, the right one is back on the island.
        var rimSide = new Vector3(Island.transform.position.X - 11.6f, 0, onGround.Z);
        Assert.Equal(rimSide + new Vector3(1, 0, 0), Island.GetPos(rimSide));
    }

    [Fact]
    public void AGiftBoxSendsThreeUnitsOfThePlayersTypeOneEveryFewTenthsOfASecond()
    {
        // The type comes from the saved skin, not from the unit already there, which has id 0.
        _rig.Data.userData.CurrentSkinId = 2;
        var first = _rig.NewUnit(0, Island.formation.transform.position);
        first.state = State.EndgameJoystick;
        var from = first.transform.position + new Vector3(3, 1.6f, 2);
        Island.StartCoroutine(Island.ie_SpawnCharacters(from, 3));
        _rig.Step(2);
        // One old unit and the first new one: the three do not arrive together. A second later
        // there are 1 + 3 = 4.
        Assert.Equal(2, _rig.gm.playersList.Count);
        _rig.Seconds(1.0f);
        Assert.Equal(4, _rig.gm.playersList.Count);
        var added = _rig.gm.playersList.Skip(1).ToList();
        Assert.All(added, u => Assert.Equal(State.EndgameJoystick, u.state));
        Assert.All(added, u => Assert.Equal(2, u.id));
    }

    [Fact]
    public void TheArmyArrivesOnceAndWalksOntoTheBoard()
    {
        var trigger = Island.GetComponent<BoxCollider>();
        // The trigger's centre is local to the island and has to be turned into world space before
        // a unit can be put there.
        var entrance = Island.transform.TransformPoint(trigger.center);
        var unit = _rig.NewUnit(0, entrance + new Vector3(0, 0, -6));
        unit.state = State.Run;
        unit.GetComponent<Character>().SetPos(entrance, Quaternion.Identity);
        _rig.Step(3);
        Assert.True(Island.inCastle);
        Assert.Equal(State.Free, unit.state);
        Assert.Same(unit.gameObject, _rig.Cells[0].character);

        // Emptying the cell and entering a second time shows whether arrival is handled again: a
        // repeat would fill the cell once more.
        _rig.Cells[0].character = null;
        unit.GetComponent<Character>().SetPos(entrance + new Vector3(0, 0, -6), Quaternion.Identity);
        _rig.Step(3);
        unit.GetComponent<Character>().SetPos(entrance, Quaternion.Identity);
        _rig.Step(3);
        Assert.Null(_rig.Cells[0].character);
    }

    /// <summary>
    /// On level 0 a pair that can merge holds the button back, but units of different types show it
    /// at once, since waiting for a merge would never end. Level 2 does not wait even with a pair.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(0, false, true)]
    [InlineData(2, true, true)]
    public void TheReadyButtonWaitsForTheFirstMergeOnlyOnTheFirstLevel(int level, bool pair, bool readyAtOnce)
    {
        var ui = tumbark.ui.GameplayUi.Build(SceneManager.activeScene);
        _rig.Step(2);
        _rig.Data.userData.CurrentLevel = level;
        var a = _rig.NewUnit(0, _rig.Cells[0].transform.position);
        var b = _rig.NewUnit(pair ? 0 : 1, _rig.Cells[1].transform.position);
        Island.StartCoroutine(Island.Merge());
        _rig.Seconds(2.8f);
        Assert.True(_rig.Cells[0].hasCharacter && _rig.Cells[1].hasCharacter);
        Assert.Equal(readyAtOnce, ui.readyBtn.activeSelf);
        if (readyAtOnce) return;
        // Dropping the unit of cell 0 onto cell 1 merges the two. The unit that was already in
        // cell 1 survives and rises from id 0 to 1, which releases the button.
        _rig.Cells[1].AddCharacter(_rig.Cells[0].RemoveCharacter());
        _rig.Seconds(0.3f);
        Assert.Equal(1, b.id);
        Assert.True(ui.readyBtn.activeSelf);
        _ = a;
    }
}
