/*
 * Tests how EventManager keeps listeners for each event type and calls them on dispatch. Listeners
 * are added with AddListenr, run by DispatchEvent with arguments of the same shape, and taken off
 * one at a time by RemoveListener or together by ClearListenr. The tests count calls or record
 * names in a list, so both the number and the order of calls are checked.
 */
using QuarnelUI;

namespace Velzo.Game.Tests.Foundation;

public class EventManagerTests
{
    // The listeners live on the current world: each test gets its own.
    public EventManagerTests()
    {
        new World("EventManagerTests").MakeCurrent();
        EventManager.ClearListenr();
    }

    [Fact]
    public void ListenerAddedTwiceIsCalledTwiceAndOneRemoveLeavesOne()
    {
        int calls = 0;
        DelegateCallBack l = () => calls++;
        EventManager.AddListenr(GameEventType.UpdateItems, l);
        EventManager.AddListenr(GameEventType.UpdateItems, l);
        EventManager.DispatchEvent(GameEventType.UpdateItems);
        Assert.Equal(2, calls);
        // Removal takes off one registration, not every equal one, so the next dispatch adds one
        // call to the two before it. Adding and removing must therefore be paired.
        EventManager.RemoveListener(GameEventType.UpdateItems, l);
        EventManager.DispatchEvent(GameEventType.UpdateItems);
        Assert.Equal(3, calls);
        EventManager.RemoveListener(GameEventType.UpdateItems, l);
        // Removing the last listener drops the entry as well, and dispatching an event without an
        // entry does nothing.
        Assert.False(EventManager.HasEntry(GameEventType.UpdateItems));
        EventManager.DispatchEvent(GameEventType.UpdateItems);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void WrongShapeIsAnInvalidCastAndCallsNobody()
    {
        int calls = 0;
        EventManager.AddListenr<bool>(GameEventType.FocusLevel, _ => calls++);
        Assert.Throws<InvalidCastException>(() => EventManager.DispatchEvent(GameEventType.FocusLevel));
        // The first listener fixes the delegate type of the event. A listener of another shape is
        // refused when it is added, and the list keeps its one earlier listener, which still works
        // below.
        Assert.Throws<InvalidCastException>(() => EventManager.AddListenr(GameEventType.FocusLevel, () => calls++));
        Assert.Equal(0, calls);
        Assert.Equal(1, EventManager.ListenerCount(GameEventType.FocusLevel));
        EventManager.DispatchEvent(GameEventType.FocusLevel, true);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DispatchUsesTheListAsItWasWhenItStarted()
    {
        var log = new List<string>();
        // Declared as null first because the lambda has to name itself to remove its own
        // registration.
        DelegateCallBack<bool>? self = null;
        DelegateCallBack<bool> late = _ => log.Add("late");
        self = _ =>
        {
            log.Add("self");
            EventManager.RemoveListener(GameEventType.ShowSceneUIMask, self);
            EventManager.AddListenr(GameEventType.ShowSceneUIMask, late);
        };
        DelegateCallBack<bool> other = _ => log.Add("other");
        EventManager.AddListenr(GameEventType.ShowSceneUIMask, self);
        EventManager.AddListenr(GameEventType.ShowSceneUIMask, other);

        EventManager.DispatchEvent(GameEventType.ShowSceneUIMask, true);
        // The first listener removed itself and added another during the dispatch, yet this round
        // still calls exactly the two that were registered at its start. The change shows in the
        // second round, where the new one comes last.
        Assert.Equal(new[] { "self", "other" }, log);
        log.Clear();
        EventManager.DispatchEvent(GameEventType.ShowSceneUIMask, false);
        Assert.Equal(new[] { "other", "late" }, log);
    }

    /// <summary>
    /// The manager does not catch a listener's exception: the raiser gets it and listeners later in
    /// the list are not called for that dispatch.
    /// </summary>
    [Fact]
    public void ListenerFailureEndsTheDispatchAndReachesTheRaiser()
    {
        int after = 0;
        EventManager.AddListenr<uint, uint>(GameEventType.GetCarSkin, (_, _) => throw new InvalidOperationException("x"));
        EventManager.AddListenr<uint, uint>(GameEventType.GetCarSkin, (_, _) => after++);
        Assert.Throws<InvalidOperationException>(() => EventManager.DispatchEvent(GameEventType.GetCarSkin, 1u, 2u));
        Assert.Equal(0, after);
    }

    [Fact]
    public void ClearAndEmptyListeners()
    {
        // Adding null is ignored and leaves no entry. The cast is there to choose the overload
        // without arguments.
        EventManager.AddListenr(GameEventType.LevelInitEnd, (DelegateCallBack?)null);
        Assert.False(EventManager.HasEntry(GameEventType.LevelInitEnd));
        EventManager.AddListenr(GameEventType.LevelInitEnd, () => { });
        EventManager.AddListenr<bool>(GameEventType.FocusLevel, _ => { });
        // Clearing removes entries of different shapes together, here one without arguments and
        // one that takes a bool.
        EventManager.ClearListenr();
        Assert.False(EventManager.HasEntry(GameEventType.LevelInitEnd));
        Assert.False(EventManager.HasEntry(GameEventType.FocusLevel));
    }
}
