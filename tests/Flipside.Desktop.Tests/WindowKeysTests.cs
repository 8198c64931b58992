/*
 * Checks that the names in BindingSet translate to window keys and pad buttons without gaps or
 * clashes, and that a key translates back to its name. Zipping each result with its source puts an
 * unmapped name in the failure message.
 */
using Flipside.Desktop.Windowing;

namespace Flipside.Tests.Desktop;

/// <summary>The window's keys and buttons by the names the bindings store.</summary>
public sealed class WindowKeysTests
{
    [Fact]
    public void EveryBindableNameIsARaylibKeyOrButtonOfItsOwn()
    {
        var keys = BindingSet.Keys.Select(k => WindowKeys.KeyFor(k.name)).ToList();
        Assert.All(keys.Zip(BindingSet.Keys), p => Assert.True(p.First != null, p.Second.name));
        // Two names sharing one key would shrink the distinct list.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.All(BindingSet.Keys, k => Assert.Equal(k.name, WindowKeys.NameOf(WindowKeys.KeyFor(k.name)!.Value)));
        var pads = BindingSet.PadButtons.Select(b => WindowKeys.PadFor(b.name)).ToList();
        Assert.All(pads.Zip(BindingSet.PadButtons), p => Assert.True(p.First != null, p.Second.name));
        Assert.Equal(pads.Count, pads.Distinct().Count());
    }
}
