/*
 * Checks how the stat callback walks its listeners when the list changes, or a listener throws, in
 * the middle of a call. The listeners add their names to one list, so a single comparison shows
 * both who was told and in what order.
 */
using IslandLegions.Engine;
using IslandLegions.Game.Tests.Data;

namespace IslandLegions.Game.Tests.Perf;

public sealed class StatListenerTests : DataFixture
{
    [Fact]
    public void Listeners_are_told_once_each_whatever_joins_leaves_or_fails_during_the_call()
    {
        var dm = StartData();
        var told = new List<string>();
        Action a = () => told.Add("a"), b = null, late = () => told.Add("late");
        // b is assigned null before this line so that its own lambda may name it; the variable is
        // read only when the callback runs, and then holds the delegate that was added.
        b = () => { told.Add("b"); dm.RemoveStatListener(b); dm.AddStatListener(late); };
        Action fails = () => throw new InvalidOperationException("boom");
        Action gone = () => told.Add("gone");

        dm.AddStatListener(a);
        dm.AddStatListener(a); // a pooled unit enabled twice listens once
        dm.AddStatListener(fails);
        dm.AddStatListener(b);
        dm.AddStatListener(gone);
        dm.RemoveStatListener(gone);
        dm.UpdateStatCallback();
        Assert.Equal(new[] { "a", "b" }, told); // b left and late joined: neither changes this call
        Assert.Contains(log, l => l.level == Debug.Level.Error && l.text.Contains("boom"));

        told.Clear();
        dm.UpdateStatCallback();
        Assert.Equal(new[] { "a", "late" }, told);
    }
}
