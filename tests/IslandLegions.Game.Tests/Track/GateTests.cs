/*
 * Runs armies through a pair of gates and checks the size that results, that taking one gate
 * closes its neighbour, and how labels and glow follow the operation. GatePair replaces the text
 * of the first module, so it has to come before LoadLevel, which RunThroughLeft calls itself.
 * RunThroughLeft then lines up the army, holds the touch field and steps until the left gate
 * switches itself off. The last test builds a gate by hand and calls its Action directly.
 */
using System.Numerics;
using IslandLegions.Engine;
using tumbark.controller;
using tumbark.managers;
using Vantor;

namespace IslandLegions.Game.Tests.Track;

public class GateTests : TrackFixture
{
    /// <summary>
    /// World z of the first module's items with z 0. Units start at smaller z and run towards
    /// larger.
    /// </summary>
    const float GateZ = -25.25f;

    void GatePair(string left, string right) =>
        moduleJson[0] = Road(16.5f, $"{{\"kind\":\"gates\",\"z\":0,\"left\":\"{left}\",\"right\":\"{right}\"}}");

    GateController Gate(string side) =>
        gm.modules[0].transform.Find("Gates/Gate" + side).gameObject.GetComponent<GateController>();

    /// <summary>Runs an army of <paramref name="n"/> straight into the left gate.</summary>
    void RunThroughLeft(int n)
    {
        LoadLevel();
        StartRun();
        var army = new List<PlayerController>();
        // Fills three columns at x -3.4, -2.5 and -1.6 in rows 0.8 apart, all on the left gate's
        // side. Twelve units make four rows, the last one 5.4 before the gate.
        for (int i = 0; i < n; i++)
            army.Add(Unit(new Vector3(-3.4f + (i % 3) * 0.9f, 0f, GateZ - 3f - (i / 3) * 0.8f)));
        Step();
        Assert.Equal(n, gm.playersList.Count);
        Hold();
        bool taken = false;
        for (int f = 0; f < 240 && !taken; f++)
        {
            Step();
            // A gate that has been taken switches its object off, which is the sign waited for;
            // 240 frames bound the wait.
            taken = !Gate("L").gameObject.activeSelf;
        }
        Assert.True(taken, "the army never reached the gate");
        // Units spawned by the gate are counted only after this further step.
        Step();
    }

    [Theory]
    [InlineData("-20", 12, 0)]
    [InlineData("÷2", 7, 3)]
    [InlineData("÷0", 7, 0)]
    [InlineData("x3", 5, 15)]
    [InlineData("+10", 5, 15)]
    [InlineData("-2", 5, 3)]
    public void The_army_becomes_the_gates_result(string op, int army, int expected)
    {
        GatePair(op, "+1");
        RunThroughLeft(army);
        Assert.Equal(expected, gm.playersList.Count);
        Assert.Equal(expected == 0, GameplayManager.EndGame);
    }

    [Fact]
    public void Taking_one_gate_closes_the_other_and_each_gate_acts_once()
    {
        GatePair("+4", "x3");
        RunThroughLeft(3);
        Assert.Equal(7, gm.playersList.Count);
        var right = Gate("R");
        Assert.False(right.GetComponent<BoxCollider>().enabled);

        // A straggler steered through the other gate changes nothing.
        var straggler = gm.playersList[0];
        straggler.Character.SetPos(new Vector3(2.5f, 0f, GateZ - 1.5f), Quaternion.Identity);
        // The touch is still held from RunThroughLeft, so the straggler runs on past the gate. Had
        // x3 acted, the seven units would have become 21.
        for (int i = 0; i < 40; i++) Step();
        Assert.True(straggler.transform.position.Z > GateZ + 1f);
        Assert.Equal(7, gm.playersList.Count);
        Assert.True(right.gameObject.activeSelf);
    }

    [Theory]
    [InlineData("x2", "÷3", true, false)]
    [InlineData("+10", "-5", true, false)]
    [InlineData("÷0", "x12", false, true)]
    public void Labels_and_glow_follow_the_operation(string left, string right, bool leftGreen, bool rightGreen)
    {
        GatePair(left, right);
        LoadLevel();
        Assert.Equal(left, Gate("L").textMesh.text);
        Assert.Equal(right, Gate("R").textMesh.text);
        Assert.Equal(leftGreen ? GateController.Green : GateController.Red, Gate("L").particles[0].startColor);
        Assert.Equal(rightGreen ? GateController.Green : GateController.Red, Gate("R").particles[0].startColor);
        Assert.True(Gate("L").particles[0].isPlaying);
    }

    [Fact]
    public void A_gate_of_an_unknown_operation_keeps_its_label_and_the_army_but_is_used_up()
    {
        LoadLevel();
        StartRun();
        Army(5, new Vector3(0f, 0f, -20f));
        var go = new GameObject("Odd");
        var label = go.AddComponent<TextMesh3D>();
        label.text = "?";
        // The object stays inactive while the fields are filled in, so that the gate's start-up
        // sees the odd type and the label when it is switched on.
        go.SetActive(false);
        var gate = go.AddComponent<GateController>();
        gate.type = (GateController.Type)7;
        gate.number = 3;
        gate.textMesh = label;
        go.SetActive(true);
        Assert.Equal("?", label.text);

        gate.Action();
        Step();
        Assert.Equal(5, gm.playersList.Count);
        Assert.False(go.activeSelf);
    }
}
