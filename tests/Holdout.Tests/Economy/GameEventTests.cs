/*
 * Checks that GameEvent<int> calls its listeners in the order they were added and carries on past
 * one that throws.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Economy;

public class GameEventTests
{
    [Fact]
    public void AFailingListenerDoesNotStopTheOthersAndChangesDuringARaiseApplyNextTime()
    {
        Log.ToStandardError = false;
        var e = new GameEvent<int>();
        var got = new List<string>();
        Action<int> late = v => got.Add("late " + v);
        e.AddListener(v => got.Add("a " + v));
        e.AddListener(_ => throw new InvalidOperationException("broken"));
        // Binds late on every raise, not just the first.
        e.AddListener(v => { got.Add("c " + v); e.AddListener(late); });
        e.Invoke(1);
        Assert.Equal(new[] { "a 1", "c 1" }, got);
        got.Clear();
        // Undoes the binding from raise 1, so raise 2 starts without it and raise 3 calls it once.
        e.RemoveListener(late);
        e.Invoke(2);
        Assert.Equal(new[] { "a 2", "c 2" }, got); // the listener bound during the second raise waits for a third
        got.Clear();
        e.Invoke(3);
        Assert.Equal(new[] { "a 3", "c 3", "late 3" }, got);
    }
}
