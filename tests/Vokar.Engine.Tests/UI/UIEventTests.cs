/*
 * Pins two rules of raising an event to several listeners: one may remove itself in the middle of
 * a raise, and one that throws is logged while those after it still run.
 */
using Vokar.Engine.UI;

namespace Vokar.Engine.Tests.UI;

public class UIEventTests
{
    [Fact]
    public void Listener_removed_while_raised_still_completes_this_raise_and_is_gone_from_the_next()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        // Declared before it is assigned because the lambda names its own variable to remove
        // itself.
        Action? once = null;
        once = () =>
        {
            e.RemoveListener(once!);
            calls.Add("once");
        };
        e.AddListener(once);
        e.AddListener(() => calls.Add("always"));
        e.Invoke();
        e.Invoke();
        Assert.Equal(new[] { "once", "always", "always" }, calls);
    }

    [Fact]
    public void Failing_listener_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        var e = new UIEvent<int>();
        var seen = 0;
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        e.AddListener(v => seen = v);
        e.Invoke(7);
        Assert.Equal(7, seen);
        Assert.True(host.log.Contains("boom"));
        // With the list cleared, raising 9 must leave the 7 from before.
        e.RemoveAllListeners();
        e.Invoke(9);
        Assert.Equal(7, seen);
    }
}
