/*
 * Checks the order, removal and threading rules of HandlerList by raising lists and comparing what
 * was called. Tests that raise start from NewList or an equal list, whose default entry writes
 * "default" to the shared log, add Listener methods or lambdas, and walk Current through Raise.
 * The expected log therefore shows both which entries ran and in what order. Tests that only care
 * about membership read Current directly, where the default entry counts as the first element.
 */
using Tapaleta.Game.Core;

namespace Tapaleta.Game.Tests.Core;

public sealed class HandlerListTests
{
    /// <summary>A subscriber whose handler writes its name into a shared call log.</summary>
    private sealed class Listener(string name, List<string> calls)
    {
        public void Handle() => calls.Add(name);
        /// <summary>
        /// A second method on the same object, so two handlers can share a target and differ only
        /// in method.
        /// </summary>
        public void Other() => calls.Add(name + " again");
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the log starts empty; a test
    /// that raises twice clears it in between.
    /// </summary>
    private readonly List<string> _calls = new();

    private HandlerList<Action> NewList() => new(() => _calls.Add("default"));

    private void Raise(HandlerList<Action> list)
    {
        // Current is read once, before the first handler runs, and nothing is caught here: a
        // throwing handler ends the loop and its exception reaches the test.
        foreach (var handler in list.Current) handler();
    }

    [Fact]
    public void Raising_a_list_nobody_subscribed_to_calls_only_the_default_entry()
    {
        var list = NewList();
        Raise(list);
        Assert.Equal(["default"], _calls);
    }

    [Fact]
    public void Unsubscribing_a_handler_that_never_subscribed_leaves_the_list_as_it_was()
    {
        var list = NewList();
        var a = new Listener("a", _calls);
        var stranger = new Listener("stranger", _calls);
        list.Subscribe(a.Handle);
        // Copied before the call so that the whole sequence, default entry included, can be
        // compared with the one afterwards.
        var before = list.Current.ToArray();

        list.Unsubscribe(stranger.Handle);

        Assert.Equal(before, list.Current.ToArray());
    }

    [Fact]
    public void A_double_subscription_runs_twice_and_one_unsubscription_removes_the_later_entry()
    {
        var list = NewList();
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        list.Subscribe(a.Handle);
        list.Subscribe(b.Handle);
        list.Subscribe(a.Handle);
        Raise(list);
        Assert.Equal(["default", "a", "b", "a"], _calls);

        _calls.Clear();
        list.Unsubscribe(a.Handle); // a handler built afresh from the same target and method
        Raise(list);
        Assert.Equal(["default", "a", "b"], _calls);
    }

    /// <summary>
    /// The expected count includes the default entry: 1 means only the default is left, 2 means the
    /// default and a.Handle both stayed.
    /// </summary>
    [Theory]
    [InlineData("same target, same method", 1)]
    [InlineData("same target, other method", 2)]
    [InlineData("other target, same method", 2)]
    public void Only_an_entry_with_the_same_target_and_method_is_removed(string removed, int left)
    {
        var list = NewList();
        var a = new Listener("a", _calls);
        var other = new Listener("other", _calls);
        list.Subscribe(a.Handle);
        Action handler = removed switch
        {
            "same target, same method" => a.Handle,
            "same target, other method" => a.Other,
            _ => other.Handle,
        };

        list.Unsubscribe(handler);

        Assert.Equal(left, list.Current.Length);
    }

