/*
 * Drives the merge board of the first island through the rig: seating an army, dragging units with
 * the pointer, merging equal levels, filling free cells and showing the merge hint. Each test gets
 * its own rig, and so an empty board. Units are seated directly or sent to a cell, and the tests
 * then step time, because a cell names its unit as soon as it is sent but sets hasCharacter only
 * once the unit has arrived. Drags go press, move, release, with frames between them for the board
 * to react.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using Vantor;

namespace IslandLegions.Game.Tests.Island;

public class MergeBoardTests : IDisposable
{
    readonly IslandRig _rig = new();

    public void Dispose() => _rig.Dispose();

    List<MergeGrid> Cells => _rig.Cells;

    [Fact]
    public void CellsLieOnATwoUnitGridAroundTheBoard()
    {
        var board = _rig.Board.transform.position;
        Assert.Equal(25, Cells.Count);
        // Cells are numbered row by row, five to a row and 2 units apart: index 4 is the end of
        // the first row at x 4, and index 20 starts the fifth row at z 4.
        Assert.Equal(board + new Vector3(-4, 0, -4), Cells[0].transform.position);
        Assert.Equal(board + new Vector3(4, 0, -4), Cells[4].transform.position);
        Assert.Equal(board + new Vector3(-4, 0, 4), Cells[20].transform.position);
        Assert.True(Cells.All(c => !c.hl_mesh.enabled));
    }

    [Fact]
    public void AnArmyOfThirtyFillsTheTwentyFiveCellsInOrderAndTheRestKeepTheirState()
    {
        // Lines the army up in rows of five, 40 units or more from the island's origin, so that
        // nobody starts on a cell.
        var army = Enumerable.Range(0, 30).Select(i => _rig.NewUnit(0, _rig.island.transform.position + new Vector3(i % 5, 0, -40 - i / 5))).ToList();
        foreach (var u in army) u.state = State.Run;
        _rig.island.StartCoroutine(_rig.island.Merge());
        // One frame is enough for the coroutine to hand out cells, though nobody has arrived yet.
        _rig.Step();
        for (int k = 0; k < 25; k++)
        {
            Assert.Equal(State.Free, army[k].state);
            Assert.Equal(Cells[k].transform.position, army[k].freeTarget);
            Assert.Same(army[k].gameObject, Cells[k].character);
            Assert.False(Cells[k].hasCharacter);
        }
        Assert.All(army.Skip(25), u => Assert.Equal(State.Run, u.state));
        // Allows 2.5 s for the walk and 0.3 s of slack.
        _rig.Seconds(2.5f + 0.3f);
        Assert.All(Cells, c => Assert.True(c.hasCharacter));
        Assert.All(army.Take(25), u => Assert.False(u.GetComponent<CharacterController>().enabled));
        // The five units without a cell are left running, not stopped or stacked.
        Assert.All(army.Skip(25), u => Assert.Equal(State.Run, u.state));
    }

    public enum Drop { EmptyCell, BesideBoardNearEmptyCell, OtherLevelCell, OwnCell }

    [Theory]
    [InlineData(Drop.EmptyCell, 12)]
    [InlineData(Drop.BesideBoardNearEmptyCell, 4)]
    [InlineData(Drop.OtherLevelCell, 0)]
    [InlineData(Drop.OwnCell, 0)]
    public void ADragMovesTheUnitWhereTheDropQualifiesAndOtherwiseSendsItBack(Drop drop, int expectedCell)
    {
        var unit = _rig.Seat(Cells[0], 0);
        // A neighbour of another level, so that dropping onto it can neither merge nor find the
        // cell free.
        var other = _rig.Seat(Cells[1], 1);
        var start = Cells[0].transform.position;
        Vector3 target = drop switch
        {
            Drop.EmptyCell => Cells[12].transform.position,
            // Off the board to the right of cell 4: the ray misses the cells and hits the ground.
            Drop.BesideBoardNearEmptyCell => Cells[4].transform.position + new Vector3(2.6f, 0, 0),
            Drop.OtherLevelCell => Cells[1].transform.position,
            _ => start,
        };
        _rig.Press(start);
        Assert.Same(Cells[0], _rig.Board.fromGrid);
        // Twenty frames give the holder time to catch up with the pointer.
        _rig.MoveTo(target, 20);
        var holder = Cells[0].obj.position;
        // Height is left out, so a carried unit may be lifted above the board.
        Assert.True(Vector3.Distance(new Vector3(holder.X, 0, holder.Z), new Vector3(target.X, 0, target.Z)) < 0.5f, "the holder follows the pointer");
        if (drop == Drop.BesideBoardNearEmptyCell) Assert.True(Cells[4].hl_mesh.enabled);
        _rig.Release();
        _rig.Seconds(0.3f);
        Assert.Null(_rig.Board.fromGrid);
        // For a drop that does not qualify the expected cell is 0, where the drag began.
        Assert.Same(unit.gameObject, Cells[expectedCell].character);
        Assert.True(Cells[expectedCell].hasCharacter);
        Assert.Equal(Cells[expectedCell].transform.position, unit.transform.position);
        Assert.Same(other.gameObject, Cells[1].character);
        Assert.Equal(0, unit.id);
        Assert.DoesNotContain(Cells, c => c.hl_mesh.enabled);
    }

    [Fact]
    public void APointerThatLeavesTheIslandHidesTheHighlightAndTheDropTakesTheLastHighlightedCell()
    {
        var unit = _rig.Seat(Cells[0], 0);
        _rig.Press(Cells[0].transform.position);
        _rig.MoveTo(Cells[4].transform.position + new Vector3(2.6f, 0, 0), 10);
        Assert.True(Cells[4].hl_mesh.enabled);
        // Moves the pointer 40 units to the side, past the ground. The highlight goes dark but
        // hlGrid keeps the cell, and the release uses it.
        _rig.MoveTo(Cells[4].transform.position + new Vector3(40f, 0, 0), 3);
        Assert.False(Cells[4].hl_mesh.enabled);
        Assert.Same(Cells[4], _rig.Board.hlGrid);
        _rig.Release();
        _rig.Seconds(0.3f);
        Assert.Same(unit.gameObject, Cells[4].character);
    }

    [Fact]
    public void APressOffTheUnitsStartsNoCarry()
    {
        _rig.Seat(Cells[0], 0);
        _rig.Press(Cells[7].transform.position);
        Assert.Null(_rig.Board.fromGrid);
        // Passing over a unit with the pointer already down must not pick it up; a carry can only
        // begin with the press.
        _rig.MoveTo(Cells[0].transform.position);
        _rig.Release();
        _rig.Seconds(0.3f);
        Assert.True(Cells[0].hasCharacter);
        Assert.False(Cells[7].hasCharacter);
    }

    [Fact]
    public void DroppingOnAUnitOfTheSameLevelMergesTheTwo()
    {
        var a = _rig.Seat(Cells[0], 2);
        var b = _rig.Seat(Cells[6], 2);
        _rig.Press(Cells[0].transform.position);
        _rig.MoveTo(Cells[6].transform.position, 15);
        _rig.Release();
        _rig.Seconds(0.3f);
        // The unit on the target cell survives and goes from level 2 to 3, while the dragged one
        // is deactivated and leaves the army.
        Assert.Equal(3, b.id);
        Assert.False(a.gameObject.activeSelf);
        Assert.DoesNotContain(a, _rig.gm.playersList);
        Assert.Contains(b, _rig.gm.playersList);
        Assert.False(Cells[0].hasCharacter);
        Assert.Same(b.gameObject, Cells[6].character);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-1, -1)] // top level: stays at the top
    public void TwoUnitsSentToOneEmptyCellWithinItsMoveMergeWhenTheSecondArrives(int level, int expected)
    {
        // The row with -1 stands for the top level, which is known only once the content is
        // loaded. Merging there keeps the level unchanged.
        int top = _rig.Data.gameConfig.characters.Count - 1;
        if (level < 0) { level = top; expected = top; }
        var a = _rig.NewUnit(level, Cells[3].transform.position + new Vector3(0, 0, -3));
        var b = _rig.NewUnit(level, Cells[3].transform.position + new Vector3(0, 0, 3));
        Cells[3].AddCharacter(a.gameObject);
        // 0.1 s is shorter than the move, so the first unit is still on its way when the second is
        // sent to the same cell.
        _rig.Seconds(0.1f);
        Assert.False(Cells[3].hasCharacter);
        Cells[3].AddCharacter(b.gameObject);
        _rig.Seconds(0.3f);
        Assert.True(Cells[3].hasCharacter);
        // The unit sent first keeps the cell and the second is used up.
        Assert.Same(a.gameObject, Cells[3].character);
        Assert.Equal(expected, a.id);
        Assert.False(b.gameObject.activeSelf);
        Assert.Single(_rig.gm.playersList);
    }

    [Fact]
    public void UnitsOfDifferentLevelsReachingOneCellTogetherDoNotMerge()
    {
        var a = _rig.NewUnit(0, Cells[3].transform.position);
        var b = _rig.NewUnit(4, Cells[8].transform.position);
        Cells[3].AddCharacter(a.gameObject);
        Cells[3].AddCharacter(b.gameObject);
        _rig.Seconds(0.5f);
        Assert.Equal(0, a.id);
        Assert.Equal(4, b.id);
        Assert.True(b.gameObject.activeSelf);
        // Both must end up seated on separate cells. Which cell the second one takes is left open.
        Assert.Equal(2, Cells.Count(c => c.hasCharacter));
    }

    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(0, 3, 0)]
    [InlineData(25, 3, 3)]
    public void BoughtUnitsTakeOnlyFreeCells(int free, int asked, int added)
    {
        // Fills cells from the front until only the wanted number is free.
        for (int k = 0; k < 25 - free; k++) _rig.Seat(Cells[k], 0);
        int before = Cells.Count(c => c.hasCharacter);
        _rig.Board.SpawnCharacters(asked);
        _rig.Seconds(0.3f);
        Assert.Equal(before + added, Cells.Count(c => c.hasCharacter));
        // A free cell remains only if fewer units were added than there was room for: 1 free and 1
        // added leaves none, 25 free and 3 added leaves some.
        Assert.Equal(free > added, _rig.Board.HasFreeCell());
    }

    [Fact]
    public void TheMergeHintShowsOnTheFirstLevelAndTheFirstMergeDismissesIt()
    {
        _rig.Seat(Cells[0], 0);
        _rig.Seat(Cells[1], 0);
        _rig.Board.ShowMergeTut();
        Assert.True(_rig.Board.tut.activeSelf);
        // Merges by moving the unit in code, so the hint must react to the merge itself and not to
        // a drag.
        Cells[1].AddCharacter(Cells[0].RemoveCharacter());
        _rig.Seconds(0.3f);
        Assert.False(_rig.Board.tut.activeSelf);
        _rig.Data.userData.CurrentLevel = 2;
        // Cell 1 holds a level 1 unit after the merge, so this makes a new pair. Only the higher
        // CurrentLevel can then keep the hint hidden.
        _rig.Seat(Cells[5], 1);
        _rig.Board.ShowMergeTut();
        Assert.False(_rig.Board.tut.activeSelf);
    }

    [Fact]
    public void ABoardWithoutAPairDoesNotKeepTheHintUp()
    {
        _rig.Seat(Cells[0], 0);
        _rig.Seat(Cells[1], 1);
        _rig.Board.ShowMergeTut();
        Assert.False(_rig.Board.tut.activeSelf);
    }

    [Fact]
    public void HidingTheBoardEndsDraggingButKeepsTheUnits()
    {
        var a = _rig.Seat(Cells[0], 0);
        _rig.Board.HideBoard();
        _rig.Press(Cells[0].transform.position);
        Assert.Null(_rig.Board.fromGrid);
        // The unit's object stays active in the hierarchy, so hiding the board must not switch off
        // a parent of the seated units.
        Assert.True(a.gameObject.activeInHierarchy);
        _rig.Release();
    }
}
