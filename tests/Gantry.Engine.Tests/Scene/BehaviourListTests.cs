/*
 * Checks that a BehaviourList stays correct when its members change it in the middle of a pass.
 * Each test fills the list with sixteen members, lets the first one's OnUpdated callback add more
 * during Run, and then judges the pass by the members' Updates counts and the captured error log.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Scene;

public class BehaviourListTests
{
    private sealed class Member : Behaviour
    {
        public int Updates { get; private set; }

        public Action? OnUpdated { get; set; }

        protected override void Update()
        {
            // Counted before the callback, so a member whose callback throws still shows that it
            // was called.
            Updates++;
            OnUpdated?.Invoke();
        }
    }

    [Fact]
    public void A_list_outgrown_during_a_pass_skips_members_removed_after_the_growth_and_calls_the_newcomers_from_the_next_pass()
    {
        using var log = EngineLog.Capture();
        var list = new BehaviourList<UpdateCall>(0);
        // Sixteen members fill the list's first array, so the first add during the pass replaces it.
        var members = Enumerable.Range(0, 16).Select(_ => new Member()).ToArray();
        var newcomers = Enumerable.Range(0, 20).Select(_ => new Member()).ToArray();
        foreach (var member in members) list.Add(member);
        var removed = members[5];
        var leaver = newcomers[^1];
        members[0].OnUpdated = () =>
        {
            // Goes from 16 to 36 members, so both removals below act on the list after it has
            // grown.
            foreach (var newcomer in newcomers) list.Add(newcomer);
            list.Remove(removed);
            list.Remove(leaver);
        };

        list.Run();
        // Otherwise the second pass would add the newcomers again.
        members[0].OnUpdated = null;
        list.Run();

        Assert.Empty(log.Errors);
        Assert.Equal(0, removed.Updates + leaver.Updates);
        // Two passes reach the members that stayed twice, and the newcomers once, in the second
        // pass.
        Assert.All(members.Where(m => m != removed), m => Assert.Equal(2, m.Updates));
        Assert.All(newcomers[..^1], m => Assert.Equal(1, m.Updates));
    }

    [Fact]
    public void A_member_that_throws_after_the_list_grew_in_the_pass_is_logged_and_the_pass_goes_on_after_it()
    {
        using var log = EngineLog.Capture();
        var list = new BehaviourList<UpdateCall>(0);
        var members = Enumerable.Range(0, 16).Select(_ => new Member()).ToArray();
        foreach (var member in members) list.Add(member);
        // The growth comes at index 0, before the throw at index 3, so the pass has to resume at
        // the right place in the grown list.
        members[0].OnUpdated = () => list.Add(new Member());
        members[3].OnUpdated = () => throw new InvalidOperationException("boom");

        list.Run();

        Assert.All(members, m => Assert.Equal(1, m.Updates));
        Assert.Contains(log.Errors, e => e.Exception is InvalidOperationException && e.Context == members[3]);
    }
}