    [Fact]
    public void The_default_entry_is_never_removed()
    {
        // The same delegate instance is the default entry and the argument of Unsubscribe, so even
        // an exact match must not remove it.
        Action noOp = () => _calls.Add("default");
        var list = new HandlerList<Action>(noOp);
        list.Unsubscribe(noOp);
        Raise(list);
        Assert.Equal(["default"], _calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_outgoing_and_an_incoming_subscriber_end_the_same_in_either_order(bool incomingFirst)
    {
        var list = NewList();
        var outgoing = new Listener("outgoing", _calls);
        var incoming = new Listener("incoming", _calls);
        list.Subscribe(outgoing.Handle);

        if (incomingFirst) { list.Subscribe(incoming.Handle); list.Unsubscribe(outgoing.Handle); }
        else { list.Unsubscribe(outgoing.Handle); list.Subscribe(incoming.Handle); }

        Raise(list);
        Assert.Equal(["default", "incoming"], _calls);
    }

    [Fact]
    public void A_failing_handler_ends_the_raise_and_the_failure_reaches_the_raiser()
    {
        var list = NewList();
        var later = new Listener("later", _calls);
        list.Subscribe(() => throw new InvalidOperationException("broken handler"));
        list.Subscribe(later.Handle);

        // The log holds only "default" because that entry precedes the broken one, while later
        // comes after it and is not reached.
        Assert.Throws<InvalidOperationException>(() => Raise(list));
        Assert.Equal(["default"], _calls);
    }

    [Fact]
    public void A_raise_keeps_the_list_it_read_when_a_handler_subscribes_meanwhile()
    {
        var list = NewList();
        var late = new Listener("late", _calls);
        // The handler adds late while the loop is running; its absence from the log shows that the
        // raise kept to the entries it had already read.
        list.Subscribe(() => { _calls.Add("adder"); list.Subscribe(late.Handle); });

        Raise(list);
        Assert.Equal(["default", "adder"], _calls);
    }

    [Fact]
    public void Concurrent_subscriptions_and_unsubscriptions_lose_no_update()
    {
        var list = NewList();
        // Of 64 listeners the 32 even ones are added while the 32 odd ones, subscribed beforehand,
        // are removed. No handler is raised, so the shared log is not written from several
        // threads.
        var listeners = Enumerable.Range(0, 64).Select(i => new Listener("l" + i, _calls)).ToArray();
        var keep = listeners.Where((_, i) => i % 2 == 0).ToArray();
        var drop = listeners.Where((_, i) => i % 2 == 1).ToArray();
        foreach (var l in drop) list.Subscribe(l.Handle);

        Parallel.Invoke(
            () => Parallel.ForEach(keep, l => list.Subscribe(l.Handle)),
            () => Parallel.ForEach(drop, l => list.Unsubscribe(l.Handle)));

        // Skips the default entry. A lost subscription would leave fewer than 32 targets and a
        // lost removal more; the Contains check also catches one of each cancelling out in the
        // count.
        var targets = list.Current.ToArray().Skip(1).Select(h => h.Target).ToList();
        Assert.Equal(keep.Length, targets.Count);
        Assert.All(keep, l => Assert.Contains(l, targets));
    }

    [Fact]
    public void Watchers_run_after_every_handler_whenever_they_came()
    {
        var list = NewList();
        var early = new Listener("early watcher", _calls);
        var a = new Listener("a", _calls);
        var late = new Listener("late watcher", _calls);
        var b = new Listener("b", _calls);
        // Watchers and handlers are added alternately, so the expected log can only come from
        // grouping: handlers first, then watchers, each group in its order of arrival.
        list.Watch(early.Handle);
        list.Subscribe(a.Handle);
        list.Watch(late.Handle);
        list.Subscribe(b.Handle);

        Raise(list);
        Assert.Equal(["default", "a", "b", "early watcher", "late watcher"], _calls);

        _calls.Clear();
        list.Unwatch(early.Handle);
        list.Unsubscribe(early.Handle); // a watcher is not a handler: nothing of the handlers goes
        list.Unwatch(a.Handle);          // nor the other way round
        Raise(list);
        Assert.Equal(["default", "a", "b", "late watcher"], _calls);
    }

    [Fact]
    public void A_failing_watcher_subscribed_first_cannot_keep_a_handler_from_running()
    {
        var list = NewList();
        var handler = new Listener("handler", _calls);
        list.Watch(() => throw new InvalidOperationException("broken watcher"));
        list.Subscribe(handler.Handle);

        // The watcher's exception still reaches the raiser, but only after the handler subscribed
        // later than it has run.
        Assert.Throws<InvalidOperationException>(() => Raise(list));
        Assert.Equal(["default", "handler"], _calls);
    }
}
